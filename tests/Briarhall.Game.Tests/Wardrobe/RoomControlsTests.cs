/*
 * Covers the room's controls apart from the shop: motion buttons, character switch, side story and
 * the way home. Motions are checked by the name of the clip on the character's ModelView, with
 * StepSeconds moving game time to the moment of the return to standing. The side story test sets
 * the room's fields directly and then reads the static story state that the next scene starts
 * from.
 */
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Story;
using Briarhall.Platform.Models;

namespace Briarhall.Game.Tests.Wardrobe;

/// <summary>Character buttons, motions, the side story of the worn item and the way back.</summary>
public sealed class RoomControlsTests : RoomFixture
{
    private static string? Clip(MotionPlayer player) => player.GetComponent<ModelView>()!.Motion.CurrentClip()?.Name;

    /// <summary>
    /// Returns are not cancelled by later presses. Motion2 at 0 s returns at 2 s and cuts off
    /// Motion3, pressed at 1 s; Motion3's own return at 3 s cuts off Motion5, pressed at 2 s.
    /// </summary>
    [Fact]
    public void A_second_motion_within_two_seconds_is_cut_short_by_the_first_press_return_to_standing()
    {
        OpenRoom();
        var a = A_MotionPlayer.ins!;
        Game.Click("Canvas/Motions/Motion2");
        Assert.Equal("A/2", Clip(a));
        Game.StepSeconds(1);
        Game.Click("Canvas/Motions/Motion3");
        Assert.Equal("A/3", Clip(a));

        Game.StepSeconds(1);
        Assert.Equal("A/1", Clip(a));
        Game.Click("Canvas/Motions/Motion5");
        Game.StepSeconds(1);
        Assert.Equal("A/1", Clip(a));
        Game.StepSeconds(1);
        Assert.Equal("A/1", Clip(a));
    }

    [Fact]
    public void The_second_character_shows_alone_and_plays_its_own_clips_and_list()
    {
        OpenRoom();
        LowerBox();
        Game.Click("Canvas/ChBtn/Ch2");
        WaitForList();

        // curCh is the character's number as text, while beforeNum counts from zero, so character
        // 2 gives 1.
        Assert.Equal(("2", 1), (Room.curCh, Room.beforeNum));
        Assert.Equal([false, true, false], Room.Maids.Select(m => m.ActiveSelf));
        Assert.Equal(["B_1_p", "B_5_p"], Tiles());
        Game.Click("Canvas/Motions/Motion4");
        Assert.Equal("B/4", Clip(B_MotionPlayer.ins!));
        Assert.Contains("B/4", Game.Log);
        Game.StepSeconds(2);
        Assert.Equal("B/1", Clip(B_MotionPlayer.ins!));
    }

    [Fact]
    public void The_side_story_of_the_worn_costume_starts_with_a_clean_stage()
    {
        OpenRoom();
        // Leftovers of an earlier story, planted to show that starting a side story clears them.
        GetScript.touchCount = 14;
        GetScript.curBg = "hall";
        GetScript.curClothes3 = "C_2";
        Room.curCh = "3";
        // The middle part of the id becomes the episode: C_12_p for character 3 gives episode 12
        // and the asset name s-3-12.
        Room.curSideStoryId = "C_12_p";
        Room.ShowSideStory();
        Game.Step();

        Assert.Equal(("side", "3", "12", "s-3-12"), (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.assetUrl));
        Assert.False(MainManager.NewStart);
        Assert.Equal((0, "", ""), (GetScript.touchCount, GetScript.curBg, GetScript.curClothes3));
        Assert.Equal("Story", Game.Host.ActiveScene!.Name);
    }

    [Fact]
    public void The_back_button_and_the_back_key_go_home_and_the_room_takes_the_coin_display_with_it()
    {
        OpenRoom();
        Assert.True(Game.IsShown("KeepGoingObject/CoinState"));
        LowerBox();
        Game.Click("Canvas/Back");
        Game.Step();
        Assert.Equal("Main", Game.Host.ActiveScene!.Name);
        Assert.False(Game.IsShown("KeepGoingObject/CoinState"));

        // Opened again from Main; the key is tried with the box still up.
        OpenRoom();
        Game.PressKey(Platform.Backend.Key.Back);
        Game.Step();
        Assert.Equal("Main", Game.Host.ActiveScene!.Name);
    }
}
