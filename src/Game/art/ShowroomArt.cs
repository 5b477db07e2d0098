using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The garage showroom's pictures: its polished floor, the lit name band round the turntable and the title poster.</summary>
public static class ShowroomArt
{
    private static readonly PictureCache<string> Pictures = new();

    public const int BandWidth = 2048;
    public const int BandHeight = 24;

    /// <summary>How often the name runs round the turntable, so one copy always faces the camera.</summary>
    public const int BandRepeats = 4;

    private static readonly PictureCache<string> Bands = new();

    /// <summary>Large dark tiles with bright seams and the long sheen of the ceiling's light strips on the polish.</summary>
    public static Picture Floor => Pictures.Get("showroom-floor", static name => PicturePainter.Paint(512, 512, name, p =>
    {
        p.Clear(new Color(44, 48, 60));
        for (int y = 0; y < 512; y += 64)
        {
            for (int x = 0; x < 512; x += 64)
            {
                bool odd = ((x + y) / 64) % 2 == 1;
                p.FillRect(x + 1, y + 1, 62, 62, odd ? new Color(50, 54, 68) : new Color(40, 44, 56));
            }
        }

        for (int i = 0; i <= 512; i += 64)
        {
            p.FillRect(i - 1, 0, 2, 512, new Color(84, 90, 108));
            p.FillRect(0, i - 1, 512, 2, new Color(84, 90, 108));
        }

        // Reflections of the three light strips, softest at their edges.
        foreach (float x in new[] { 205f, 256f, 307f })
        {
            for (int k = 0; k < 6; k++)
            {
                p.FillRect(x - 6 + k, 60, 12 - (2 * k), 392, new Color(220, 226, 240, 14));
            }
        }
    }));

    /// <summary>The name of a bus, lit white on a dark band, <see cref="BandRepeats"/> times round.</summary>
    public static Picture NameBand(string name)
    {
        string shown = name.ToUpperInvariant();
        return Bands.Get(shown, static shown => PicturePainter.Paint(BandWidth, BandHeight, "showroom-band-" + shown, p =>
        {
            p.Clear(new Color(20, 22, 30));
            p.FillRect(0, 0, BandWidth, 2, new Color(255, 176, 32));
            p.FillRect(0, BandHeight - 2, BandWidth, 2, new Color(255, 176, 32));
            float step = BandWidth / (float)BandRepeats;
            for (int k = 0; k < BandRepeats; k++)
            {
                PixelFont.DrawCentred(p, shown, (k + 0.5f) * step, BandHeight / 2f, step - 40, 3, Color.White);
                p.FillCircle(k * step, BandHeight / 2f, 3, new Color(255, 176, 32));
            }
        }));
    }

    /// <summary>The game's title over a bus on a hill road at sunset.</summary>
    public static Picture TitlePoster => Pictures.Get("showroom-poster", static name => PicturePainter.Paint(256, 360, name, p =>
    {
        p.VerticalGradient(new Color(250, 150, 70), new Color(120, 60, 120), 0, 260);
        p.FillCircle(128, 200, 60, new Color(255, 220, 140));
        p.FillPolygon(new[] { new Vector2(0, 250), new Vector2(70, 200), new Vector2(150, 240), new Vector2(256, 190), new Vector2(256, 360), new Vector2(0, 360) }, new Color(70, 50, 90));
        p.FillPolygon(new[] { new Vector2(0, 300), new Vector2(256, 270), new Vector2(256, 360), new Vector2(0, 360) }, new Color(40, 34, 60));

        // The bus: body, window band, wheels.
        p.FillRoundedRect(48, 248, 160, 44, 10, new Color(255, 196, 38));
        p.FillRect(60, 254, 128, 16, new Color(120, 170, 210));
        p.FillRect(48, 276, 160, 4, new Color(216, 64, 44));
        p.FillCircle(84, 294, 11, new Color(30, 30, 34));
        p.FillCircle(176, 294, 11, new Color(30, 30, 34));
        p.FillCircle(84, 294, 5, new Color(220, 220, 226));
        p.FillCircle(176, 294, 5, new Color(220, 220, 226));

        p.FillRect(0, 0, 256, 96, new Color(20, 20, 34, 150));
        PixelFont.DrawCentred(p, BrandArt.GameTitle, 128, 40, 236, 5, Color.White);
        PixelFont.DrawCentred(p, "Offroad & City", 128, 76, 200, 2, new Color(255, 200, 90));
    }));
}
