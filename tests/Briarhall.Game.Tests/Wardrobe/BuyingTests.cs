/*
 * Drives purchases in the character room from the tile press to the end of the chain. ScriptChain
 * sets the server's balance, spend and record answers; Buy presses the tile, accepts the question
 * and runs frames until Room.IsBuying clears. The tests then compare the popups and the game log
 * with the requests the server recorded, so what the player sees and what was sent are checked
 * together. Answers have to be scripted before the question is accepted, and the fixture's Owned
 * table decides what a rebuilt list shows as owned.
 */
using Briarhall.Game.Tests.Harness;

namespace Briarhall.Game.Tests.Wardrobe;

/// <summary>The purchase question and chain against a scripted server: balance, spend, record, rebuild.</summary>
public sealed class BuyingTests : RoomFixture
{
    private const string Question = "Canvas/popup2/Panel/";

    private void ScriptChain(string balance, string spend = "ok", string record = "ok")
    {
        Server.On("getuser.php?getCoinInfo", balance);
        Server.On("update_coin.php?consume_coin", spend);
        Server.On("get_mymaid.php?set_mymaid", record);
    }

    private void Buy(string item)
    {
        PressTile(item);
        Game.Click(Question + "Ok");
        // The chain spans several requests, so assertions made before IsBuying clears would see it
        // half done.
        Game.RunUntil(() => !Room.IsBuying, what: "purchase chain ends");
    }

    /// <summary>
    /// A_5_p costs 12, so 12 is just enough and 11 is one short. The second balance comes with a
    /// leading space and a trailing newline and must still be read as 11, as the log line shows.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData(" 11\n", false)]
    public void A_balance_equal_to_the_price_buys_and_one_less_is_told_to_top_up(string balance, bool bought)
    {
        ScriptChain(balance);
        OpenRoom();
        Buy("A_5_p");

        Assert.Equal(bought ? 1 : 0, Server.RequestsTo("update_coin.php").Length);
        Assert.Equal(bought, Game.IsShown("Canvas/popup"));
        Assert.Equal(!bought, Game.IsShown("KeepGoingObject/popup"));
        if (!bought)
        {
            Assert.Equal(("코인 부족", "코인이 부족합니다. 코인을 충전해주세요."), (Game.Text("KeepGoingObject/popup/Panel/Title"), Game.Text("KeepGoingObject/popup/Panel/Message")));
            Assert.Contains("coin 몇개? 11", Game.Log);
            Assert.DoesNotContain(Server.RequestsTo("get_mymaid.php"), r => r.Mode == "set_mymaid");

            // The back key closes the message; the room stays.
            Game.PressKey(Platform.Backend.Key.Back);
            Game.Step();
            Assert.False(Game.IsShown("KeepGoingObject/popup"));
            Assert.Equal("MyMaid", Game.Host.ActiveScene?.Name);
        }
    }

    [Theory]
    [InlineData("clothes", "A_2_p", "6", "1", "의상 구매", "아가씨\n 해당 의상을 구매하시겠습니까?")]
    [InlineData("accessory", "A_1_f", "3", "1", "장식 구매", "아가씨\n 해당 장식을 구매하시겠습니까?")]
    [InlineData("background", "b_2", "6", "0", "배경 구매", "아가씨\n 해당 배경을 구매하시겠습니까?")]
    public void Every_kind_asks_in_its_words_records_the_item_and_rebuilds_the_list_with_it_owned(string tab, string item, string price, string ch, string title, string content)
    {
        ScriptChain("30");
        OpenRoom();
        if (tab != "clothes")
        {
            OpenTab(tab);
        }

        // Set after the list was first built, so the tile is still for sale when pressed. The
        // server looks Owned up at request time, so the list fetched after the purchase reports
        // the item as owned.
        Owned[(ch, tab)] = BootScript.Rows(item);
        PressTile(item);
        Assert.Equal((title, content, "응, 살래", "아니"), (Game.Text(Question + "Title"), Game.Text(Question + "Message"), Game.Text(Question + "Ok/Text"), Game.Text(Question + "No/Text")));
        Game.Click(Question + "Ok");
        // The tile may be missing while the list is rebuilt, so TryFind is asked first and Badge,
        // which needs the tile, runs after it.
        Game.RunUntil(() => !Room.IsBuying && Game.TryFind(List + item + "/Button/Text") is not null && Badge(item) == "착용", what: "rebuilt list");
        // The success message says 의상 (clothes) for accessories and backgrounds too; the question
        // above is what differs by kind.
        Assert.Equal("구매 완료|의상구매가 완료되었습니다.", Popup);
        Assert.True(Game.IsShown("Canvas/popup/Panel/popup_ok"));

        var spend = Server.RequestsTo("update_coin.php").Single();
        Assert.Equal([("mode", "consume_coin"), ("uid", BootScript.DeviceId), ("service", "briarhall"), ("coin", price)], spend.Form.Select(f => (f.Key, f.Value)));
        var record = Server.RequestsTo("get_mymaid.php").Single(r => r.Mode == "set_mymaid");
        Assert.Equal(
            [("mode", "set_mymaid"), ("uid", BootScript.DeviceId), ("ch", ch), ("category", tab), ("item", item), ("price", price)],
            record.Form.Select(f => (f.Key, f.Value)));
        Assert.Contains("coin 몇개? 30", Game.Log);
        // Filtering the log to these three lines checks their order: enough coins, then the spend
        // accepted, then the record saved.
        Assert.Equal(["코인 충분", "ok", "save ok"], Game.Log.Where(l => l is "코인 충분" or "ok" or "save ok"));

        Game.Click("Canvas/popup/Panel/popup_ok");
        Assert.False(Game.IsShown("Canvas/popup"));
    }

    [Theory]
    [InlineData("fail", "ok")]
    [InlineData("ok", "fail")]
    [InlineData("ok", "abort")]
    public void A_spend_or_record_that_fails_turns_the_progress_popup_into_a_failure_the_player_can_close(string spend, string record)
    {
        ScriptChain("30", spend, record == "abort" ? "" : record);
        if (record == "abort")
        {
            // Registered after ScriptChain on the same route, so that the record request breaks
            // off instead of getting an answer.
            Server.On("get_mymaid.php?set_mymaid", _ => new ScriptedAnswer { Abort = true });
        }

        OpenRoom();
        // Counted before the purchase; the same count afterwards proves that a failed purchase
        // does not fetch the owned list again.
        var owned = Server.RequestsTo("get_mymaid.php").Count(r => r.Mode == "get_mymaid");
        Buy("A_2_p");

        Assert.Equal("구매 실패|구매를 완료하지 못했습니다. 잠시 후 다시 시도해주세요.", Popup);
        Assert.True(Game.IsShown("Canvas/popup/Panel/popup_ok"));
        // A refused spend stops the chain before the record request; a failed record has already
        // been sent once.
        Assert.Equal(spend == "ok" ? 1 : 0, Server.RequestsTo("get_mymaid.php").Count(r => r.Mode == "set_mymaid"));
        Assert.Equal(owned, Server.RequestsTo("get_mymaid.php").Count(r => r.Mode == "get_mymaid"));
        Assert.Equal("6coin", Badge("A_2_p"));

        Game.Click("Canvas/popup/Panel/popup_ok");
        Assert.False(Game.IsShown("Canvas/popup"));
    }

    [Fact]
    public void While_a_purchase_runs_the_record_carries_what_was_offered_and_no_second_purchase_starts()
    {
        // The balance answer waits on this gate, which keeps the purchase in flight while the test
        // tries to disturb it.
        var gate = new TaskCompletionSource();
        Server.On("getuser.php?getCoinInfo", _ => new ScriptedAnswer { Body = "30", Gate = gate.Task });
        Server.On("update_coin.php?consume_coin", "ok");
        Server.On("get_mymaid.php?set_mymaid", "ok");
        OpenRoom();

        PressTile("A_2_p");
        Game.Click(Question + "Ok");
        PressTile("A_5_p");
        // Calls the handler directly, so a second acceptance is attempted whether or not the
        // question is on screen.
        Room.ClickPurchaseOk();
        LowerBox();
        Game.Click("Canvas/ChBtn/Ch2");
        gate.SetResult();
        Game.RunUntil(() => !Room.IsBuying, what: "purchase chain ends");

        var record = Server.RequestsTo("get_mymaid.php").Single(r => r.Mode == "set_mymaid");
        // Item, price and character must be those of the accepted question, although A_5_p (12)
        // was pressed and character 2 chosen before the balance arrived. Single also fails if a
        // second purchase was recorded.
        Assert.Equal(("1", "A_2_p", "6"), (record.F("ch"), record.F("item"), record.F("price")));
        Assert.Equal("6", Server.RequestsTo("update_coin.php").Single().F("coin"));
    }
}
