/*
 * Stores a colour as four bytes; hex text is read in digit pairs, floats from 0 to 1 go through
 * ToByte, and tints and blends work channel by channel, alpha included.
 */
namespace BusGame.Engine.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Gray = new(128, 128, 128);
    public static readonly Color Red = new(230, 57, 70);
    public static readonly Color Green = new(46, 196, 96);
    public static readonly Color Blue = new(40, 120, 230);
    public static readonly Color Yellow = new(255, 205, 40);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8)
        {
            throw new FormatException($"Not a colour: '{hex}'.");
        }

        // Reads the two hex digits starting at i: "#FF8000" gives 255, 128 and 0, and alpha 255
        // because six digits carry none.
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return new Color(P(0), P(2), P(4), h.Length == 8 ? P(6) : (byte)255);
    }

    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public Color WithAlpha(byte a) => this with { A = a };

    public Color WithAlpha(float a) => this with { A = ToByte(a) };

    /// <summary>Multiplies the channels (tinting).</summary>
    public Color Multiply(Color other) => new(
        (byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));

    public static Color Lerp(Color a, Color b, float t)
    {
        // With t held in 0 to 1 each channel stays between its two ends and fits a byte; the casts
        // drop the fraction, so 0 to 255 at 0.5 gives 127.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + ((b.R - a.R) * t)),
            (byte)(a.G + ((b.G - a.G) * t)),
            (byte)(a.B + ((b.B - a.B) * t)),
            (byte)(a.A + ((b.A - a.A) * t)));
    }

    /// <summary>
    /// Clamps as an int before narrowing; otherwise 1.2 would become 306 and wrap to 50 instead of
    /// stopping at 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
