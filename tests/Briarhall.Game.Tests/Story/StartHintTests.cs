/*
 * Checks that the hint to press stays up from the opening of the story until the first press, both
 * from the start and after a restore has moved the position.
 */
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;

namespace Briarhall.Game.Tests.Story;

public sealed class StartHintTests : GameTest
{
    private const string Hint = "frontCanvas/ScriptBox/StartHint";

    [Fact]
    public async Task The_press_to_begin_hint_shows_until_the_first_press()
    {
        await using var stage = await StoryStage.StartAsync();
        stage.Script("첫 줄", "둘째 줄").Open();
        Assert.True(stage.Shown(Hint));

        stage.Press();
        stage.Game.Step();
        Assert.False(stage.Shown(Hint));
        Assert.Equal("첫 줄", stage.Text);
    }

    [Fact]
    public async Task A_resumed_story_keeps_the_hint_through_the_restore_and_loses_it_at_the_first_press()
    {
        await using var stage = await StoryStage.StartAsync();
        stage.Script("첫 줄", "둘째 줄", "셋째 줄").Open(touchCount: 2);

        // The restore moves the line position and the progress bar back by one before any press.
        GetScript.touchCount = 1;
        stage.S.Progressbar.Value = 1;
        stage.Game.Step(3);
        Assert.True(stage.Shown(Hint));
        // The restore moves the position without printing anything. The first press then shows
        // position 1, the second line, and not position 2, at which the scene was opened.
        Assert.Equal("", stage.Text);

        stage.Press();
        stage.Game.Step();
        Assert.False(stage.Shown(Hint));
        Assert.Equal("둘째 줄", stage.Text);
    }
}
