using System.Diagnostics.CodeAnalysis;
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
        : this(options, paths, options.Clock ?? new RealClock(), options.Backend ?? new HeadlessBackend(), new DebugLog(paths.StateFolder, options.Verbose))
    {
    }

    [MemberNotNull(nameof(Paths), nameof(Prefs), nameof(DeviceId), nameof(Resources), nameof(System), nameof(Speech), nameof(Calendar))]
    private void WireServices(HostOptions options, AppPaths paths)
    {
        Paths = paths;
        Prefs = new KeyValueStore(Path.Combine(Paths.DataFolder, "prefs.json"), Log);
        DeviceId = options.DeviceId ?? DeviceIdentity.Get(
            options.IdentityFolder ?? DeviceIdentity.DefaultFolder(), Log, options.DeviceIdSeed is { } seed ? () => seed(Paths.DataFolder) : null);
        var http = new HttpService(this, options.HttpHandler, options.HttpDeadlines, new DownloadCache(Path.Combine(paths.CacheFolder, "downloads")));
        AddService(http);
        Own(http);
        Resources = new ResourceStore(options.ResourceFolder ?? Path.Combine(AppContext.BaseDirectory, "resources"), Log);
        System = new SystemServices(Backend.System, Log, PostToMain);
        Speech = new SpeechEngine(options.Speech ?? new SpeechOptions(), Log, PostToMain);
        Own(Speech);
#pragma warning disable RS0030 // the host's calendar is the one place that reads the date
        Calendar = options.Calendar ?? (() => global::System.DateTime.Now);
#pragma warning restore RS0030
        var events = new EventSystem(this);
        AddService(events);
        AddFrameSystem(events);
        var overlays = new OverlayStack(this);
        AddService(overlays);
        AddFrameSystem(overlays);
        AddFrameSystem(new SceneDrawing(this));

        // An answer of the wrong form stops its task where it was read; that is expected.
        ExpectFault<AnswerFormatException>("answer format: ");
    }

    public AppPaths Paths { get; private set; }

    public KeyValueStore Prefs { get; private set; }

    public string DeviceId { get; private set; }

    public ResourceStore Resources { get; private set; }

    public SystemServices System { get; private set; }

    /// <summary>The desktop's speech engine, for reading lines aloud.</summary>
    public SpeechEngine Speech { get; private set; }

    public Func<DateTime> Calendar { get; private set; }
}
