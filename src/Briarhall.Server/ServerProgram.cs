/*
 * Runs one process from its arguments to an exit code. RunAsync hands "admin" calls to
 * AdminCommand; otherwise it takes its own launch options out of the arguments, loads and
 * validates the settings from the rest, starts the server and waits for it to shut down. With the
 * input option, a second thread runs StopWhenInputEnds, which asks that same server to stop and so
 * ends the wait. Exit code 2 means a bad log file or bad settings; ServerLaunch names the codes
 * for a failed start and a damaged database.
 */
using Briarhall.Platform.Services;
using Briarhall.Server.Admin;
using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server;

/// <summary>The standalone server, or the operator's command line when the first word is "admin".</summary>
internal static class ServerProgram
{
    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Length > 0 && args[0] == "admin")
        {
            return await AdminCommand.RunAsync(args[1..], Console.Out, Console.Error);
        }

        if (args.Any(a => a is "--help" or "-h"))
        {
            await Console.Out.WriteLineAsync(ServerSettingsLoader.Usage);
            return 0;
        }

        // Read before the settings load, which gets the arguments without this flag.
        var watchInput = args.Contains(ServerLaunch.UntilInputEnds);
        var logAt = Array.IndexOf(args, ServerLaunch.LogFile);
        // Holds the launcher's own output, since Console.Out may be redirected to the log below.
        var output = Console.Out;
        // As the last argument the option has no file name, so it is left in place and goes on to
        // the settings loader.
        if (logAt >= 0 && logAt + 1 < args.Length)
        {
            // Kept to a size, as the game's own log is: the older lines move to NAME.1 to NAME.3.
            RotatingLogFile log;
            try
            {
                log = new RotatingLogFile(args[logAt + 1]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                await Console.Error.WriteLineAsync("log file: " + e.Message);
                return 2;
            }

            if (!log.IsOpen)
            {
                await Console.Error.WriteLineAsync("log file: cannot be opened: " + args[logAt + 1]);
                return 2;
            }

            Console.SetOut(log);
            Console.SetError(log);
            // Cuts out the option and its value: with the option at index 1 of four arguments,
            // those at 0 and 3 remain.
            args = [.. args[..logAt], .. args[(logAt + 2)..]];
        }

        ServerSettings settings;
        try
        {
            settings = ServerSettingsLoader.Load([.. args.Where(a => a != ServerLaunch.UntilInputEnds)]);
            settings.Validate();
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            await Console.Error.WriteLineAsync("settings: " + e.Message);
            return 2;
        }

        RunningServer server;
        try
        {
            server = await GameServer.StartAsync(settings);
        }
        catch (DatabaseDamagedException e)
        {
            await Console.Error.WriteLineAsync(Damaged(e.Message + ": not opened, nothing changed", e.File));
            return ServerLaunch.DamagedDatabaseExit;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or Npgsql.NpgsqlException)
        {
            await Console.Error.WriteLineAsync("the server could not start: " + e.Message.ReplaceLineEndings(" "));
            return ServerLaunch.StartFailedExit;
        }

        await using var running = server;
        var ready = $"{ServerLaunch.ReadyLine}{server.BaseUrl} (API {server.ApiBaseUrl}, assets {server.AssetBaseUrl})";
        Console.WriteLine(ready);
        // With a log file the ready line went only there, so it is repeated on the first output
        // and flushed for whoever waits on it.
        if (!ReferenceEquals(output, Console.Out))
        {
            output.WriteLine(ready);
            output.Flush();
        }

        if (watchInput)
        {
            // A background thread, because a ReadLine still blocked on input must not keep the
            // process alive after shutdown.
            new Thread(() => StopWhenInputEnds(server)) { IsBackground = true, Name = "game input" }.Start();
        }

        await server.WaitForShutdownAsync();
        if (server.DamagedDatabase is { } damaged)
        {
            // Stops the server before reporting, so the restore advice is printed once serving has
            // ended.
            await running.StopAsync();
            await Console.Error.WriteLineAsync(Damaged("the database " + damaged + " was found damaged while serving: stopped", damaged));
            return ServerLaunch.DamagedDatabaseExit;
        }

        return 0;
    }

    private static string Damaged(string what, string file) =>
        $"{what}. Its last good copies are in {DatabaseCopies.BackupFolder(file)}; 'admin restore' puts the newest back and sets the damaged file aside.";

    private static void StopWhenInputEnds(RunningServer server)
    {
        string? line;
        // Null means the input closed; lines other than "stop", spaces around it aside, are read
        // and ignored.
        while ((line = Console.In.ReadLine()) is not null && line.Trim() != "stop")
        {
        }

        Console.WriteLine(line is null
            ? "the game that started this server went away without stopping it (it crashed or was killed): stopping"
            : "stopping: the game is closing");
        server.RequestStop();
    }
}
