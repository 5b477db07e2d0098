/*
 * Hands out one Material for each combination of colour, glow and unlit flag, made at first
 * request and then kept.
 */
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>One shared material per look, so that identical surfaces draw from one batch.</summary>
public static class MaterialLibrary
{
    private static readonly Dictionary<(Color Color, Color Emissive, bool Unlit), Material> Cache = new();

    public static Material Get(Color color) => Get(color, Color.Black, false);

    public static Material Glowing(Color color, Color glow) => Get(color, glow, false);

    public static Material Unlit(Color color) => Get(color, Color.Black, true);

    /// <summary>
    /// Callers asking for equal values share one object, so changing a returned material changes
    /// every surface that uses it.
    /// </summary>
    public static Material Get(Color color, Color emissive, bool unlit)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((color, emissive, unlit), out var m))
            {
                m = new Material(color) { Emissive = emissive, Unlit = unlit };
                Cache[(color, emissive, unlit)] = m;
            }

            return m;
        }
    }
}
