/*
 * Covers the account id and its file, the encoding of query values, the coin balance and the
 * shared popup. IdentityTests needs no server: it writes different contents into the id file of
 * its game's data folder and checks what ServerTool.GetUID answers and leaves behind.
 * WalletAndPopupTests starts a scripted server and registers two small scenes, one holding the
 * coin display and popup, the other nearly empty. Its tests set the server's answer first, load a
 * scene, then step or settle the game until the answer has been handled.
 */
using Briarhall.Game.Core;
using Briarhall.Game.Scenes;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Engine;

namespace Briarhall.Game.Tests.Core;

/// <summary>
/// xUnit builds a new instance for each test, so each one gets its own TestGame, and Dispose ends
/// it.
/// </summary>
public sealed class IdentityTests : IDisposable
{
    private readonly TestGame _game = new("http://127.0.0.1:9");

    private string IdFile => Path.Combine(_game.DataFolder, "briarhall_id.json");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void First_launch_creates_the_id_file_then_reads_it_once_and_caches_it()
    {
        Assert.Equal("device-test-0001", ServerTool.GetUID());
        Assert.Equal("{\"uid\":\"device-test-0001\"}", File.ReadAllText(IdFile));
        // The call that creates the file leaves LocalUID empty; the next one fills it. Once it is
        // filled the file is no longer consulted, which is why deleting it below changes nothing
        // and does not bring it back.
        Assert.Equal("", ServerTool.LocalUID);

        Assert.Equal("device-test-0001", ServerTool.GetUID());
        Assert.Equal("device-test-0001", ServerTool.LocalUID);
        File.Delete(IdFile);
        Assert.Equal("device-test-0001", ServerTool.GetUID());
        Assert.False(File.Exists(IdFile));
    }

    [Fact]
    public void A_foreign_id_in_the_file_is_the_account_for_this_launch_and_the_file_then_holds_the_device_id()
    {
        File.WriteAllText(IdFile, "{\"uid\":\"carried-over\"}");
        Assert.Equal("carried-over", ServerTool.GetUID());
        // The repeated call must still answer the foreign id although the file ends up with the
        // device id, so the account of a launch comes from the cached value.
        Assert.Equal("carried-over", ServerTool.GetUID());
        Assert.Equal("{\"uid\":\"device-test-0001\"}", File.ReadAllText(IdFile));
    }

    /// <summary>
    /// The rows cover an empty id, text that is not JSON, a missing key, an empty file, a number
    /// instead of a string, characters outside ASCII, a space and an overlong id. Each must end
    /// like a first launch, with no fault raised.
    /// </summary>
    [Theory]
    [InlineData("{\"uid\":\"\"}")]
    [InlineData("not json at all")]
    [InlineData("{\"other\":1}")]
    [InlineData("")]
    [InlineData("{\"uid\":12}")]
    [InlineData("{\"uid\":\"계정-아이디\"}")]
    [InlineData("{\"uid\":\"has space\"}")]
    [InlineData("{\"uid\":\"" + "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdefX" + "\"}")]
    [InlineData(null)]
    public void An_empty_unreadable_or_implausible_id_file_is_rewritten_with_the_device_id(string? content)
    {
        // null: a 30 MB id, as a damaged disk or a prank might leave.
        File.WriteAllText(IdFile, content ?? "{\"uid\":\"" + new string('a', 30 << 20) + "\"}");
        Assert.Equal("device-test-0001", ServerTool.GetUID());
        Assert.Equal("{\"uid\":\"device-test-0001\"}", File.ReadAllText(IdFile));
        Assert.Empty(_game.Host.Faults);
        // Bad content must not be copied into the log: even the id of 30 << 20, about 31 million,
        // characters may leave only lines shorter than 300.
        Assert.All(_game.Log, l => Assert.InRange(l.Length, 0, 299));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_id_file_is_its_owners_alone_even_when_an_older_one_was_not()
    {
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        ServerTool.GetUID();
        Assert.Equal(ownerOnly, File.GetUnixFileMode(IdFile));

        // Widens the mode from 600 to 644, as an older file might have it.
        File.SetUnixFileMode(IdFile, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // An empty LocalUID makes the next GetUID go to the file instead of answering from the
        // cache, and only then can the mode be narrowed again.
        ServerTool.LocalUID = "";
        ServerTool.GetUID();
        Assert.Equal(ownerOnly, File.GetUnixFileMode(IdFile));
    }

    [Fact]
    public void A_folder_in_place_of_the_id_file_leaves_the_device_id_as_the_account()
    {
        Directory.CreateDirectory(IdFile);
        Assert.Equal("device-test-0001", ServerTool.GetUID());
        Assert.Equal("device-test-0001", ServerTool.GetUID());
        // The folder is neither deleted nor replaced, so nothing can be stored and both calls fall
        // back to the device id.
        Assert.True(Directory.Exists(IdFile));
        Assert.Empty(_game.Host.Faults);
    }

    [Fact]
    public void The_log_never_holds_a_whole_id()
    {
        File.WriteAllText(IdFile, "{\"uid\":\"carried-over-account\"}");
        ServerTool.GetUID();
        ServerCall.Log("background bundle http://h/assets_test/m-1/m-1-background?uid=carried-over-account");
        Assert.DoesNotContain(_game.Log, l => l.Contains("carried-over-account", StringComparison.Ordinal) || l.Contains("device-test-0001", StringComparison.Ordinal));
        // An id is logged as its first four characters and its length: "carried-over-account" has
        // 20 characters and becomes "carr…(20)". The address passed to ServerCall.Log shows that
        // ids inside a query are shortened too.
        Assert.Contains(_game.Log, l => l.Contains("carr…(20)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_device_identifier_made_for_the_first_time_is_seeded_from_the_kept_id_file()
    {
        // Two folders, because the id file lives in the data folder while the host keeps its
        // device identifier in the identity folder. The seed is needed only while the identity
        // folder is still empty.
        var data = Directory.CreateTempSubdirectory("briarhall-seed-").FullName;
        var config = Directory.CreateTempSubdirectory("briarhall-config-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "briarhall_id.json"), "{\"uid\":\"3f2a0000000000000000000000000001\"}");
            using (var first = new GameHost(new HostOptions { DataFolder = data, IdentityFolder = config, DeviceIdSeed = ServerTool.KeptUid }))
            {
                Assert.Equal("3f2a0000000000000000000000000001", first.DeviceId);
            }

            // Later launches, whatever the data folder holds, read the kept identifier.
            File.Delete(Path.Combine(data, "briarhall_id.json"));
            // With the id file deleted the seed has nothing to offer, so an equal identifier must
            // come from the identity folder. This host is disposed at the end of the try block,
            // before the folders are deleted.
            using var again = new GameHost(new HostOptions { DataFolder = data, IdentityFolder = config, DeviceIdSeed = ServerTool.KeptUid });
            Assert.Equal("3f2a0000000000000000000000000001", again.DeviceId);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            Directory.Delete(config, recursive: true);
        }
    }

    [Fact]
    public void Query_values_are_percent_encoded_but_plain_ids_read_as_written()
    {
        Assert.Equal("http://127.0.0.1:9/game/briarhall/_API/getuser.php?mode=getCoinInfo&uid=device-test-0001&service=briarhall",
            ServerCall.QueryUrl("getuser.php", ("mode", "getCoinInfo"), ("uid", ServerTool.GetUID()), ("service", ServerTool.Service)));
        // Unencoded, the "&" and "=" in this value would add a second mode parameter to the query;
        // as %26 and %3D they stay part of the uid.
        Assert.EndsWith("?uid=a%26mode%3Dx", ServerCall.QueryUrl("x.php", ("uid", "a&mode=x")), StringComparison.Ordinal);
    }
}

public sealed class WalletAndPopupTests : GameTest, IAsyncLifetime
{
    private ScriptedServer _server = null!;
    private TestGame _game = null!;

    public async Task InitializeAsync()
    {
        // The server starts first because the game needs its address; DisposeAsync goes the other
        // way, so the game is gone before its server stops.
        _server = await ScriptedServer.StartAsync();
        _game = new TestGame(_server.BaseUrl);
        _game.Host.RegisterScene("Probe", scene => KeepGoingLayout.Build(scene));
        _game.Host.RegisterScene("Elsewhere", scene => scene.CreateRoot("Elsewhere"));
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void The_coin_display_trims_the_balance_and_parses_it_once_first_shown()
    {
        _server.On("getuser.php?getCoinInfo", " 17\n");
        _game.Load("Probe");
        _game.Step();
        // The display starts hidden and must not ask for the balance until it is shown. Together
        // with Single below this proves exactly one request.
        Assert.Empty(_server.Requests);

        _game.Find("KeepGoingObject/CoinState").SetActive(true);
        _game.RunUntil(() => CoinPurchase.CurCoin == 17, seconds: 0.2);
        Assert.Equal("17", _game.Text("KeepGoingObject/CoinState/CoinText"));
        Assert.Contains("coin 몇개? 17", _game.Log);
        Assert.Equal("/game/briarhall/_API/getuser.php?mode=getCoinInfo&uid=device-test-0001&service=briarhall", _server.Requests.Single().PathAndQuery);
    }

    [Fact]
    public void A_balance_that_is_not_a_number_is_shown_but_keeps_the_last_parsed_balance()
    {
        _server.On("getuser.php?getCoinInfo", "oops");
        CoinPurchase.CurCoin = 5;
        _game.Load("Probe");
        _game.Find("KeepGoingObject/CoinState").SetActive(true);
        // Waits for the text, not for CurCoin: the number stays 5 throughout, so it could not tell
        // when the answer has arrived.
        _game.RunUntil(() => _game.Text("KeepGoingObject/CoinState/CoinText") == "oops", seconds: 0.2);
        Assert.Equal(5, CoinPurchase.CurCoin);
        Assert.Empty(_game.Host.Faults);
    }

    [Theory]
    [InlineData("ok", true)]
    [InlineData("anything", true)]
    [InlineData("", true)]
    [InlineData("fail\n", false)]
    [InlineData(" fail ", false)]
    public async Task Only_fail_after_trimming_refuses_a_spend(string answer, bool spent)
    {
        _server.On("update_coin.php?consume_coin", answer);
        // A scene without the coin display sends no balance request of its own, which lets Single
        // below pick out the spend.
        _game.Load("Elsewhere");
        var task = CoinWallet.SpendAndLog(2);
        _game.Settle();
        // The answer is trimmed and compared with "fail", so " fail " refuses, while an empty or
        // unknown answer counts as spent.
        Assert.Equal(spent, await task);
        Assert.Equal(spent ? "ok" : "fail", _game.Log[^1]);
        var form = _server.Requests.Single().Form;
        Assert.Equal(["mode", "uid", "service", "coin"], form.Select(p => p.Key));
        Assert.Equal("2", form[3].Value);
    }

    [Fact]
    public void Two_popups_in_a_row_leave_the_second_and_one_press_hides_it()
    {
        _game.Load("Probe");
        _game.Step();
        PopupManager.Show("error", "첫 번째");
        PopupManager.Show("알림", "두 번째");
        Assert.Equal("알림", _game.Text("KeepGoingObject/popup/Panel/Title"));
        Assert.Equal("두 번째", _game.Text("KeepGoingObject/popup/Panel/Message"));
        // One click is enough because the second Show replaced the first message instead of
        // queueing behind it.
        _game.Click("KeepGoingObject/popup/Panel/OkBtn");
        Assert.False(_game.IsShown("KeepGoingObject/popup"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_damaged_database_question_is_answered_by_its_button_only_never_by_the_back_key(bool copy)
    {
        _game.Load("Probe");
        _game.Step();
        var restored = 0;
        // A date offers the copy and names its time; null shows the message for having no copy.
        // Both buttons run the same callback, counted here.
        LocalServer.ShowDamaged(copy ? new DateTime(2027, 1, 4, 18, 1, 0) : null, () => restored++);
        Assert.Equal(copy ? "저장된 데이터가 손상되어 열 수 없어요.\n2027-01-04 18:01의 사본으로 되돌릴 수 있어요.\n손상된 파일은 따로 보관돼요." : LocalServer.NoCopyMessage, _game.Text("KeepGoingObject/popup/Panel/Message"));

        _game.PressKey(Briarhall.Platform.Backend.Key.Back);
        Assert.True(_game.IsShown("KeepGoingObject/popup"));
        Assert.Equal(0, restored);

        _game.ClickText(copy ? "사본으로 복구" : "새로 시작");
        Assert.Equal(1, restored);
        Assert.False(_game.IsShown("KeepGoingObject/popup"));

        // The next popup is an ordinary one again: Escape closes it.
        PopupManager.Show("알림", "두 번째");
        _game.PressKey(Briarhall.Platform.Backend.Key.Back);
        Assert.False(_game.IsShown("KeepGoingObject/popup"));
    }

    [Fact]
    public void A_call_whose_scene_is_left_before_its_answer_has_no_effect()
    {
        var gate = new TaskCompletionSource();
        // The gate holds the answer back until the test has left the asking scene, which fixes an
        // order that would otherwise depend on timing.
        _server.On("getuser.php?getCoinInfo", _ => new ScriptedAnswer { Body = "99", Gate = gate.Task });
        _game.Host.RegisterScene("Asker", scene => scene.CreateRoot("Asker").AddComponent<Asker>());
        _game.Load("Asker");
        _game.Step(2);
        _game.Load("Elsewhere");
        gate.SetResult();
        _game.Settle();
        _game.Step(3);
        // Ask stores 99 for this answer and -1 for a missing balance, so 0 means its assignment
        // never ran after the scene was left.
        Assert.Equal(0, Asker.Seen);
        Assert.Empty(_game.Host.Faults);
    }

    private sealed class Asker : Component
    {
        /// <summary>
        /// Static, so the test can still read it when the component has gone with its scene.
        /// </summary>
        public static int Seen;

        protected override void Start()
        {
            Seen = 0;
            Run(Ask());
        }

        private static async Task Ask() => Seen = (await CoinWallet.CheckBalance()) ?? -1;
    }
}
