using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Json;
using Briarhall.Platform.Net;
using Briarhall.Platform.Services;
using Briarhall.Platform.Storage;
using Briarhall.Platform.UI;

namespace Briarhall.Platform.Engine;

/// <summary>
/// The services a host carries, made and wired here, apart from the frame loop: storage, the
/// device identifier, HTTP, resources, the desktop services, the event system and the scene
/// renderer (as frame systems), and the answers of the wrong form as an expected outcome.
/// </summary>
public sealed partial class GameHost
{
    public GameHost(HostOptions? options = null)
        : this(options ??= new HostOptions(), new AppPaths(options.DataFolder, options.StateFolder, options.CacheFolder))
    {
    }

    private GameHost(HostOptions options, AppPaths paths)
        : this(options.Clock ?? new RealClock(), options.Backend ?? new HeadlessBackend(), new DebugLog(paths.StateFolder, options.Verbose))
    {
        Paths = paths;
        Prefs = new KeyValueStore(Path.Combine(Paths.DataFolder, "prefs.json"), Log);
        DeviceId = options.DeviceId ?? DeviceIdentity.Get(
            options.IdentityFolder ?? DeviceIdentity.DefaultFolder(), Log, options.DeviceIdSeed is { } seed ? () => seed(Paths.DataFolder) : null);
        Http = new HttpService(this, options.HttpHandler, options.HttpDeadlines, new DownloadCache(Path.Combine(paths.CacheFolder, "downloads")));
        Own(Http);
        Resources = new ResourceStore(options.ResourceFolder ?? Path.Combine(AppContext.BaseDirectory, "resources"), Log);
        System = new SystemServices(Backend.System, Log, PostToMain);
        Speech = new SpeechEngine(options.Speech ?? new SpeechOptions(), Log, PostToMain);
        Own(Speech);
#pragma warning disable RS0030 // the host's calendar is the one place that reads the date
        Calendar = options.Calendar ?? (() => global::System.DateTime.Now);
#pragma warning restore RS0030
        Events = new EventSystem(this);
        AddFrameSystem(Events);
        Overlays = new OverlayStack(this);
        AddFrameSystem(Overlays);
        AddFrameSystem(new SceneDrawing(this));

        // An answer of the wrong form stops its task where it was read; that is expected.
        ExpectFault<AnswerFormatException>("answer format: ");
    }

    public AppPaths Paths { get; }

    public KeyValueStore Prefs { get; }

    public string DeviceId { get; }

    public HttpService Http { get; }

    public ResourceStore Resources { get; }

    public SystemServices System { get; }

    /// <summary>The desktop's speech engine, for reading lines aloud.</summary>
    public SpeechEngine Speech { get; }

    public EventSystem Events { get; }

    /// <summary>The overlays shown and the back key.</summary>
    public OverlayStack Overlays { get; }

    public Func<DateTime> Calendar { get; }
}
