/*
 * Compares what the database holds with what a Load recorded from the servers' answers. CheckAsync
 * reads one row per account whose uid starts with "cluster-", looks up the client's tally by uid
 * and turns each mismatch into a line of text, so an empty list means everything adds up. Run it
 * only when the load has stopped: both sides still move while requests are in flight.
 */
using Npgsql;

namespace Briarhall.Bench.ClusterLoad;

/// <summary>
/// After the load: every account's coins, slots, items and saves in the database against what the
/// servers told its client, and the coins against the spends kept (used or unused; given-back ones returned).
/// </summary>
internal static class Audit
{
    /// <summary>
    /// Subqueries instead of joins keep it at one row per account: joining spends to items would
    /// multiply the sums. SUM over no rows is null, hence the COALESCE, while COUNT gives 0 by
    /// itself. CheckAsync reads the columns by position, so keep the order.
    /// </summary>
    private const string Sql =
        """
        SELECT a.uid, a.coins, a.slots,
               COALESCE((SELECT SUM(amount) FROM spends s WHERE s.account_id = a.id AND s.state IN (0, 1)), 0),
               COALESCE((SELECT SUM(amount) FROM spends s WHERE s.account_id = a.id), 0),
               (SELECT COUNT(*) FROM spends s WHERE s.account_id = a.id AND s.state = 1 AND s.used_for = 'slot'),
               (SELECT COUNT(*) FROM spends s WHERE s.account_id = a.id AND s.state = 1 AND s.used_for = 'item'),
               (SELECT COUNT(*) FROM owned_items o WHERE o.account_id = a.id),
               (SELECT COUNT(*) FROM saves v WHERE v.account_id = a.id)
        FROM accounts a WHERE a.uid LIKE 'cluster-%'
        """;

    public static async Task<List<string>> CheckAsync(Cluster cluster, Load load)
    {
        var told = load.Accounts.Append(load.Hot).ToDictionary(a => a.Uid, StringComparer.Ordinal);
        var problems = new List<string>();
        await using var c = new NpgsqlConnection(cluster.Connection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(Sql, c);
        await using var row = await command.ExecuteReaderAsync();
        var seen = 0;
        while (await row.ReadAsync())
        {
            if (!told.TryGetValue(row.GetString(0), out var a))
            {
                problems.Add("an account nobody signed up: " + row.GetString(0));
                continue;
            }

            // Only known accounts are counted, so a stray row cannot hide a missing one in the
            // comparison after the loop.
            seen++;
            long coins = row.GetInt64(1), slots = row.GetInt64(2), kept = row.GetInt64(3), spent = row.GetInt64(4);
            long slotSpends = row.GetInt64(5), itemSpends = row.GetInt64(6), items = row.GetInt64(7), saves = row.GetInt64(8);
            // With 1,000,000 coins at the start and kept spends of 5 and 7, the account must hold
            // 999,988.
            Expect(coins + kept == Options.StartingCoins, $"coins {coins} + spends kept {kept} != {Options.StartingCoins}");
            Expect(spent == a.SpentOk, $"spends on record {spent} != spends answered ok {a.SpentOk}");
            Expect(slots == Options.StartingSlots + a.SlotsBought && slotSpends == a.SlotsBought, $"slots {slots}, slot spends {slotSpends}, bought {a.SlotsBought}");
            Expect(items == a.Items.Count && itemSpends == a.Items.Count, $"items {items}, item spends {itemSpends}, bought {a.Items.Count}");
            Expect(saves == a.FilledSaves.Count, $"saves {saves}, saved {a.FilledSaves.Count}");

            void Expect(bool holds, string what)
            {
                if (!holds)
                {
                    problems.Add(a.Uid + ": " + what);
                }
            }
        }

        if (seen != told.Count)
        {
            problems.Add($"{told.Count - seen} accounts missing");
        }

        return problems;
    }
}
