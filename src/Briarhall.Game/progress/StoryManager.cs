using Briarhall.Game.Core;

namespace Briarhall.Game;

/// <summary>Episode progression: what happens when an episode's script runs out.</summary>
public partial class StoryManager
{
    public static StoryManager? ins;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    public void endEpisode() => ServerCall.Log("episode end: " + story + " " + ch + " " + ep);
}
