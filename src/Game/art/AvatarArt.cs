/*
 * Paints ten driver portraits from a table of colours and a style number, using only flat shapes.
 * Callers ask for one portrait or all of them, and both routes go through a cache keyed by index,
 * whose factory runs the painting routine. That routine draws back to front, so the order of its
 * steps decides what hides what: backdrop, shoulders, rear hair, head, top hair, face, then
 * headwear and facial hair.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The profile avatars: round portraits of drivers, each with its own face, hair and headwear.</summary>
public static class AvatarArt
{
    /// <summary>
    /// Must equal the number of rows in Looks: a larger value would repeat faces through the modulo
    /// in Paint, a smaller one would leave rows out of All.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// Style picks the shapes in Paint's branches; Extra always colours the shoulders and, for
    /// styles 0, 5 and 9, the cap, glasses or ear cups too.
    /// </summary>
    private static readonly (Color Back, Color Skin, Color Hair, int Style, Color Extra)[] Looks =
    {
        (new Color(255, 196, 60), new Color(246, 204, 170), new Color(90, 56, 30), 0, new Color(40, 90, 200)),     // cap
        (new Color(98, 184, 240), new Color(222, 170, 130), new Color(30, 24, 20), 1, new Color(230, 60, 90)),     // long hair
        (new Color(126, 214, 140), new Color(160, 110, 76), new Color(20, 18, 18), 2, new Color(250, 250, 250)),   // short, beard
        (new Color(250, 130, 110), new Color(250, 216, 186), new Color(230, 170, 60), 3, new Color(80, 50, 150)),  // bun
        (new Color(176, 140, 240), new Color(120, 80, 56), new Color(16, 14, 14), 4, new Color(255, 200, 40)),     // curls
        (new Color(250, 220, 120), new Color(238, 190, 150), new Color(180, 70, 30), 5, new Color(30, 30, 36)),    // glasses
        (new Color(120, 210, 210), new Color(200, 150, 110), new Color(60, 60, 66), 6, new Color(210, 40, 40)),   // bus driver hat
        (new Color(244, 160, 200), new Color(252, 224, 200), new Color(120, 70, 40), 7, new Color(60, 170, 90)),  // pigtails
        (new Color(160, 200, 90), new Color(140, 96, 66), new Color(220, 220, 224), 8, new Color(90, 60, 40)),    // grey hair, moustache
        (new Color(90, 140, 230), new Color(230, 182, 140), new Color(40, 30, 24), 9, new Color(255, 140, 30)),   // headphones
    };

    /// <summary>
    /// The key is the index alone, so painting at more than one size would need the size in the key
    /// as well.
    /// </summary>
    private static readonly PictureCache<int> Cache = new();

    /// <summary>Avatar <paramref name="index"/> (0..<see cref="Count"/> - 1).</summary>
    public static Picture Get(int index) => Cache.Get(index, static index => Paint(index));

    public static Picture[] All() => Enumerable.Range(0, Count).Select(Get).ToArray();

    private static Picture Paint(int index, int size = 160) => PicturePainter.Paint(size, size, $"avatar-{index}", p =>
    {
        // The remainder wraps large indices, so 12 gives row 2, but a negative index stays
        // negative and throws.
        var (back, skin, hair, style, extra) = Looks[index % Looks.Length];
        // Coordinates below are on a 160-unit grid with y running down; s scales them to the
        // requested size and is 1 at the default.
        float s = size / 160f;
        float c = 80 * s;
        var dark = new Color(30, 30, 40);
        p.FillCircle(c, c, 78 * s, back);
        p.FillCircle(c, c, 70 * s, Color.Lerp(back, Color.White, 0.25f));

        // Shoulders and neck.
        p.FillEllipse(c, 150 * s, 52 * s, 34 * s, extra);
        // Spans y 100 to 124, bridging the gap between the chin at 114 and the top of the
        // shoulders at 116.
        p.FillRect(c - (11 * s), 100 * s, 22 * s, 24 * s, Color.Lerp(skin, dark, 0.12f));

        // Hair behind the head.
        if (style is 1 or 7)
        {
            // Reaches 40 units either side of the centre against the head's 34, so a strip stays
            // visible once the head covers the middle.
            p.FillRoundedRect(c - (40 * s), 48 * s, 80 * s, 72 * s, 30 * s, hair);
        }

        if (style == 7)
        {
            p.FillCircle(c - (44 * s), 88 * s, 13 * s, hair);
            p.FillCircle(c + (44 * s), 88 * s, 13 * s, hair);
        }

        if (style == 3)
        {
            p.FillCircle(c, 30 * s, 17 * s, hair);
        }

        // Head and ears.
        p.FillCircle(c - (34 * s), 80 * s, 8 * s, skin);
        p.FillCircle(c + (34 * s), 80 * s, 8 * s, skin);
        p.FillEllipse(c, 76 * s, 34 * s, 38 * s, skin);

        // Hair on top.
        switch (style)
        {
            case 2:
            case 6:
                p.FillEllipse(c, 48 * s, 32 * s, 14 * s, hair);
                break;
            case 4:
                for (int i = -3; i <= 3; i++)
                {
                    // Seven overlapping curls form an arc: the middle one sits at y 44, the outer
                    // ones (i = -3 and 3) at 50.
                    p.FillCircle(c + (i * 10 * s), 44 * s + (MathF.Abs(i) * 2 * s), 11 * s, hair);
                }

                break;
            case 8:
                p.FillEllipse(c, 46 * s, 30 * s, 10 * s, hair);
                break;
            default:
                p.FillEllipse(c, 50 * s, 35 * s, 18 * s, hair);
                break;
        }

        // Eyes, cheeks, smile.
        p.FillCircle(c - (12 * s), 76 * s, 4.2f * s, dark);
        p.FillCircle(c + (12 * s), 76 * s, 4.2f * s, dark);
        // Both glints sit one unit right of and above their pupils, hence the offsets 11 and 13
        // rather than a mirrored pair.
        p.FillCircle(c - (11 * s), 75 * s, 1.4f * s, Color.White);
        p.FillCircle(c + (13 * s), 75 * s, 1.4f * s, Color.White);
        p.FillCircle(c - (22 * s), 90 * s, 6 * s, new Color(240, 120, 120, 90));
        p.FillCircle(c + (22 * s), 90 * s, 6 * s, new Color(240, 120, 120, 90));
        p.Line(new Vector2(c - (10 * s), 96 * s), new Vector2(c, 100 * s), 3 * s, dark);
        p.Line(new Vector2(c, 100 * s), new Vector2(c + (10 * s), 96 * s), 3 * s, dark);

        switch (style)
        {
            case 0: // cap with a peak
                p.FillEllipse(c, 46 * s, 36 * s, 18 * s, extra);
                p.FillRoundedRect(c - (6 * s), 50 * s, 50 * s, 9 * s, 4 * s, Color.Lerp(extra, dark, 0.3f));
                break;
            case 2: // beard
                // Covers the smile drawn earlier, so the next line puts a mouth back in skin
                // colour.
                p.FillEllipse(c, 104 * s, 26 * s, 14 * s, hair);
                p.Line(new Vector2(c - (9 * s), 97 * s), new Vector2(c + (9 * s), 97 * s), 3 * s, skin);
                break;
            case 5: // glasses
                p.Ring(c - (12 * s), 76 * s, 10 * s, 3 * s, extra);
                p.Ring(c + (12 * s), 76 * s, 10 * s, 3 * s, extra);
                // Bridges the rings' inner edges, at 78 and 82 on the grid.
                p.Line(new Vector2(c - (2 * s), 76 * s), new Vector2(c + (2 * s), 76 * s), 3 * s, extra);
                break;
            case 6: // driver's hat with a badge
                p.FillRoundedRect(c - (38 * s), 30 * s, 76 * s, 24 * s, 8 * s, new Color(30, 50, 110));
                p.FillRoundedRect(c - (40 * s), 50 * s, 80 * s, 7 * s, 3 * s, dark);
                p.FillCircle(c, 41 * s, 6 * s, new Color(255, 200, 40));
                break;
            case 8: // moustache
                p.FillEllipse(c - (7 * s), 92 * s, 9 * s, 4 * s, hair);
                p.FillEllipse(c + (7 * s), 92 * s, 9 * s, 4 * s, hair);
                break;
            case 9: // headphones
                p.Ring(c, 74 * s, 40 * s, 6 * s, dark);
                // The cups come after the band to cover it where it passes the ears.
                p.FillRoundedRect(c - (46 * s), 66 * s, 14 * s, 26 * s, 6 * s, extra);
                p.FillRoundedRect(c + (32 * s), 66 * s, 14 * s, 26 * s, 6 * s, extra);
                break;
        }
    });
}
