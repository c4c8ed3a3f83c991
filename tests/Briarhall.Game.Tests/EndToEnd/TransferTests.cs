using Briarhall.Game.Startup;
using Briarhall.Game.Tests.Harness;

namespace Briarhall.Game.Tests.EndToEnd;

/// <summary>
/// An account carried to another device with a transfer code, against the real server: the new
/// device takes it over at sign-up, typing the code key by key, and the old one is told it moved.
/// </summary>
public sealed class TransferTests(BuiltContent content) : RealServerTest(content, "device-old-0001", "briarhall-transfer-e2e-"), IClassFixture<BuiltContent>
{
    private const string NewDevice = "device-new-0001";

    private TestGame Boot(string device)
    {
        var game = new TestGame(_server.BaseUrl, Path.Combine(_folder, device), device, resourceFolder: Content.App);
        game.Load("Boot");
        game.Step();
        return game;
    }

    /// <summary>On the device that has the account: settings, "이전 코드 만들기", the code read off the screen.</summary>
    private string MakeCodeInSettings()
    {
        using var old = Boot(DeviceId);
        old.RunUntil(() => old.Host.ActiveScene?.Name == "Main", seconds: 15, what: "home screen");
        PlayThroughTests.CloseNews(old);
        old.Click("Canvas/Menu/Setting");
        old.Step();
        old.Driver.Scroll("Canvas/SettingUI/Card/Rows", 5000);
        old.Step();
        old.Click("Canvas/SettingUI/Card/Rows/MakeTransferCode");
        old.RunUntil(() => old.IsShown("Canvas/SettingUI/transfer_popup"), what: "the code shown");
        var code = old.Text("Canvas/SettingUI/transfer_popup/Panel/Code");
        Assert.Matches("^[A-Z2-9]{4}-[A-Z2-9]{4}-[A-Z2-9]{4}$", code);

        old.Click("Canvas/SettingUI/transfer_popup/Panel/Copy");
        Assert.Equal(code, old.Backend.Clipboard);
        old.Click("KeepGoingObject/popup/Panel/OkBtn");
        old.Click("Canvas/SettingUI/transfer_popup/Panel/Close");
        Assert.False(old.IsShown("Canvas/SettingUI/transfer_popup"));
        Assert.Equal("", old.Text("Canvas/SettingUI/transfer_popup/Panel/Code"));
        return code;
    }

    private static void TypeCode(TestGame game, string code)
    {
        game.Click("Canvas/signup1/TransferBtn");
        Assert.True(game.IsShown("Canvas/transfer"));
        game.Find("Canvas/transfer/Panel/Code").RequireComponent<Platform.UI.InputField>().Focus();
        game.Driver.PressKeys(code);
        Assert.Equal(code, game.Find("Canvas/transfer/Panel/Code").RequireComponent<Platform.UI.InputField>().Shown);
        game.Click("Canvas/transfer/Panel/ContinueBtn");
    }

    [Fact]
    public async Task The_new_device_takes_the_account_over_and_the_old_one_is_told_at_its_next_boot()
    {
        await _server.Store.GrantCoinsAsync(Player, 7);
        var code = MakeCodeInSettings();

        using (var fresh = Boot(NewDevice))
        {
            fresh.RunUntil(() => fresh.IsShown("Canvas/signup1"), what: "sign-up");

            // A wrong code is told on the panel and takes nothing over.
            TypeCode(fresh, "aaaa-bbbb-cccc");
            fresh.RunUntil(() => fresh.Text("Canvas/transfer/Panel/Message") == TransferEntry.WrongCode, what: "wrong code told");
            fresh.Click("Canvas/transfer/Panel/CancelBtn");

            // Typed in small letters, as the player reads it off the other screen.
            TypeCode(fresh, code.ToLowerInvariant());
            fresh.RunUntil(() => fresh.Host.ActiveScene?.Name == "Main", seconds: 15, what: "home screen");
            PlayThroughTests.CloseNews(fresh);
            fresh.RunUntil(() => fresh.Text("KeepGoingObject/CoinState/CoinText") == "37", what: "the account's coins");
            Assert.Equal("한서윤", InitManager.userName);
        }

        using var old = Boot(DeviceId);
        old.RunUntil(() => old.IsShown("Canvas/signup1"), what: "sign-up on the old device");
        Assert.True(old.IsShown("Canvas/Popup"));
        Assert.Equal((TransferEntry.MovedTitle, TransferEntry.MovedMessage), (old.Text("Canvas/Popup/Panel/Title"), old.Text("Canvas/Popup/Panel/Message")));
        Assert.Null(await _server.Store.FindAccountAsync(Player));
    }
}
