namespace Briarhall.Server.Hosting;

/// <summary>What the server learns when it starts: the address it is reached by.</summary>
internal sealed class ServerState(ServerSettings settings)
{
    public string BaseUrl { get; set; } = "";

    /// <summary>Why no seed was loaded at start (none in the content folder, or a damaged one); null when it was.</summary>
    public string? SeedProblem { get; set; }

    /// <summary>The database file found damaged while serving (the server then stops); null while it is sound.</summary>
    public string? DamagedDatabase { get; set; }

    /// <summary>The asset base URL handed to clients, from the settings, never from a request's Host header.</summary>
    public string AssetBaseUrl => (settings.PublicBaseUrl ?? BaseUrl).TrimEnd('/') + GameServer.AssetPath;
}
