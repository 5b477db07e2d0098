/*
 * Paints the logo emblem, the menu landscape and a soft glow, and holds the brand texts. The
 * emblem and landscape are laid out in fixed design units, 256 square and 960 by 540, then scaled
 * to the requested size. Landscape works from far to near, from sky through hills, road and trees
 * to the coach, so nearer things cover farther ones. Its helpers draw into the painter they are
 * given; Bus is public, so other art can place the same coach. Glow instead computes each pixel
 * from its distance to the centre.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The studio's logo, the game's title art and the menu backdrop, painted at start-up.</summary>
public static class BrandArt
{
    public const string StudioName = "TARNWICK";
    public const string StudioTagline = "G A M E S";
    public const string GameTitle = "BUS TRAIL";
    public const string GameSubtitle = "Offroad & City Driver";

    private static readonly Color Sunset = new(255, 170, 92);
    private static readonly Color SkyTop = new(52, 118, 212);
    private static readonly Color SkyLow = new(170, 214, 246);

    /// <summary>The studio emblem: a steering wheel over a mountain, in a rounded badge.</summary>
    public static Picture LogoEmblem(int size = 256) => PicturePainter.Paint(size, size, "logo-emblem", p =>
    {
        float s = size / 256f;
        p.FillCircle(128 * s, 128 * s, 124 * s, new Color(255, 176, 32));
        // This disc is 14 units smaller in radius than the one beneath, which leaves the amber rim
        // of the badge.
        p.FillCircle(128 * s, 128 * s, 110 * s, new Color(28, 36, 58));
        p.FillPolygon(new[] { V(40, 190, s), V(104, 92, s), V(132, 132, s), V(160, 104, s), V(216, 190, s) }, new Color(70, 150, 120));
        // The snow cap shares the peak at (104, 92) with the mountain, so the two must move
        // together.
        p.FillPolygon(new[] { V(104, 92, s), V(90, 114, s), V(108, 110, s), V(118, 118, s) }, new Color(240, 244, 250));
        p.Ring(128 * s, 128 * s, 70 * s, 14 * s, new Color(255, 255, 255));
        p.FillCircle(128 * s, 128 * s, 16 * s, new Color(255, 255, 255));
        p.Line(V(128, 128, s), V(66, 140, s), 12 * s, new Color(255, 255, 255));
        p.Line(V(128, 128, s), V(190, 140, s), 12 * s, new Color(255, 255, 255));
        p.Line(V(128, 128, s), V(128, 196, s), 12 * s, new Color(255, 255, 255));
    });

    /// <summary>A sunny landscape with rolling hills, a winding road and a bus: the splash and menu backdrop.</summary>
    public static Picture Landscape(int width = 960, int height = 540, bool dusk = false) => PicturePainter.Paint(width, height, dusk ? "landscape-dusk" : "landscape", p =>
    {
        // Positions stretch separately across and down, while the sun, clouds, trees and coach
        // take their size from sy alone and keep their proportions at other aspect ratios.
        float sx = width / 960f, sy = height / 540f;
        p.VerticalGradient(dusk ? new Color(64, 60, 130) : SkyTop, dusk ? Sunset : SkyLow, 0, 330 * sy);
        p.FillCircle(760 * sx, 120 * sy, 54 * sy, dusk ? new Color(255, 214, 120) : new Color(255, 244, 190));
        Cloud(p, 180 * sx, 90 * sy, sy);
        Cloud(p, 520 * sx, 60 * sy, sy * 0.8f);
        // Dividing the frequency by sx keeps the same number of waves at any width: at 1920, x
        // doubles and the frequency halves.
        Hill(p, width, height, 300 * sy, 70 * sy, 0.006f / sx, 0.7f, new Color(96, 150, 190));
        Hill(p, width, height, 340 * sy, 60 * sy, 0.009f / sx, 2.1f, new Color(92, 170, 96));
        Hill(p, width, height, 400 * sy, 50 * sy, 0.012f / sx, 4.0f, new Color(70, 150, 72));
        // The outline runs down the left edge and back up the right one, so the polygon does not
        // cross itself. Both loops must use the same centre line.
        var road = new List<Vector2>();
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            float y = (380 + (160 * t)) * sy;
            float x = (480 + (MathF.Sin(t * 3.2f) * 160 * (1 - (t * 0.4f)))) * sx;
            // Half the road's width grows from 12 units at y 380 to 182 at y 540, which gives the
            // perspective.
            road.Add(new Vector2(x - ((12 + (170 * t)) * sx), y));
        }

        for (int i = 40; i >= 0; i--)
        {
            float t = i / 40f;
            float y = (380 + (160 * t)) * sy;
            float x = (480 + (MathF.Sin(t * 3.2f) * 160 * (1 - (t * 0.4f)))) * sx;
            road.Add(new Vector2(x + ((12 + (170 * t)) * sx), y));
        }

        p.FillPolygon(road, new Color(196, 160, 112));
        for (int i = 0; i < 9; i++)
        {
            float x = (60 + (i * 108)) * sx;
            float y = (410 + ((i % 3) * 30)) * sy;
            // Keeps trees off the middle, where the road runs: i = 3, 4 and 5 give x 384, 492 and
            // 600, all within 150 of 480, so six of the nine are drawn.
            if (MathF.Abs(x - (480 * sx)) > 150 * sx)
            {
                Tree(p, x, y, sy * (0.8f + ((i % 2) * 0.3f)));
            }
        }

        Bus(p, 790 * sx, 420 * sy, 1.2f * sy);
    });

    /// <summary>A soft round glow that fades to nothing at its edge.</summary>
    public static Picture Glow(int size, Color color) => PicturePainter.Paint(size, size, "glow", p =>
    {
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The half-pixel shift measures from pixel centres. The distance is 1 at the
                // circle's edge and more in the corners, where the clamp below gives 0.
                float d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r))) / r;
                float a = Math.Clamp(1 - d, 0, 1);
                // This smooth curve is flat at both ends, so no rim shows: a = 0.25 gives about
                // 0.16 and a = 0.5 gives 0.5.
                p.Blend(x, y, color, a * a * (3 - (2 * a)));
            }
        }
    });

    private static Vector2 V(float x, float y, float s) => new(x * s, y * s);

    private static void Cloud(PicturePainter p, float x, float y, float s)
    {
        var white = new Color(255, 255, 255, 235);
        p.FillEllipse(x, y, 70 * s, 26 * s, white);
        p.FillEllipse(x - (40 * s), y + (6 * s), 44 * s, 20 * s, white);
        p.FillEllipse(x + (30 * s), y - (14 * s), 40 * s, 24 * s, white);
    }

    private static void Hill(PicturePainter p, int width, int height, float baseY, float amplitude, float frequency, float phase, Color color)
    {
        // The outline starts and ends in the bottom corners, so the hill fills everything below
        // its crest.
        var pts = new List<Vector2> { new(0, height) };
        for (int x = 0; x <= width; x += 8)
        {
            // The sine is mapped to 0..1, so the crest stays between baseY - amplitude and baseY.
            pts.Add(new Vector2(x, baseY - (amplitude * (0.5f + (0.5f * MathF.Sin((x * frequency) + phase))))));
        }

        pts.Add(new Vector2(width, height));
        p.FillPolygon(pts, color);
    }

    private static void Tree(PicturePainter p, float x, float y, float s)
    {
        // y is near the tree's foot: the trunk ends 12 units below it, and the foliage painted
        // next covers the trunk's top.
        p.FillRect(x - (4 * s), y - (10 * s), 8 * s, 22 * s, new Color(110, 76, 46));
        p.FillPolygon(new[] { new Vector2(x, y - (70 * s)), new Vector2(x - (26 * s), y - (4 * s)), new Vector2(x + (26 * s), y - (4 * s)) }, new Color(38, 110, 60));
        p.FillPolygon(new[] { new Vector2(x, y - (88 * s)), new Vector2(x - (20 * s), y - (40 * s)), new Vector2(x + (20 * s), y - (40 * s)) }, new Color(48, 130, 70));
    }

    /// <summary>A side view of the game's yellow coach.</summary>
    public static void Bus(PicturePainter p, float x, float y, float s)
    {
        p.FillEllipse(x, y + (36 * s), 120 * s, 10 * s, new Color(0, 0, 0, 60));
        p.FillRoundedRect(x - (110 * s), y - (40 * s), 220 * s, 70 * s, 14 * s, new Color(255, 190, 30));
        p.FillRect(x - (110 * s), y + (6 * s), 220 * s, 10 * s, new Color(220, 80, 40));
        for (int i = 0; i < 5; i++)
        {
            // Windows start every 36 units from x - 96 to x + 48, leaving room for the front pane
            // at x + 84. The coach faces right.
            p.FillRoundedRect(x - ((96 - (i * 36)) * s), y - (32 * s), 28 * s, 24 * s, 4 * s, new Color(120, 190, 235));
        }

        p.FillRoundedRect(x + (84 * s), y - (32 * s), 22 * s, 44 * s, 4 * s, new Color(90, 160, 215));
        foreach (float wx in new[] { -66f, 62f })
        {
            p.FillCircle(x + (wx * s), y + (30 * s), 17 * s, new Color(34, 34, 38));
            p.FillCircle(x + (wx * s), y + (30 * s), 7 * s, new Color(190, 190, 196));
        }

        p.FillCircle(x + (106 * s), y + (12 * s), 5 * s, new Color(255, 250, 200));
    }
}
