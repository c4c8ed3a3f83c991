/*
 * Checks the two sign-up panels and the intro that follows a sign-in, on the scripted server of
 * BootFixture. SignUpTests answers the lookup with "fail" to open the first panel, ticks the
 * agreements, types the names and looks at the form that was sent and at how its answer is
 * handled. IntroVideoTests signs in an existing player and swaps the clip before the intro can
 * start. In both, reaching the scene "Main" marks success.
 */
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.UI;
using VideoWriter = Briarhall.Content.Video.VideoWriter;

namespace Briarhall.Game.Tests.Startup;

public sealed class SignUpTests : BootFixture
{
    /// <summary>
    /// Both constants are path prefixes that already end in their separator, so object names are
    /// appended directly.
    /// </summary>
    private const string Panel1 = SignUpSteps.Agreement;
    private const string Panel2 = SignUpSteps.Names;

    private Button Submit => Game.Find(Panel2 + "Submit").RequireComponent<Button>();

    private void OpenSignUp()
    {
        Server.Boot("fail");
        Boot(() => Game.IsShown("Canvas/signup1"), "sign-up panel");
    }

    private void TickBoth()
    {
        // Ticks the agreements and goes on; the assertion makes a failure here show up before a
        // later step stumbles over the hidden panel.
        Game.Agree();
        Assert.True(Game.IsShown("Canvas/signup2"));
    }

    /// <summary>
    /// A press flips its box, so the number of presses decides: two leave the terms unticked, three
    /// leave them ticked as one does.
    /// </summary>
    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(3, 1, true)]
    public void The_first_panel_goes_on_only_when_both_flags_are_set(int terms, int privacy, bool goesOn)
    {
        OpenSignUp();
        for (var i = 0; i < terms; i++)
        {
            Game.Click(Panel1 + "TermsCheck");
        }

        for (var i = 0; i < privacy; i++)
        {
            Game.Click(Panel1 + "PrivacyCheck");
        }

        Game.Click(Panel1 + "SubmitBtn");

        Assert.Equal(goesOn, Game.IsShown("Canvas/signup2"));
        Assert.Equal(!goesOn, Game.IsShown("Canvas/signup1"));
        // This is the boot scene's own popup, not the shared one under KeepGoingObject.
        Assert.Equal(!goesOn, Game.IsShown("Canvas/Popup"));
        if (!goesOn)
        {
            Assert.Equal("회원가입", Game.Text("Canvas/Popup/Panel/Title"));
            Assert.Equal("체크박스에 동의 해주세요.", Game.Text("Canvas/Popup/Panel/Message"));
            Game.Click("Canvas/Popup/Panel/OkBtn");
            Assert.False(Game.IsShown("Canvas/Popup"));
        }
    }

    /// <summary>
    /// Each row leaves out one of the four names, so every field is shown to be required.
    /// </summary>
    [Theory]
    [InlineData("", "b", "c", "d")]
    [InlineData("a", "", "c", "d")]
    [InlineData("a", "b", "", "d")]
    [InlineData("a", "b", "c", "")]
    public void A_missing_name_asks_for_names_and_sends_nothing(string first, string last, string home, string group)
    {
        OpenSignUp();
        TickBoth();
        Game.TypeNames(first, last, home, group);
        Game.Click(Panel2 + "Submit");
        // A request sent by mistake would go out in these frames, before the check that there is
        // none.
        Idle();

        Assert.True(Game.IsShown("Canvas/Popup"));
        Assert.Equal("이름을 설정해주세요.", Game.Text("Canvas/Popup/Panel/Message"));
        Assert.Empty(Server.RequestsTo("signup.php"));
    }

    [Fact]
    public void Single_space_names_are_sent_as_typed_with_thirty_coins_in_the_field_order()
    {
        // Only an empty name is refused. A single space passes, is sent untrimmed, and the joined
        // name becomes two spaces.
        OpenSignUp();
        Server.On("signup.php", BootScript.User(first: " ", last: " "));
        TickBoth();
        Game.TypeNames(" ", " ", " ", " ");
        Game.Click(Panel2 + "Submit");
        Game.RunUntil(() => Scene == "Main", what: "home screen");

        var form = Assert.Single(Server.RequestsTo("signup.php")).Form;
        Assert.Equal(
            [new("uid", BootScript.DeviceId), new("service", "briarhall"), new("coin", "30"), new("first_name", " "), new("last_name", " "), new("home_name", " "), new("group_name", " "), new("version", "1.0.0_b")],
            form);
        Assert.Equal("  ", InitManager.userName);
    }

    [Fact]
    public void A_successful_sign_up_joins_the_names_without_a_space_and_plays_the_intro()
    {
        OpenSignUp();
        Server.On("signup.php", BootScript.User(first: "한", last: "서윤", home: "장미", group: "한씨"));
        TickBoth();
        Game.TypeNames("한", "서윤", "장미", "한씨");
        Game.Click(Panel2 + "Submit");
        Game.RunUntil(() => Scene == "Main", what: "home screen");

        Assert.Equal("한서윤", InitManager.userName);
        Assert.Equal(("한", "서윤", "장미", "한씨"), (InitManager.firstName, InitManager.lastName, InitManager.homeName, InitManager.groupName));
        Assert.Contains("한서윤", Game.Log);
    }

    [Fact]
    public void A_refused_sign_up_shows_the_error_and_a_resend_sends_the_same_form()
    {
        OpenSignUp();
        // The first send is refused and the second accepted. A third request would find the queue
        // empty, so the answers also limit the number of sends.
        var answers = new Queue<string>(["fail\n", BootScript.User()]);
        Server.On("signup.php", _ => new ScriptedAnswer { Body = answers.Dequeue() });
        TickBoth();
        Game.TypeNames("a", "b", "c", "d");

        Game.Click(Panel2 + "Submit");
        // The button is off while the request is under way, so a second press cannot send the form
        // twice; the refusal turns it on again.
        Assert.False(Submit.Interactable);
        Game.RunUntil(() => SharedPopupShown, what: "error popup");
        Assert.Equal("오류", SharedPopupTitle);
        Assert.Equal("회원가입오류ㅠㅠ 다시 시도해주세요.", SharedPopupMessage);
        Assert.True(Submit.Interactable);

        Game.Click("KeepGoingObject/popup/Panel/OkBtn");
        Game.Click(Panel2 + "Submit");
        Game.RunUntil(() => Scene == "Main", what: "home screen");

        var sent = Server.RequestsTo("signup.php");
        Assert.Equal(2, sent.Length);
        // The names are not typed again, so equal forms show that the fields kept their text
        // through the refusal.
        Assert.Equal(sent[0].Form, sent[1].Form);
    }

    [Fact]
    public void A_lost_sign_up_request_keeps_submit_disabled()
    {
        OpenSignUp();
        Server.On("signup.php", _ => new ScriptedAnswer { Abort = true });
        TickBoth();
        Game.TypeNames("a", "b", "c", "d");
        Game.Click(Panel2 + "Submit");
        Idle();

        Assert.False(Submit.Interactable);
        Assert.False(SharedPopupShown);
        Assert.Equal("Boot", Scene);
    }

    [Fact]
    public void The_agreements_are_readable_in_their_scroll_boxes()
    {
        OpenSignUp();
        foreach (var (name, text) in new[] { ("Terms", SignUpTexts.Terms), ("Privacy", SignUpTexts.Privacy) })
        {
            var scroll = Game.Find(Panel1 + name + "Box/Scroll").RequireComponent<ScrollView>();
            Assert.Equal(text, Game.Text(Panel1 + name + "Box/Scroll/Text"));
            // A positive scroll range means the text is taller than its box, so without scrolling
            // its end could not be read.
            Assert.True(scroll.MaxScroll > 0, name + " is longer than its box, so the box must scroll");
        }
    }
}

public sealed class IntroVideoTests : BootFixture
{
    /// <summary>
    /// Makes a clip of 4 by 4 pixels at ten frames a second, so 10 frames last one second and 600
    /// last a minute. The red value changes from frame to frame and wraps round in long clips.
    /// </summary>
    private static byte[] Clip(int frames) =>
        VideoWriter.Write(4, 4, 10, Enumerable.Range(0, frames).Select(i => BootScript.Png(4, 4, (byte)(i * 20), 0, 0)).ToArray(), null);

    private IntroVideo SignInWith(byte[]? clip)
    {
        Server.Boot(BootScript.User());
        // Holding the blocked list stops the chain before sign-in, which leaves time to replace
        // the clip. Without the gate the intro could already have read its own.
        Server.On("get_script_test.php?blackuser", _ => new ScriptedAnswer { Body = BootScript.List(""), Gate = Gate.Task });
        Game.Load("Boot");
        Game.Step();
        var intro = Game.Find("Canvas/IntroMovie").RequireComponent<IntroVideo>();
        intro.ClipBytes = () => clip;
        Gate.SetResult();
        // With an unusable clip the intro may be passed over, so reaching the home screen ends the
        // wait too.
        Game.RunUntil(() => Game.IsShown("Canvas/IntroMovie") || Scene == "Main", what: "intro or home");
        return intro;
    }

    private TaskCompletionSource Gate { get; } = new();

    [Fact]
    public void The_intro_plays_to_its_end_and_then_opens_the_home_screen()
    {
        SignInWith(Clip(10));
        Assert.Equal("Boot", Scene);
        // Half of the one-second clip has played here, and 1.1 seconds after the next step, so the
        // scene must change between the two checks.
        Game.StepSeconds(0.5);
        Assert.Equal("Boot", Scene);
        Game.StepSeconds(0.6);
        Assert.Equal("Main", Scene);
    }

    [Fact]
    public void Touching_the_intro_opens_the_home_screen_at_once()
    {
        // A clip of a minute cannot end by itself within these few frames, so only the touch can
        // open the home screen.
        SignInWith(Clip(600));
        Game.Step();
        Game.Click("Canvas/IntroMovie/Touch");
        Game.Step();
        Assert.Equal("Main", Scene);
    }

    /// <summary>
    /// Covers no clip at all, an empty one, and ten bytes that are not a video; none may hold the
    /// player up or raise a fault.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void A_missing_or_damaged_intro_goes_straight_to_the_home_screen(byte[]? clip)
    {
        SignInWith(clip);
        Game.Step();
        Assert.Equal("Main", Scene);
        Assert.Empty(Game.Host.Faults);
    }
}
