using System.Runtime.InteropServices;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>
/// GL calls Raylib does not wrap, taken from Raylib's own GL loader: its library exports the loader's function
/// pointers, filled in when the window opens. Where a library does not export them, each call says it cannot be made
/// and the caller does without.
/// </summary>
internal static unsafe class GlFunctions
{
    private const uint Triangles = 0x0004, UnsignedShort = 0x1403;

    private static readonly nint MultiDrawSlot = Slot("glad_glMultiDrawElements");
    private static readonly nint FlushSlot = Slot("glad_glFlush");

    /// <summary>
    /// Draws runs (first index, count) of the bound vertex array's 16-bit indices as triangles in one call; false,
    /// having drawn nothing, when the GL's multi-draw cannot be reached.
    /// </summary>
    public static bool MultiDrawTriangles(ReadOnlySpan<(int First, int Count)> runs)
    {
        var draw = (delegate* unmanaged<uint, int*, uint, nint*, int, void>)Resolve(MultiDrawSlot);
        if (draw == null)
        {
            return false;
        }

        const int Chunk = 64;
        int* counts = stackalloc int[Chunk];
        nint* offsets = stackalloc nint[Chunk];
        for (int start = 0; start < runs.Length; start += Chunk)
        {
            int n = Math.Min(Chunk, runs.Length - start);
            for (int i = 0; i < n; i++)
            {
                counts[i] = runs[start + i].Count;
                offsets[i] = runs[start + i].First * sizeof(ushort);
            }

            draw(Triangles, counts, UnsignedShort, offsets, n);
        }

        return true;
    }

    /// <summary>Hands the GL what it was given so far: a software GL starts painting it then, on its own threads.</summary>
    public static void Flush()
    {
        var flush = (delegate* unmanaged<void>)Resolve(FlushSlot);
        if (flush != null)
        {
            flush();
        }
    }

    private static nint Resolve(nint slot) => slot == 0 ? 0 : *(nint*)slot;

    private static nint Slot(string name)
    {
        foreach (var library in new[] { "raylib", "libraylib.so", "libraylib" })
        {
            if (NativeLibrary.TryLoad(library, typeof(Raylib).Assembly, null, out var handle) && NativeLibrary.TryGetExport(handle, name, out var slot))
            {
                return slot;
            }
        }

        return 0;
    }
}
