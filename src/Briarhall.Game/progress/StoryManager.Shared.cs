/*
 * Forwards StoryManager's static progress names to a single Values object obtained from GameState,
 * so the position GoNextStory writes just before loading the Story scene outlives the controller
 * that wrote it.
 */
using Briarhall.Game.Core;
using Briarhall.Platform.Engine;

// What StoryManager keeps across scenes, per game (see GameState); Values holds a fresh launch's values.
namespace Briarhall.Game.Progress;

public partial class StoryManager : ViewedComponent<StoryManagerView>
{
    public static string story { get => V.story; set => V.story = value; }
    public static string ch { get => V.ch; set => V.ch = value; }
    public static string ep { get => V.ep; set => V.ep = value; }
    public static string title { get => V.title; set => V.title = value; }
    public static string assetUrl { get => V.assetUrl; set => V.assetUrl = value; }
    public static bool isload { get => V.isload; set => V.isload = value; }
    public static string Choice_Ch_Prologue { get => V.Choice_Ch_Prologue; set => V.Choice_Ch_Prologue = value; }

    private static Values V => GameState.Of<Values>();

    private sealed class Values
    {
        public string story = "main";
        public string ch = "1";
        /// <summary>
        /// Kept as text: endEpisode parses it to add one, so "1" leads to episode 2, and text that
        /// is no integer leads to episode 1.
        /// </summary>
        public string ep = "1";
        public string title = "";
        public string assetUrl = "";
        public bool isload;
        public string Choice_Ch_Prologue = "1";
    }
}
