/*
 * Drives the home screen's settings panel through its buttons, sliders and name fields, and checks
 * the results in three places: the picture on screen, the stored preferences and the static values
 * the game runs on. Choices stay with the panel until Save copies them to the store and the
 * statics, while Close discards them. The name-change tests also script the server's coin and
 * account answers, because a change first checks the balance, then spends coins and then sends the
 * names. Tests that need stored preferences write them before opening the panel.
 */
using Briarhall.Game.Home;
using Briarhall.Game.Settings;
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Game.Tests.Home;
using Briarhall.Platform.Backend;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Settings;

/// <summary>The settings panel on the home screen.</summary>
public sealed class SettingsTests : HomeFixture
{
    private const string Card = "Canvas/SettingUI/Card/";
    private const string Rows = Card + "Rows/";

    private SettingManager Setting => Game.Find("Canvas/SettingUI").RequireComponent<SettingManager>();

    private void OpenPanel()
    {
        OpenHome();
        Game.Click("Canvas/Menu/Setting");
        Game.Step();
        Assert.True(Game.IsShown("Canvas/SettingUI"));
    }

    /// <summary>
    /// Returns the sprite object itself, so tests can compare by identity and tell which state a
    /// button is in.
    /// </summary>
    private Platform.Assets.Sprite? PictureOf(string button) => Game.Find(Rows + button).RequireComponent<Image>().Sprite;

    private Slider SliderAt(string name) => Game.Find(Rows + name).RequireComponent<Slider>();

    /// <summary>
    /// Null stands for a player who never saved a speed, for whom normal is selected.
    /// </summary>
    [Theory]
    [InlineData("slow", "slowbtn")]
    [InlineData(null, "normalbtn")]
    public void The_stored_speed_is_shown_selected_and_the_other_two_unselected(string? stored, string selected)
    {
        if (stored is not null)
        {
            Game.Host.Prefs.SetString("scriptspeed", stored);
        }

        OpenPanel();
        var s = Setting;
        // If both states shared one sprite, the comparisons below would hold whatever was
        // selected.
        Assert.NotSame(s.slow_active, s.slow_deactive);
        foreach (var (button, active, idle) in new[] { ("fastbtn", s.fast_active, s.fast_deactive), ("normalbtn", s.normal_active, s.normal_deactive), ("slowbtn", s.slow_active, s.slow_deactive) })
        {
            Assert.Same(button == selected ? active : idle, PictureOf(button));
        }

        Assert.Equal(stored ?? "normal", s.ChosenSpeed);
        // Without stored volumes both sliders start at full.
        Assert.Equal((1.0f, 1.0f), (SliderAt("backvolslider").Value, SliderAt("effectvolslider").Value));
    }

    [Fact]
    public void The_read_tint_box_shows_the_kept_choice_and_keeps_a_new_one_only_on_save()
    {
        const string box = Rows + "ReadTint";
        OpenPanel();
        Assert.True(Game.IsShown(box + "/Checkmark"));
        // Unticks the box, but closing throws that away, so the kept choice is still on and the
        // tick is back on reopening.
        Game.Click(box);
        Game.Click(Card + "Close");
        Game.Step();
        Assert.True(StoryReadMarks.ReadTintOn);

        Game.Click("Canvas/Menu/Setting");
        Game.Step();
        Assert.True(Game.IsShown(box + "/Checkmark"));
        Game.Click(box);
        Game.Click(Card + "Save");
        // Only this second round, which ends in Save, writes the choice.
        Assert.Equal("off", Game.Host.Prefs.GetString(StoryReadMarks.ReadTintKey));

        Game.Click("Canvas/Menu/Setting");
        Game.Step();
        Assert.False(Game.IsShown(box + "/Checkmark"));
    }

    [Fact]
    public void A_speed_the_panel_does_not_know_keeps_the_pictures_and_is_saved_as_chosen()
    {
        // An unknown speed matches none of the three buttons, so none is shown as active. The
        // panel still holds the value as its choice, and saving passes it on unchanged.
        Game.Host.Prefs.SetString("scriptspeed", "turbo");
        OpenPanel();
        Assert.All(new[] { PictureOf("fastbtn"), PictureOf("normalbtn"), PictureOf("slowbtn") }, p => Assert.Same(Setting.normal_deactive, p));
        Game.Click(Card + "Save");
        Assert.Equal("turbo", SettingManager.ScriptSpeed);
    }

    [Fact]
    public void Moving_a_slider_and_closing_without_saving_changes_neither_the_store_nor_the_volume()
    {
        OpenPanel();
        SliderAt("backvolslider").Value = 0.3f;
        Game.Click(Rows + "fastbtn");
        Game.Click(Card + "Close");
        Assert.False(Game.IsShown("Canvas/SettingUI"));
        // Looks for the keys themselves, because a read with a fallback could not tell an
        // untouched store from one holding the default.
        Assert.False(Game.Host.Prefs.HasKey("backvol"));
        Assert.False(Game.Host.Prefs.HasKey("scriptspeed"));
        Assert.Equal((1.0f, "normal"), (SettingManager.BackVolume, SettingManager.ScriptSpeed));
    }

    [Fact]
    public void A_stored_volume_shows_on_the_slider_but_plays_only_once_saved_and_saving_stores_every_value()
    {
        // Stored before the panel opens. The slider picks it up, while the static volume stays at
        // 1.0 until Save.
        Game.Host.Prefs.SetFloat("backvol", 0.2f);
        OpenPanel();
        Assert.Equal(0.2f, SliderAt("backvolslider").Value);
        Assert.Equal(1.0f, SettingManager.BackVolume);

        SliderAt("effectvolslider").Value = 0.5f;
        Game.Click(Rows + "slowbtn");
        Game.Click(Card + "Save");
        Assert.False(Game.IsShown("Canvas/SettingUI"));
        // The background volume was never touched in the panel, yet it goes from 1.0 to the 0.2
        // its slider showed, because Save applies all the values together.
        Assert.Equal((0.2f, 0.5f, "slow"), (SettingManager.BackVolume, SettingManager.EffectVolume, SettingManager.ScriptSpeed));
        Assert.Equal((0.2f, 0.5f, "slow"), (Game.Host.Prefs.GetFloat("backvol"), Game.Host.Prefs.GetFloat("effectvol"), Game.Host.Prefs.GetString("scriptspeed")));
        Assert.Contains("speed is slow", Game.Log);

        // Another launch on the same folder starts at full volume again.
        using var relaunch = NewLaunch(Game.DataFolder);
        // The first launch left 0.2 and "slow" in this folder and in the statics, so both values
        // read here show that a launch resets the statics without taking up what is stored.
        Assert.Equal((1.0f, "normal"), (SettingManager.BackVolume, SettingManager.ScriptSpeed));
    }

    [Fact]
    public void The_panel_shows_the_names_the_account_id_and_the_version_and_copies_the_id_exactly()
    {
        // The names are static and must be set before the panel opens, as it shows them as
        // placeholders.
        InitManager.firstName = "한";
        InitManager.lastName = "서윤";
        OpenPanel();
        Assert.Equal(("서윤", "한", BootScript.DeviceId, "1.0.0_b"), (Game.Text(Rows + "Last_Username/Placeholder"), Game.Text(Rows + "First_Username/Placeholder"), Game.Text(Rows + "uid"), Game.Text(Rows + "version")));

        Game.Click(Rows + "Copy");
        Assert.Equal(BootScript.DeviceId, Game.Backend.Clipboard);
        Assert.Equal(("복사", "복사되었습니다."), (Game.Text("KeepGoingObject/popup/Panel/Title"), Game.Text("KeepGoingObject/popup/Panel/Message")));
    }

    /// <summary>
    /// The keys d, b and s are three Korean letters that combine into one syllable. In Japanese, yu
    /// gives the first kana and the double n gives the second.
    /// </summary>
    [Theory]
    [InlineData(0, "dbs", "윤")]
    [InlineData(1, "yunn", "ゆん")]
    public void The_name_fields_type_key_by_key_in_the_game_languages_mode(int language, string keys, string typed)
    {
        OpenPanel();
        // The language is set before the field is clicked, so the typing that follows uses its
        // mode.
        MainManager.LangNum = language;
        Game.Click(Rows + "First_Username");
        Game.Driver.PressKeys(keys);
        // Moves the focus away, so the text is read after typing in the first field has ended.
        Game.Click(Rows + "Last_Username");
        Assert.Equal(typed, Game.Find(Rows + "First_Username").RequireComponent<InputField>().Text);
    }

    [Fact]
    public void The_back_key_closes_the_name_change_question_alone_and_the_panel_reopens_without_it()
    {
        OpenPanel();
        Game.Type(Rows + "First_Username", "윤");
        Game.Type(Rows + "Last_Username", "지아");
        // The question appears only because both names are filled in.
        Game.Click(Rows + "ChangeName");
        Assert.True(Game.IsShown("Canvas/SettingUI/username_popup"));

        Game.PressKey(Key.Back);
        Assert.False(Game.IsShown("Canvas/SettingUI/username_popup"));
        Assert.True(Game.IsShown("Canvas/SettingUI"));

        // Asked again and the panel closed under it (its close button), it opens again without it.
        Game.Click(Rows + "ChangeName");
        // Closes the panel from the home screen while the question is still open, unlike the back
        // key above, which removes only the question.
        Main.Clickback();
        Game.Click("Canvas/Menu/Setting");
        Assert.True(Game.IsShown("Canvas/SettingUI"));
        Assert.False(Game.IsShown("Canvas/SettingUI/username_popup"));
        // With no question left over, one press closes the panel itself. It must not also go on to
        // the home screen's question about quitting.
        Game.PressKey(Key.Back);
        Assert.False(Game.IsShown("Canvas/SettingUI"));
        Assert.NotEqual("quit", Main.Popup2Param);
        // Asking twice without answering Yes must not spend coins.
        Assert.Empty(Server.RequestsTo("update_coin.php"));
    }

    [Theory]
    [InlineData("", "지아")]
    [InlineData("윤", "")]
    public void A_missing_name_asks_for_both_and_sends_nothing(string first, string last)
    {
        OpenPanel();
        Game.Type(Rows + "First_Username", first);
        Game.Type(Rows + "Last_Username", last);
        Game.Click(Rows + "ChangeName");
        // Gives a wrongly sent request time to arrive, so that the empty list below means
        // something.
        Game.Settle();
        Assert.False(Game.IsShown("Canvas/SettingUI/username_popup"));
        Assert.Equal(("이름변경", "변경할 이름을 작성해주세요."), (Game.Text("KeepGoingObject/popup/Panel/Title"), Game.Text("KeepGoingObject/popup/Panel/Message")));
        Assert.Empty(Server.RequestsTo("update_coin.php"));
    }

    /// <summary>
    /// The two balances sit on either side of the price: 12 is just enough and 11 is one short.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData("11", false)]
    public void The_name_change_needs_twelve_coins_and_then_spends_twelve_and_sends_both_names(string balance, bool changes)
    {
        // Makes the scripted balance follow the spend: 12 before it and 0 after, so a later
        // balance request can show the change on screen.
        var spent = false;
        Server.On("getuser.php?getCoinInfo", _ => new ScriptedAnswer { Body = spent ? "0" : balance });
        Server.On("update_coin.php?consume_coin", _ =>
        {
            spent = true;
            return new ScriptedAnswer { Body = "ok" };
        });
        Server.On("getuser.php?changeName", BootScript.User(first: "윤", last: "지아"));
        OpenPanel();
        Game.Type(Rows + "First_Username", "윤");
        Game.Type(Rows + "Last_Username", "지아");
        Game.Click(Rows + "ChangeName");
        Assert.True(Game.IsShown("Canvas/SettingUI/username_popup"));
        Game.Click("Canvas/SettingUI/username_popup/Panel/Yes");
        // Both outcomes end in the shared popup, so waiting for it serves either case, and the
        // title then tells which one happened.
        Game.RunUntil(() => SharedPopupShown, what: "result popup");

        var title = Game.Text("KeepGoingObject/popup/Panel/Title");
        if (!changes)
        {
            Assert.Equal(("코인 부족", "코인이 부족합니다. 코인을 충전해주세요."), (title, Game.Text("KeepGoingObject/popup/Panel/Message")));
            // The balance is checked before anything is spent, so a short balance sends no coin
            // request.
            Assert.Empty(Server.RequestsTo("update_coin.php"));
            Assert.Contains("코인 부족", Game.Log);
            return;
        }

        Assert.Equal(("변경 완료", "이름이 변경되었습니다."), (title, Game.Text("KeepGoingObject/popup/Panel/Message")));
        // Single fails on a second request too, so this also checks that the price is taken once.
        Assert.Equal("12", Server.RequestsTo("update_coin.php").Single().F("coin"));
        var change = Server.RequestsTo("getuser.php").Single(r => r.Mode == "changeName");
        // Compares the field names in the order they were sent, so reordering the form breaks this
        // test.
        Assert.Equal(["mode", "uid", "service", "first_name", "last_name"], change.Form.Select(f => f.Key));
        Assert.Equal(("윤", "지아"), (change.F("first_name"), change.F("last_name")));
        Assert.Equal(("윤", "지아", "윤지아"), (InitManager.firstName, InitManager.lastName, InitManager.userName));
        Assert.Equal(("지아", "윤"), (Game.Text(Rows + "Last_Username/Placeholder"), Game.Text(Rows + "First_Username/Placeholder")));
        // The next line of a story greets the player by the new name.
        Assert.Equal("윤지아 아가씨, 지아 님", GetScript.ReplaceNames("최도리 아가씨, 도리 님"));

        // The home screen's coins follow the spend within the same visit.
        Game.RunUntil(() => Game.Text("KeepGoingObject/CoinState/CoinText") == "0", what: "balance after the change");
    }

    /// <summary>
    /// The two refusals fall at different steps. In the first row the spend succeeds and the change
    /// is refused, which shows a popup. In the second the spend is refused, which is only logged.
    /// </summary>
    [Theory]
    [InlineData("fail", "ok", "변경 실패")]
    [InlineData("ok", "fail", null)]
    public void A_refused_change_or_spend_leaves_the_names(string changeAnswer, string spendAnswer, string? popup)
    {
        // Gives the name a known value, so that an unwanted change can be seen.
        InitManager.firstName = "한";
        Server.On("getuser.php?getCoinInfo", "30");
        Server.On("update_coin.php?consume_coin", spendAnswer);
        Server.On("getuser.php?changeName", changeAnswer);
        OpenPanel();
        Game.Type(Rows + "First_Username", "윤");
        Game.Type(Rows + "Last_Username", "지아");
        Game.Click(Rows + "ChangeName");
        Game.Click("Canvas/SettingUI/username_popup/Panel/Yes");
        // The refused spend logs "fail" and the refused change logs "error", so the wait depends
        // on the row.
        Game.RunUntil(() => Game.Log.Contains(popup is null ? "fail" : "error"), what: "refusal");
        Assert.Equal("한", InitManager.firstName);
        Assert.Equal(popup is not null, SharedPopupShown);
        if (popup is not null)
        {
            Assert.Equal((popup, "고객센터로 기기아이디를 보내주세요."), (Game.Text("KeepGoingObject/popup/Panel/Title"), Game.Text("KeepGoingObject/popup/Panel/Message")));
        }
        else
        {
            // The spend comes first, so when it is refused the new names are never sent.
            Assert.DoesNotContain(Server.RequestsTo("getuser.php"), r => r.Mode == "changeName");
        }
    }
}
