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
    /// <summary>
    /// A compacting full collection, the large-object heap included, of the aggressive kind that also decommits the
    /// heap's free regions (a plain one kept 60 MB committed for 37 MB live), then the C heap trimmed.
    /// </summary>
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
    /// Keeps the C heap's big blocks (the driver's textures and vertex buffers, the physics world's arrays) in blocks of
    /// their own, given back whole when freed. By default the C library raises that limit each time such a block is
    /// freed, after which big blocks come from the shared heap and leave holes that stay resident; a level played from
    /// the menu, after the menu's and garage's uploads, peaked about 4 MB higher that way.
    /// </summary>
    public static void KeepBigBlocksApart()
    {
        if (OperatingSystem.IsLinux())
        {
            // M_MMAP_THRESHOLD; a fixed value also stops the trimming threshold from following it.
            MallOpt(-3, BigBlockBytes);

            // M_TRIM_THRESHOLD, which would stay at 128 KB: the software renderer takes and frees about a megabyte of
            // small blocks at the heap's top every frame, and trimming each time handed it back and faulted it in anew
            // (about 8 system calls and 300 page faults a frame). Loads trim the heap on purpose. Kept small, as what
            // stays at the top counts in resident memory: at 8 MB a level from the menu peaked 1.5-3 MB higher.
            MallOpt(-1, TopKeptBytes);
        }
    }

    /// <summary>The C library's own starting limit, held.</summary>
    private const int BigBlockBytes = 128 * 1024;

    /// <summary>Free room at the heap's top kept between frames rather than given back at each free.</summary>
    private const int TopKeptBytes = 2 * 1024 * 1024;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);
}
