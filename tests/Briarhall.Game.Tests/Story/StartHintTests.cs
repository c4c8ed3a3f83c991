using Briarhall.Game.Tests.Harness;

namespace Briarhall.Game.Tests.Story;

public sealed class StartHintTests : GameTest
{
    [Fact]
    public async Task The_press_to_begin_hint_shows_until_the_first_press()
    {
        await using var stage = await StoryStage.StartAsync();
        stage.Script("첫 줄", "둘째 줄").Open();
        const string hint = "frontCanvas/ScriptBox/StartHint";
        Assert.True(stage.Shown(hint));

        stage.Press();
        stage.Game.Step();
        Assert.False(stage.Shown(hint));
        Assert.Equal("첫 줄", stage.Text);
    }
}
