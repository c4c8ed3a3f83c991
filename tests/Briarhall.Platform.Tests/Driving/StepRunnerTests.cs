/*
 * Plays short scripts against a small scene on a headless test host and checks what the runner
 * prints, which screenshots it asks for and what it answers. The constructor builds the scene with
 * a label, three buttons and an input field, each there to make some step pass or fail. Run parses
 * a script, hands its steps to a StepRunner and collects output in _out and screenshot names in
 * _shots. Both gather over the whole test, so each test case plays one script.
 */
using Briarhall.Platform.Driving;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Tests.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Platform.Tests.Driving;

public sealed class StepRunnerTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _shots = [];
    private readonly StringWriter _out = new();
    /// <summary>
    /// Set while the scene is built, so it may be read only after LoadScene in the constructor.
    /// </summary>
    private InputField _field = null!;

    public StepRunnerTests()
    {
        _f.Host.RegisterScene("Home", scene =>
        {
            var root = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280));
            var coins = root.CreateChild("Coins", new Rect(0, 0, 200, 50)).AddComponent<Label>();
            coins.Text = "30";
            var go = root.CreateChild("Go", new Rect(0, 100, 300, 100));
            // The price is taken a second after the click, not at once. That gap lets a script see
            // the old 30 directly after clicking and the new 25 only by waiting.
            go.AddComponent<Button>().AddListener(() => _f.Host.Scheduler.Once(1, () => coins.Text = "25"));
            go.CreateChild("Text", new Rect(0, 0, 300, 100)).AddComponent<Label>().Text = "사기";
            var broken = root.CreateChild("Broken", new Rect(0, 300, 300, 100));
            // Throws inside the click itself, unlike the Later button, whose click succeeds and
            // whose timer throws afterwards. The runner must blame the step in both cases.
            broken.AddComponent<Button>().AddListener(() => throw new InvalidOperationException("planted"));
            broken.CreateChild("Text", new Rect(0, 0, 300, 100)).AddComponent<Label>().Text = "고장";
            var later = root.CreateChild("Later", new Rect(0, 500, 300, 100));
            later.AddComponent<Button>().AddListener(() => _f.Host.Scheduler.Once(0, () => throw new FormatException("in a timer")));
            later.CreateChild("Text", new Rect(0, 0, 300, 100)).AddComponent<Label>().Text = "늦은 고장";
            var field = root.CreateChild("Field", new Rect(0, 700, 300, 80));
            _field = field.AddComponent<InputField>();
            // The label starts without text, which the "shows nothing" case depends on.
            _field.TextLabel = field.CreateChild("Text", new Rect(0, 0, 300, 80)).AddComponent<Label>();
        });
        _f.Host.LoadScene("Home");
        // One frame lets the components start before a script touches them.
        _f.Frames(1);
    }

    public void Dispose() => _f.Dispose();

    private bool Run(string file, Dictionary<string, string>? given = null)
    {
        var (steps, errors) = StepFile.Parse(file);
        // A script with a typing mistake fails here, before it can be taken for a failing step.
        Assert.Empty(errors);
        var runner = new StepRunner(new SceneDriver(_f.Host), _out)
        {
            Shoot = name =>
            {
                // Records the bare name and answers with a file name. The runner prints that
                // answer on failure, so "fail-2" is recorded and "fail-2.png" is printed.
                _shots.Add(name);
                return name + ".png";
            },
            Values = given ?? [],
        };
        return runner.Run(steps);
    }

    /// <summary>
    /// StringWriter ends lines the way the platform does, so endings are made equal before
    /// splitting.
    /// </summary>
    private string[] Printed => _out.ToString().ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Every_step_prints_its_line_and_a_passing_file_answers_true()
    {
        // Step 3 passes because the label still says 30 just after the click; step 4 has 2 seconds
        // for a change that takes 1, so it passes too.
        Assert.True(Run("expect \"30\"\nclick \"사기\"   # one second to pay\nexpect no \"25\"\nwait \"25\" 2\nshot paid\nexpect @Canvas/Go\n"));
        Assert.Equal(["ok 1: expect \"30\"", "ok 2: click \"사기\"", "ok 3: expect no \"25\"", "ok 4: wait \"25\" 2", "ok 5: shot paid", "ok 6: expect @Canvas/Go"], Printed);
        Assert.Equal(["paid"], _shots);
    }

    [Fact]
    public void A_remembered_label_is_printed_and_typed_later_as_is_a_value_given_from_outside()
    {
        // The click gives the field the focus that typing needs. The remembered "30" and then the
        // given "ab" are typed one after the other, so the field ends as "30ab". A step that uses
        // a value prints its name, not the value.
        Assert.True(Run("remember coins @Canvas/Coins\nclick @Canvas/Field\ntype $coins\nkeys $given\n", new() { ["given"] = "ab" }));
        Assert.Equal(["ok 1: remember coins @Canvas/Coins: \"30\"", "ok 2: click @Canvas/Field", "ok 3: type $coins", "ok 4: keys $given"], Printed);
        Assert.Equal("30ab", _field.Text);
    }

    [Theory]
    [InlineData("remember a @Canvas/Go", "not a label")]
    [InlineData("remember a @Canvas/Nope", "no such object")]
    [InlineData("remember a @Canvas/Field/Text", "the label shows nothing")]
    [InlineData("type $code", "nothing is remembered as code (a remember step before, or --let code=VALUE)")]
    [InlineData("wait \"25\" 0.5", "no visible label shows this text after 0.5 s")]
    [InlineData("expect no \"30\"", "it shows in Canvas/Coins")]
    [InlineData("click @Canvas/Coins", "not a control")]
    [InlineData("click @Canvas/Nope", "no object Canvas/Nope")]
    [InlineData("click \"고장\"", "the game raised InvalidOperationException: planted")]
    [InlineData("click \"늦은 고장\"", "the game raised FormatException: in a timer")]
    [InlineData("advance", "this game has no touch area to go on with")]
    [InlineData("wait scene Story 0.1", "the scene is Home after 0.1 s")]
    [InlineData("type \"한\"", "no input field has the focus")]
    public void The_first_failing_step_stops_the_play_with_its_reason_a_screenshot_and_the_log(string failing, string why)
    {
        Assert.False(Run("expect \"30\"\n" + failing + "\nshot after\n"));
        var printed = Printed;
        Assert.Equal("ok 1: expect \"30\"", printed[0]);
        Assert.Equal("FAIL 2: " + failing + ": " + why, printed[1]);
        Assert.Equal("  screenshot: fail-2.png", printed[2]);
        Assert.All(printed[3..], l => Assert.StartsWith("  log: ", l, StringComparison.Ordinal));
        // The script ends with "shot after", so a runner that went on past the failure would leave
        // a second name here.
        Assert.Equal(["fail-2"], _shots);
    }
}
