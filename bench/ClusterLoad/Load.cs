/*
 * Plays game clients against the cluster and keeps a record of what the servers confirmed.
 * SignUpAsync must come first, as it creates the accounts RunAsync plays. Each worker then picks
 * its actions at random; a purchase is a spend followed by a second call that uses it. PostAsync
 * carries every call, and a tally grows only after a confirming answer, so Audit can later hold
 * the tallies against the database. An account other than the hot one belongs to a single worker,
 * which is why its tally needs no lock.
 */
using System.Globalization;

namespace Briarhall.Bench.ClusterLoad;

/// <summary>What one account was told by the servers: every answer that said a purchase or a save went through.</summary>
internal sealed class AccountTally(string uid)
{
    public string Uid { get; } = uid;

    /// <summary>
    /// Coins, not calls. A field rather than a property, because Interlocked needs a ref to it for
    /// the hot account.
    /// </summary>
    public long SpentOk;

    public int SlotsBought;

    public HashSet<string> Items { get; } = [];

    public HashSet<int> FilledSaves { get; } = [];
}

/// <summary>
/// Successful calls over all accounts, raised by many workers at once, hence fields for
/// Interlocked. Buying a slot counts under Spends and again under Slots.
/// </summary>
internal sealed class Totals
{
    public long Spends;
    public long Slots;
    public long Items;
    public long Saves;
}

/// <summary>
/// Workers play accounts of their own, one call after the other as a client does, each call to the
/// next process in turn; one hot account is spent from by every worker at once, across the processes.
/// </summary>
internal sealed class Load(Cluster cluster, Options options)
{
    private const string Prefix = "cluster";
    private long requests;
    private long errors;

    public List<AccountTally> Accounts { get; } = [.. Enumerable.Range(0, options.Accounts).Select(i => new AccountTally($"{Prefix}-{i}"))];

    public AccountTally Hot { get; } = new($"{Prefix}-hot");

    public Totals Tally { get; } = new();

    public long Requests => Interlocked.Read(ref requests);

    public long Errors => Interlocked.Read(ref errors);

    public async Task SignUpAsync()
    {
        await Parallel.ForEachAsync(Accounts.Append(Hot), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (a, _) =>
        {
            if (await PostAsync("signup.php", ("uid", a.Uid), ("service", "briarhall"), ("coin", "30"), ("first_name", "a"), ("last_name", "b"),
                    ("home_name", "c"), ("group_name", "d"), ("version", "bench")) is not { } answer || !answer.StartsWith('{'))
            {
                throw new InvalidOperationException("sign-up of " + a.Uid + " failed");
            }
        });
        // Sign-ups are left out of the request rate. The error count needs no reset: a failed
        // sign-up has already thrown.
        Interlocked.Exchange(ref requests, 0);
    }

    public async Task RunAsync(TimeSpan duration)
    {
        var until = DateTime.UtcNow + duration;
        await Task.WhenAll(Enumerable.Range(0, options.Workers).Select(w => Task.Run(async () =>
        {
            // With 256 accounts and 128 workers, worker 0 owns accounts 0 and 128. A worker left
            // without an account stops at once, and so does not spend from the hot one either.
            var mine = Accounts.Where((_, i) => i % options.Workers == w).ToList();
            var random = new Random(w);
            while (DateTime.UtcNow < until && mine.Count > 0)
            {
                var account = mine[random.Next(mine.Count)];
                // With a HotShare of 10, rolls 0 to 9 spend from the hot account, 10 to 44 from
                // one of the worker's own, 45 to 54 buy a slot, 55 to 74 an item, and the last 25
                // save. HotShare stops at 45, so it takes only from the plain spends.
                var roll = random.Next(100);
                if (roll < options.HotShare)
                {
                    await SpendAsync(Hot, 1, shared: true);
                }
                else if (roll < 45)
                {
                    await SpendAsync(account, 1);
                }
                else if (roll < 55)
                {
                    await BuySlotAsync(account);
                }
                else if (roll < 75)
                {
                    await BuyItemAsync(account, Cluster.Items[random.Next(Cluster.Items.Count)]);
                }
                else
                {
                    await SaveAsync(account, random.Next(Options.StartingSlots + account.SlotsBought));
                }
            }
        })));
    }

    private async Task<bool> SpendAsync(AccountTally a, int coins, bool shared = false)
    {
        var ok = await PostAsync("update_coin.php", ("mode", "consume_coin"), ("uid", a.Uid), ("service", "briarhall"), ("coin", Digits(coins))) == "ok";
        if (ok)
        {
            if (shared)
            {
                Interlocked.Add(ref a.SpentOk, coins);
            }
            else
            {
                a.SpentOk += coins;
            }

            Interlocked.Increment(ref Tally.Spends);
        }

        return ok;
    }

    private async Task BuySlotAsync(AccountTally a)
    {
        // The spend comes first and stays in SpentOk even if the slot is then refused; the audit
        // accepts it as a spend that was not used.
        if (!await SpendAsync(a, 12))
        {
            return;
        }

        var answer = await PostAsync("update_coin.php", ("mode", "set_slot"), ("uid", a.Uid), ("service", "briarhall"));
        if (answer is not null && int.TryParse(answer, CultureInfo.InvariantCulture, out _))
        {
            a.SlotsBought++;
            Interlocked.Increment(ref Tally.Slots);
        }
    }

    private async Task BuyItemAsync(AccountTally a, (string Item, int Price) item)
    {
        if (!await SpendAsync(a, item.Price))
        {
            return;
        }

        if (await PostAsync("get_mymaid.php", ("mode", "set_mymaid"), ("uid", a.Uid), ("ch", "1"), ("category", "clothes"), ("item", item.Item), ("price", Digits(item.Price))) == "ok")
        {
            a.Items.Add(item.Item);
            Interlocked.Increment(ref Tally.Items);
        }
    }

    private async Task SaveAsync(AccountTally a, int slot)
    {
        // A slot's first save is an insert and later ones are updates, so the audit expects one
        // row per filled slot however often it was saved.
        var filled = a.FilledSaves.Contains(slot);
        (string, string)[] fields =
        [
            ("mode", filled ? "update" : "insert"), ("uid", a.Uid), ("slotIndex", Digits(slot)), ("story", "main"), ("ch", "1"), ("ep", "1"),
            ("location", Digits(a.FilledSaves.Count)), ("chName", "윤슬"), ("curPlace", "정원"), ("curScript", "안녕하세요"), ("curBg", "bg_1"),
            ("curSound", "99"), ("curSub", "99"), ("curCh", "1"), ("curClothes", "A_1_p"), ("curClothes2", ""), ("curClothes3", ""),
        ];
        if (await PostAsync(filled ? "update_proceed.php" : "set_proceed.php", fields) == "ok")
        {
            a.FilledSaves.Add(slot);
            Interlocked.Increment(ref Tally.Saves);
        }
    }

    private async Task<string?> PostAsync(string script, params (string Name, string Value)[] form)
    {
        try
        {
            using var body = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
            using var response = await cluster.Http.PostAsync(cluster.NextApi + script, body);
            // Counts answers, whatever their status; a call that fails or times out before one
            // adds to the errors only. A null result tells callers that nothing was confirmed.
            Interlocked.Increment(ref requests);
            if (!response.IsSuccessStatusCode)
            {
                Interlocked.Increment(ref errors);
                return null;
            }

            return (await response.Content.ReadAsStringAsync()).Trim();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Interlocked.Increment(ref errors);
            return null;
        }
    }

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
