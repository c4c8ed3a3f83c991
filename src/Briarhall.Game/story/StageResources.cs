using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using Briarhall.Story;

namespace Briarhall.Game.Story;

/// <summary>
/// The character models and motion clips of the three slots, read from the app's resources once per
/// launch. Only one scene shows a slot's model at a time, so a model is shared between scene loads
/// and put back to its defaults each time a scene takes it.
/// </summary>
public static class StageResources
{
    /// <summary>The slot's model at its defaults, or null when it is missing or damaged (logged).</summary>
    public static CharacterModel? Model(string letter)
    {
        if (Cast.BySlot(letter)?.Model is not { } name)
        {
            return null;
        }

        var host = GameHost.Current;
        var model = host.Resources.Cached(name, () =>
        {
            try
            {
                return CharacterModel.LoadResource(host.Resources, name);
            }
            catch (ModelFormatException e)
            {
                host.Log.Warn("model " + name + " unreadable: " + e.Message);
                return null;
            }
        });
        model?.Reset();
        return model;
    }

    /// <summary>The motion clip at a path such as "B/3", or null when there is none.</summary>
    public static MotionClip? Motion(string path)
    {
        var host = GameHost.Current;
        return host.Resources.Cached(path, () => MotionClip.LoadResource(host.Resources, path, host.Log));
    }
}
