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
    // mallopt's parameter for the size from which the C library maps a block of its own.
    private const int MmapThreshold = -3;
    private static bool _noTrim;

    /// <summary>
    /// Before the window opens: blocks of 128 KiB and more (texture storage, decoders' buffers) get
    /// mappings of their own, given back whole when freed. By default the C library raises that size
    /// to the largest block freed so far, so after the first scene's pictures go, new ones of that size
    /// land in its heap, where freed space stays in use between blocks still held.
    /// </summary>
    public static void AtStart()
    {
        try
        {
            _ = MallOpt(MmapThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noTrim = true;
        }
    }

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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
