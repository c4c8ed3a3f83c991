using System.Runtime;
using System.Runtime.InteropServices;

namespace Briarhall.Desktop;

/// <summary>
/// Gives memory back once a new scene has drawn. The last scene's pictures, video and pixel arrays are
/// garbage by then, much of it large; a quiet screen allocates too little to ever call for the full
/// collection that would reclaim it, so one is made here: a scene change is a pause the player expects.
/// The C library keeps freed native memory (decoders' buffers, the server's start-up) in its heap
/// until asked to trim it.
/// </summary>
internal static partial class MemoryReturn
{
    private static bool _noTrim;

    public static void AfterSceneChange()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (_noTrim)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: nothing to trim this way.
            _noTrim = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
