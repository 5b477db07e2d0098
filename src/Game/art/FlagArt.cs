/*
 * Paints country flags in code and hands them out by number, where the number is the flag's
 * position in the name list. A request goes through a cache keyed by that number, and the painting
 * routine runs when the cache needs the picture. That routine picks a layout by number, built from
 * stripes, a Nordic cross or separate shapes, then lays one gradient over the result. Names and
 * painting cases are tied only by their order, so they have to change together.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The country flags of the profile, painted at 3:2 with rounded corners.</summary>
public static class FlagArt
{
    /// <summary>
    /// The position is the key: index 4 is Sweden here and case 4 paints it. Inserting or
    /// reordering names without moving the cases would mislabel flags.
    /// </summary>
    public static readonly string[] Names =
    {
        "Germany", "France", "Italy", "Japan", "Sweden", "Brazil", "Ukraine", "Netherlands", "Ireland", "Turkey", "Bangladesh", "Switzerland", "Nigeria", "Norway",
    };

    public static int Count => Names.Length;

    private static readonly PictureCache<int> Cache = new();

    public static Picture Get(int index) => Cache.Get(index, static index => Paint(index));

    public static Picture[] All() => Enumerable.Range(0, Count).Select(Get).ToArray();

    /// <summary>
    /// Stripes scale with w and h, but the crosses and emblems use pixel offsets laid out for 150
    /// by 100, and the cache key carries no size.
    /// </summary>
    private static Picture Paint(int index, int w = 150, int h = 100) => PicturePainter.Paint(w, h, $"flag-{index}", p =>
    {
        var white = new Color(250, 250, 250);
        var red = new Color(220, 36, 48);
        void Rows(params Color[] colors)
        {
            for (int i = 0; i < colors.Length; i++)
            {
                // The extra pixel hides seams at fractional edges: three rows start at 0, 33.3 and
                // 66.7 and are 34.3 high, so each later row covers the overlap.
                p.FillRect(0, h * i / (float)colors.Length, w, (h / (float)colors.Length) + 1, colors[i]);
            }
        }

        void Columns(params Color[] colors)
        {
            for (int i = 0; i < colors.Length; i++)
            {
                p.FillRect(w * i / (float)colors.Length, 0, (w / (float)colors.Length) + 1, h, colors[i]);
            }
        }

        void NordicCross(Color back, Color cross, Color? inner = null)
        {
            p.Clear(back);
            p.FillRect(0, (h / 2f) - 12, w, 24, cross);
            // The upright spans x 38 to 62, centred on 50, a third of the way across; the inner
            // bar at 44 to 56 leaves a 6 pixel border.
            p.FillRect(38, 0, 24, h, cross);
            if (inner is { } i)
            {
                p.FillRect(0, (h / 2f) - 6, w, 12, i);
                p.FillRect(44, 0, 12, h, i);
            }
        }

        switch (index)
        {
            case 0:
                Rows(new Color(24, 24, 24), new Color(220, 0, 0), new Color(255, 204, 0));
                break;
            case 1:
                Columns(new Color(0, 60, 160), white, red);
                break;
            case 2:
                Columns(new Color(0, 146, 70), white, new Color(206, 43, 55));
                break;
            case 3:
                p.Clear(white);
                p.FillCircle(w / 2f, h / 2f, 30, new Color(190, 0, 40));
                break;
            case 4:
                NordicCross(new Color(0, 106, 167), new Color(254, 204, 0));
                break;
            case 5:
                p.Clear(new Color(0, 156, 59));
                p.FillPolygon(new[] { new Vector2(w / 2f, 10), new Vector2(w - 14, h / 2f), new Vector2(w / 2f, h - 10), new Vector2(14, h / 2f) }, new Color(255, 223, 0));
                p.FillCircle(w / 2f, h / 2f, 22, new Color(0, 39, 118));
                p.Line(new Vector2((w / 2f) - 21, (h / 2f) - 4), new Vector2((w / 2f) + 21, (h / 2f) + 4), 4, white);
                break;
            case 6:
                Rows(new Color(0, 87, 183), new Color(255, 215, 0));
                break;
            case 7:
                Rows(new Color(174, 28, 40), white, new Color(33, 70, 139));
                break;
            case 8:
                Columns(new Color(22, 155, 98), white, new Color(255, 136, 62));
                break;
            case 9:
                p.Clear(new Color(227, 10, 23));
                p.FillCircle(58, h / 2f, 25, white);
                // A background-coloured disc cuts the white one into a crescent: white spans x 33
                // to 83, this one 45 to 85, so 12 pixels stay on the left. The star overlaps this
                // disc and must follow it.
                p.FillCircle(65, h / 2f, 20, new Color(227, 10, 23));
                Star(p, new Vector2(92, h / 2f), 12, white);
                break;
            case 10:
                p.Clear(new Color(0, 106, 78));
                p.FillCircle(66, h / 2f, 28, new Color(244, 42, 65));
                break;
            case 11:
                p.Clear(new Color(218, 41, 28));
                p.FillRect((w / 2f) - 9, (h / 2f) - 30, 18, 60, white);
                p.FillRect((w / 2f) - 30, (h / 2f) - 9, 60, 18, white);
                break;
            case 12:
                Columns(new Color(0, 135, 81), white, new Color(0, 135, 81));
                break;
            // Index 13, Norway, lands here, as does a number without a case of its own.
            default:
                NordicCross(new Color(186, 12, 47), white, new Color(0, 32, 91));
                break;
        }

        // A soft sheen, so the flags look like cloth rather than paint.
        p.VerticalGradient(new Color(255, 255, 255, 40), new Color(0, 0, 0, 30));
    });

    private static void Star(PicturePainter p, Vector2 centre, float r, Color color)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top, since y grows downward, and turns 36 degrees a step, alternating
            // outer and inner points.
            float a = (-MathF.PI / 2) + (i * MathF.PI / 5);
            float radius = i % 2 == 0 ? r : r * 0.42f;
            points[i] = centre + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }

        p.FillPolygon(points, color);
    }
}
