using Briarhall.Platform.Backend;

namespace Briarhall.Platform.Engine;

/// <summary>What a host is made of; everything has a default suitable for the embedded local game.</summary>
public sealed class HostOptions
{
    /// <summary>The app's private data folder; defaults to the XDG data home.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Where the log is kept; defaults to the XDG state home, or to the data folder when one is given.</summary>
    public string? StateFolder { get; init; }

    /// <summary>Where downloads are kept to be used again; defaults to the XDG cache home, or to the data folder's "cache".</summary>
    public string? CacheFolder { get; init; }

    /// <summary>The folder of app resources (interface pictures, motion clips, models, the intro video).</summary>
    public string? ResourceFolder { get; init; }

    public IFrameClock? Clock { get; init; }

    public IBackend? Backend { get; init; }

    /// <summary>Write debug log lines to the console too.</summary>
    public bool Verbose { get; init; }

    /// <summary>Replaces the machine-derived device identifier (tests, several players on one machine).</summary>
    public string? DeviceId { get; init; }

    /// <summary>Where the device identifier is kept; defaults to the XDG configuration home's "briarhall".</summary>
    public string? IdentityFolder { get; init; }

    /// <summary>The account id the game already keeps in this data folder, to seed a device identifier made for the first time.</summary>
    public Func<string, string?>? DeviceIdSeed { get; init; }

    /// <summary>The HTTP stack; tests inject faults a real network cannot produce on demand.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>How long a request waits for its connection, its answer and each piece of a download.</summary>
    public Net.HttpDeadlines? HttpDeadlines { get; init; }

    /// <summary>How the desktop's speech engine is run (read aloud); defaults to espeak-ng on the PATH, through the sound card.</summary>
    public Services.SpeechOptions? Speech { get; init; }

    /// <summary>Today's date for calendar rules ("don't show again today"); defaults to the local date.</summary>
    public Func<DateTime>? Calendar { get; init; }
}
