using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The destination sign over a bus's windscreen: amber dot-matrix letters on black, one picture per text.</summary>
public static class BusSignArt
{
    public const int Width = 320;
    public const int Height = 40;
    private static readonly PictureCache<string> Cache = new();
    private static readonly Color Lit = new(255, 178, 40);

    public static Picture Sign(string text)
    {
        string shown = text.Trim().ToUpperInvariant();
        return Cache.Get(shown, static shown => PicturePainter.Paint(Width, Height, "bus-sign-" + shown, p =>
        {
            p.Clear(new Color(14, 12, 10));
            PixelFont.DrawCentred(p, shown, Width / 2f, Height / 2f, Width - 16, 4, Lit, round: true);
        }));
    }
}
