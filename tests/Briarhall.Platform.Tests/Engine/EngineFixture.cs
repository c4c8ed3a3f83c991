/*
 * Gives the engine tests a host without a window and a component that records its own life cycle.
 * A test makes an EngineFixture, registers and loads scenes on Host, moves time with Frames and
 * disposes the fixture at the end. The clock is a manual one at 60 frames a second, so a number of
 * frames fixes the time passed: 30 frames are 0.5 s.
 */
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.Tests.Engine;

/// <summary>A headless host at 60 frames a second in a temporary data folder.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        Folder = Directory.CreateTempSubdirectory("briarhall-engine-").FullName;
        Backend = new HeadlessBackend();
        Host = new GameHost(new HostOptions { DataFolder = Folder, Clock = new ManualClock(60), Backend = Backend, DeviceId = "test-device" });
    }

    public string Folder { get; }

    public HeadlessBackend Backend { get; }

    public GameHost Host { get; }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Host.RunFrame();
        }
    }

    public void Dispose()
    {
        // The host is disposed before its folder is deleted, since on Windows a file still open
        // there would make the delete fail.
        Host.Dispose();
        Directory.Delete(Folder, true);
    }
}

/// <summary>Writes every life-cycle call to a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Probes given the same list write into one sequence, which shows their order relative to each
    /// other. Left unset, each has its own list.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "";

    protected internal override void Awake() => Journal.Add(Tag + ".Awake");

    protected internal override void OnEnable() => Journal.Add(Tag + ".OnEnable");

    protected internal override void Start() => Journal.Add(Tag + ".Start");

    protected internal override void Update() => Journal.Add(Tag + ".Update");

    protected internal override void LateUpdate() => Journal.Add(Tag + ".LateUpdate");

    protected internal override void OnDisable() => Journal.Add(Tag + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");
}
