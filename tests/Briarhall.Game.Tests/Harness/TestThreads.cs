using System.Runtime.CompilerServices;

namespace Briarhall.Game.Tests.Harness;

internal static class TestThreads
{
    // Test classes run side by side, and each blocks its thread while it settles the answers that
    // the loopback servers and the HTTP client produce on pool threads. Without spare pool threads
    // up front, the pool only grows by about one thread a second and the answers queue behind it.
    [ModuleInitializer]
    internal static void Init() => ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 4), Math.Max(64, Environment.ProcessorCount * 4));
}
