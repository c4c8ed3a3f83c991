using Briarhall.Game.Home;
using Briarhall.Platform.Engine;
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

    /// <summary>
    /// The panel of kind <typeparamref name="TPanel"/> that another part of the game supplies under
    /// <paramref name="name"/>: any class with a public constructor implementing it; null while there is none.
    /// </summary>
    public static TPanel? FindPanel<TPanel>(string name, Func<TPanel, string> nameOf)
        where TPanel : class
    {
        foreach (var type in typeof(GameScenes).Assembly.GetTypes())
        {
            if (type is { IsClass: true, IsAbstract: false } && typeof(TPanel).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                var panel = (TPanel)Activator.CreateInstance(type)!;
                if (nameOf(panel) == name)
                {
                    return panel;
                }
            }
        }

        return null;
    }
}
