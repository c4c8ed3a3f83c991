using Briarhall.Game.Core;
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

    private async Task<string> MakeCode()
    {
        using var http = new HttpClient();
        var answer = await http.PostAsync(new GameConfig { ApiHost = _server.BaseUrl }.ApiBaseUrl + "getuser.php", new FormUrlEncodedContent(
            [new("mode", "makeTransferCode"), new("uid", DeviceId), new("service", ServerTool.Service)]));
        var code = (await answer.Content.ReadAsStringAsync()).Trim();
        Assert.Matches("^[A-Z2-9]{12}$", code);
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
        var code = await MakeCode();

        using (var fresh = Boot(NewDevice))
        {
            fresh.RunUntil(() => fresh.IsShown("Canvas/signup1"), what: "sign-up");

            // A wrong code is told on the panel and takes nothing over.
            TypeCode(fresh, "aaaa-bbbb-cccc");
            fresh.RunUntil(() => fresh.Text("Canvas/transfer/Panel/Message") == TransferEntry.WrongCode, what: "wrong code told");
            fresh.Click("Canvas/transfer/Panel/CancelBtn");

            // Typed in small letters with its dashes, as the player reads it off the other screen.
            TypeCode(fresh, string.Join("-", code.Chunk(4).Select(c => new string(c))).ToLowerInvariant());
            fresh.RunUntil(() => fresh.Host.ActiveScene?.Name == "Main", maxFrames: 900, what: "home screen");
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
