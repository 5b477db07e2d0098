using System.Runtime;
using System.Runtime.InteropServices;

namespace BusGame.Desktop;

/// <summary>
/// Hands the memory a scene load left free back to the system. Building a level makes tens of megabytes of garbage
/// (merged batches, meshes before upload, the old scene); without this the runtime keeps that room committed and the C
/// heap keeps its free pages, so resident memory follows the biggest load seen so far instead of the scene in play.
/// </summary>
internal static partial class MemoryReturn
{
    /// <summary>A compacting full collection, the large-object heap included, then the C heap trimmed.</summary>
    public static void Now()
    {
        // Big arrays (terrain, batches, the physics tree) live in the large-object heap, which is not compacted unless
        // asked; its holes would otherwise stay committed between loads of different levels.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

        // The software renderer's and the physics world's freed buffers go back to the system, not only to the C
        // heap's free lists.
        if (OperatingSystem.IsLinux())
        {
            MallocTrim(0);
        }
    }

    /// <summary>
    /// Caps the C heap's arenas. The software renderer draws on a thread per core and glibc gives each its own arena,
    /// whose free pages no other thread reuses: with two, the window's level 7 held about 6 MB less at the same speed.
    /// Called before the window opens, so the renderer's threads find the cap in place.
    /// </summary>
    public static void LimitArenas()
    {
        if (OperatingSystem.IsLinux())
        {
            MallOpt(ArenaMax, 2);
        }
    }

    private const int ArenaMax = -8; // M_ARENA_MAX

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
