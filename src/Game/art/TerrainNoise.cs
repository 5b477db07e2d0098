/*
 * Hashes whole-number grid points into repeatable heights and blends between them, so terrain
 * needs no stored table.
 */
namespace BusGame.Art;

/// <summary>Smooth value noise for rolling hills: repeatable for a seed, 0..1.</summary>
public static class TerrainNoise
{
    public static float Value(float x, float z, int seed)
    {
        // Floor rather than a plain cast keeps the fractions in 0..1 below zero: -0.3 gives cell
        // -1, fraction 0.7.
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        // The fade is flat at both ends, so slopes match across cell borders.
        float u = fx * fx * (3 - (2 * fx)), v = fz * fz * (3 - (2 * fz));
        float a = Hash(x0, z0, seed), b = Hash(x0 + 1, z0, seed), c = Hash(x0, z0 + 1, seed), d = Hash(x0 + 1, z0 + 1, seed);
        return a + ((b - a) * u) + ((c - a) * v) + ((a - b - c + d) * u * v);
    }

    /// <summary>Three octaves of <see cref="Value"/>, 0..1.</summary>
    public static float Hills(float x, float z, int seed) =>
        ((Value(x, z, seed) * 0.6f) + (Value(x * 2.1f, z * 2.1f, seed + 17) * 0.28f) + (Value(x * 4.3f, z * 4.3f, seed + 41) * 0.12f));

    public static float Hash(int x, int z, int seed)
    {
        // The products overflow int and must wrap, even in a checked build.
        unchecked
        {
            uint h = (uint)((x * 374761393) + (z * 668265263) + (seed * 1442695041));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // 24 bits fit a float exactly; both 0 and 1 can occur.
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
