using Briarhall.Server.Admin;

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

        ServerSettings settings;
        try
        {
            settings = ServerSettingsLoader.Load(args);
            settings.Validate();
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            await Console.Error.WriteLineAsync("settings: " + e.Message);
            return 2;
        }

        await using var server = await GameServer.StartAsync(settings);
        Console.WriteLine($"Briarhall server at {server.BaseUrl} (API {server.ApiBaseUrl}, assets {server.AssetBaseUrl})");
        await server.WaitForShutdownAsync();
        return 0;
    }
}
