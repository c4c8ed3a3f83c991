/*
 * Runs one operator command from the command line and turns its outcome into an exit code.
 * RunAsync splits the arguments into words and options, loads the settings, and sends "restore"
 * down its own path, because that command works on the database file and needs no open store. For
 * other commands it checks a SQLite file for damage, opens and initialises the store, and hands
 * the words to the second RunAsync, which picks the action. There, true means exit 0 and false
 * prints the usage and exits 2; a FormatException raised by an argument check becomes a one-line
 * message and exit 2.
 */
using System.Globalization;
using Briarhall.Server.Hosting;
using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Admin;

/// <summary>
/// The operator's command line: "admin COMMAND ..." followed by the usual --data or --postgres
/// settings. It works on the database directly, so it serves a running server as well.
/// </summary>
internal static class AdminCommand
{
    public const string Usage = """
        admin notice show
        admin notice set <getNotice|getNotice_ios|getNotice_jp> <text>
        admin news list
        admin news add <title> <banner file> <link>
        admin news clear
        admin blocked|admins list
        admin blocked|admins add|remove <account id>
        admin coins <account id> <amount>           (a negative amount takes coins away, down to 0)
        admin account <account id>
        admin push <account id|*> <message> [key=value ...]   (sent to the running game; the pairs go as its data)
        admin push list
        admin restore                               (a damaged SQLite database: set it aside and put its newest good copy back)
        options: --service <id> (default briarhall), and the server's --data, --postgres, --settings
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        // The options go on whole to the settings loader, so the database is found the same way as
        // for the server; the words alone decide the command.
        var (words, options) = Split(args);
        var settings = ServerSettingsLoader.Load(options.ToArray());
        // A --service on the command line wins over the one in the settings. It becomes half of
        // the AccountKey that the coins and account commands look up.
        var service = Option(options, "--service") ?? settings.Service;
        if (words.Count == 0)
        {
            await error.WriteLineAsync(Usage);
            return 2;
        }

        // This has to come before the damage check below, which would return on the very database
        // that restore is meant to repair. The pattern takes the single word alone: "restore now"
        // goes on as an ordinary command, matches no case and ends in the usage text.
        if (words is ["restore"])
        {
            return await RestoreAsync(settings, output, error);
        }

        // A null or empty PostgreSQL connection means the SQLite file is in use. It is checked
        // before the store is created, so a damaged file stops the command before any read or
        // write goes through the store.
        if (settings.PostgresConnection is not { Length: > 0 })
        {
            try
            {
                SqliteFile.Check(settings.DatabaseFile);
            }
            catch (DatabaseDamagedException e)
            {
                await error.WriteLineAsync(e.Message + ": nothing done; 'admin restore' puts its newest good copy back");
                return ServerLaunch.DamagedDatabaseExit;
            }
        }

        await using var store = StoreFactory.Create(settings);
        await store.InitializeAsync();
        try
        {
            // The words are matched after the store is open and initialised, so a mistyped command
            // still opens the database before the usage appears.
            return await RunAsync(words, service, store, output) ? 0 : Fail(error);
        }
        catch (FormatException e)
        {
            await error.WriteLineAsync(e.Message);
            return 2;
        }
    }

    // Only a damaged file is replaced: a sound one holds play newer than any copy.
    private static async Task<int> RestoreAsync(ServerSettings settings, TextWriter output, TextWriter error)
    {
        if (settings.PostgresConnection is { Length: > 0 })
        {
            await error.WriteLineAsync("restore is for the SQLite database; PostgreSQL keeps its own backups");
            return 2;
        }

        var database = settings.DatabaseFile;
        // The check decides by exception: returning normally means a sound file, and
        // DatabaseDamagedException is the one way to reach the restore.
        try
        {
            SqliteFile.Check(database);
            await output.WriteLineAsync("the database " + database + " is sound: nothing restored");
            return 0;
        }
        catch (DatabaseDamagedException e)
        {
            // A null copy means no good copy was found. That still counts as success with exit 0,
            // since the damaged file is out of the way and the server can start on a new database.
            var copy = SqliteFile.Restore(database, settings.Clock.GetUtcNow());
            await output.WriteLineAsync(e.Message + ": set aside in " + DatabaseCopies.DamagedFolder(database) + "; " +
                (copy is null ? "no good copy was found, so the server starts on a new database" : "restored from " + copy));
            return 0;
        }
    }

    private static int Fail(TextWriter error)
    {
        error.WriteLine(Usage);
        return 2;
    }

    /// <summary>
    /// Carries out one command on the open store. False makes the caller print the usage and exit
    /// 2, which happens for unmatched words and also for an unknown account.
    /// </summary>
    private static async Task<bool> RunAsync(List<string> w, string service, IGameStore store, TextWriter o)
    {
        string At(int i) => i < w.Count ? w[i] : throw new FormatException("missing argument " + (i + 1).ToString(CultureInfo.InvariantCulture));

        // The guards test the exact word count as well as the subcommand, so text with spaces must
        // be quoted. For example, "notice set getNotice Hello all" without quotes is five words,
        // matches no case and stores nothing.
        switch (w[0])
        {
            case "notice" when w.Count == 2 && w[1] == "show":
                foreach (var mode in new[] { ServerModes.Notice, ServerModes.NoticeIos, ServerModes.NoticeJp })
                {
                    await o.WriteLineAsync(mode + ": " + (await store.GetNoticeAsync(mode) ?? "(none)"));
                }

                return true;
            case "notice" when w.Count == 4 && w[1] == "set" && w[2] is ServerModes.Notice or ServerModes.NoticeIos or ServerModes.NoticeJp:
                await store.SetNoticeAsync(w[2], w[3]);
                await o.WriteLineAsync("notice set");
                return true;
            case "news" when w.Count == 2 && w[1] == "list":
                foreach (var n in await store.GetNewsAsync())
                {
                    await o.WriteLineAsync($"{n.Order}\t{n.Title}\t{n.Banner}\t{n.Link}");
                }

                return true;
            case "news" when w.Count == 5 && w[1] == "add":
                var news = (await store.GetNewsAsync()).ToList();
                // The count is read before the row is added, so orders start at 0: with three rows
                // stored, the new one gets order 3 and the message reports 4. The whole list is
                // then written back, not just the new row.
                news.Add(new NewsRow(news.Count, At(2), At(3), At(4)));
                await store.SetNewsAsync(news);
                await o.WriteLineAsync("news rows: " + news.Count.ToString(CultureInfo.InvariantCulture));
                return true;
            case "news" when w.Count == 2 && w[1] == "clear":
                await store.SetNewsAsync([]);
                await o.WriteLineAsync("news cleared");
                return true;
            case "blocked" or "admins" when w.Count == 2 && w[1] == "list":
                foreach (var uid in await store.GetListAsync(ListName(w[0])))
                {
                    await o.WriteLineAsync(uid);
                }

                return true;
            case "blocked" or "admins" when w.Count == 3 && w[1] is "add" or "remove":
                // The store reports whether the list really changed. Adding an id that is already
                // listed prints "unchanged" and still exits 0.
                var changed = w[1] == "add"
                    ? await store.AddToListAsync(ListName(w[0]), Uid(At(2)))
                    : await store.RemoveFromListAsync(ListName(w[0]), Uid(At(2)));
                await o.WriteLineAsync(changed ? w[1] == "add" ? "added" : "removed" : "unchanged");
                return true;
            case "coins" when w.Count == 3:
                // A leading minus is accepted, while spaces and thousands separators raise
                // FormatException: "-50" parses, "1,000" does not. Split leaves "-50" among the
                // words because it starts with one dash, not two.
                var amount = int.Parse(At(2), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                var balance = await store.GrantCoinsAsync(new AccountKey(service, Uid(At(1))), amount);
                await o.WriteLineAsync(balance is null ? "no such account" : "balance " + balance.Value.ToString(CultureInfo.InvariantCulture));
                return balance is not null;
            case "account" when w.Count == 2:
                return await ShowAccountAsync(new AccountKey(service, Uid(At(1))), store, o);
            case "push" when w.Count == 2 && w[1] == "list":
                foreach (var p in await store.GetQueuedPushesAsync())
                {
                    // Queued messages are stored in encoded form, so the text and its pairs are
                    // decoded for display. A null target is shown as "*", the same sign the
                    // operator types to queue it.
                    var (body, data) = Push.PushWire.Decode(p.Message);
                    await o.WriteLineAsync($"{p.Id}\t{p.TargetUid ?? "*"}\t{body}{string.Concat(data.Select(d => "\t" + d.Key + "=" + d.Value))}");
                }

                return true;
            case "push" when w.Count >= 3 && w[1] != "list":
                // "*" becomes a null target; anything else must pass the account id check. The
                // arguments are evaluated first, so a bad id or pair throws before anything is
                // queued.
                var id = await store.QueuePushAsync(w[1] == "*" ? null : Uid(w[1]), Push.PushWire.Encode(At(2), DataPairs(w.Skip(3))));
                await o.WriteLineAsync("queued " + id.ToString(CultureInfo.InvariantCulture));
                return true;
            default:
                return false;
        }
    }

    private static async Task<bool> ShowAccountAsync(AccountKey key, IGameStore store, TextWriter o)
    {
        if (await store.FindAccountAsync(key) is not { } a)
        {
            await o.WriteLineAsync("no such account");
            return false;
        }

        await o.WriteLineAsync($"account    {a.Service}/{a.Uid}");
        await o.WriteLineAsync($"names      {a.FirstName} {a.LastName}, {a.HomeName}, {a.GroupName}");
        await o.WriteLineAsync($"version    {a.Version}");
        await o.WriteLineAsync($"coins      {a.Coins}");
        await o.WriteLineAsync($"slots      {a.Slots}");
        await o.WriteLineAsync($"unused     {await store.CountOpenSpendsAsync(key)} spends");
        await o.WriteLineAsync($"push token {LogMask.Secret(a.PushToken)}");
        // The stored time is in Unix milliseconds and prints in UTC: 1000 shows as 1970-01-01
        // 00:00:01Z.
        await o.WriteLineAsync($"created    {DateTimeOffset.FromUnixTimeMilliseconds(a.CreatedMs):u}");
        foreach (var lang in new[] { Lang.Ko, Lang.Jp })
        {
            var saves = await store.ListSavesAsync(key, lang);
            await o.WriteLineAsync($"saves {lang}   {string.Join(", ", saves.Select(s => $"{s.Slot}:{s.Story}/{s.Ch}/{s.Ep}@{s.Location}"))}");
        }

        return true;
    }

    /// <summary>
    /// Splits at the first "=", so "a=b=c" gives key "a" and value "b=c". A word with no "=" or
    /// with one at the front hands IsKey an empty key. The value may have up to 1000 characters: in
    /// "lang=jp" the "=" is at 4 and the length is 7, so the value counts 7 - 4 - 1 = 2.
    /// </summary>
    private static List<KeyValuePair<string, string>> DataPairs(IEnumerable<string> words) =>
        words.Select(word =>
        {
            var eq = word.IndexOf('=', StringComparison.Ordinal);
            var key = eq > 0 ? word[..eq] : "";
            return Push.PushWire.IsKey(key) && word.Length - eq - 1 <= 1000
                ? new KeyValuePair<string, string>(key, word[(eq + 1)..])
                : throw new FormatException("not a key=value pair: " + word);
        }).ToList();

    /// <summary>
    /// Any word but "blocked" means the admin list, so callers must first make sure the word is one
    /// of the two, as the case patterns do.
    /// </summary>
    private static string ListName(string word) => word == "blocked" ? AccountList.Blocked : AccountList.Admins;

    /// <summary>
    /// Applies the same id rule as the game's calls, but turns the null of a refused id into a
    /// FormatException, which ends the command with a message.
    /// </summary>
    private static string Uid(string value) => Api.Check.Uid(value) ?? throw new FormatException("not an account id: " + value);

    /// <summary>
    /// An argument starting with "--" takes the next one as its value, whatever it looks like,
    /// except for the two switches named below. A new option without a value must be added there,
    /// or it would swallow a command word: "--quiet news list" keeps both words only because of
    /// that test.
    /// </summary>
    private static (List<string> Words, List<string> Options) Split(string[] args)
    {
        var words = new List<string>();
        var options = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                options.Add(args[i]);
                if (i + 1 < args.Length && args[i] is not "--quiet" and not "--log-json")
                {
                    options.Add(args[++i]);
                }
            }
            else
            {
                words.Add(args[i]);
            }
        }

        return (words, options);
    }

    /// <summary>
    /// Gives the value after the first occurrence of the name, or null when the name is absent or
    /// is the last item.
    /// </summary>
    private static string? Option(List<string> options, string name)
    {
        var i = options.IndexOf(name);
        return i >= 0 && i + 1 < options.Count ? options[i + 1] : null;
    }
}
