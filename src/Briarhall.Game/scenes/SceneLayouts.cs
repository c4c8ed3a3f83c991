using Briarhall.Game.Home;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Platform.UI.Composing;

namespace Briarhall.Game.Scenes;

/// <summary>A scene's layout: builds its objects on the canvas and wires every reference and button.</summary>
public interface ISceneLayout
{
    /// <summary>The scene's name, as loaded by name.</summary>
    string Name { get; }

    void Build(Scene scene);
}

/// <summary>Registers every scene layout of the game with a host.</summary>
public static class GameScenes
{
    /// <summary>The first scene of a launch.</summary>
    public const string Boot = "Boot";

    public static void RegisterAll(GameHost host)
    {
        // Text fields open in the game language's way of typing.
        host.Events.DefaultInputMode = () => MainManager.LangNum == 1 ? InputMode.Hiragana : InputMode.Hangul;
        host.ShownTexts = new Core.InterfaceTexts(host);
        host.Events.Keyboard.RingColor = Theme.RoseGold;
        foreach (var type in typeof(GameScenes).Assembly.GetTypes())
        {
            if (type is { IsClass: true, IsAbstract: false } && typeof(ISceneLayout).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                var layout = (ISceneLayout)Activator.CreateInstance(type)!;
                host.RegisterScene(layout.Name, layout.Build);
            }
        }
    }
}

/// <summary>
/// The panels other parts of the game plug into a scene's menu, each by what it is: a layout names
/// the one it opens, so a panel that is not there does not compile.
/// </summary>
public static class GamePanels
{
    /// <summary>The home menu's settings panel.</summary>
    public static IHomePanel HomeSettings { get; } = new HomeSettingsPanel();

    /// <summary>The story menu's settings panel.</summary>
    public static IStoryPanel StorySettings { get; } = new StorySettingsPanel();
}
