/*
 * Paints the menu icons on a 96 by 96 grid, each on first need, and keeps them in a cache keyed by
 * name. Each property passes its name and a painting delegate to one shared routine, which creates
 * the picture, runs the delegate and marks the picture as touched. Shapes go through the painter,
 * but holes are cleared directly in the picture, which the hole routine finds in a static field
 * set only while painting runs. Later shapes cover earlier ones, so the order of drawing calls
 * within an icon matters.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The menu's icons, painted once: light shapes on a clear background, tinted by the image that shows them.</summary>
public static class IconArt
{
    private const int Size = 96;
    private static readonly PictureCache<string> Cache = new();
    private static readonly Color W = Color.White;
    /// <summary>
    /// The picture Punch writes to, set just around the paint call in Get. A paint delegate must
    /// not ask for another icon, as that would replace this value and leave later punches without
    /// their target.
    /// </summary>
    private static Picture? _painting;

    public static Picture Coin => Get("coin", p =>
    {
        p.FillCircle(48, 48, 44, new Color(214, 140, 10));
        p.FillCircle(48, 46, 40, new Color(255, 200, 40));
        p.Ring(48, 46, 30, 4, new Color(230, 160, 20));
        p.FillRoundedRect(42, 26, 12, 40, 5, new Color(230, 160, 20));
        p.FillCircle(36, 32, 6, new Color(255, 240, 180, 200));
    });

    public static Picture Gear => Get("gear", p =>
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth sit 45 degrees apart and run from radius 20 to 38. The disc of radius 30 then
            // buries their inner ends, leaving the tips showing.
            p.Line(new Vector2(48, 48) + (d * 20), new Vector2(48, 48) + (d * 38), 16, W);
        }

        p.FillCircle(48, 48, 30, W);
        // The hub hole comes last, because the disc would fill it again.
        Punch(p, 48, 48, 12);
    });

    public static Picture Power => Get("power", p =>
    {
        p.Ring(48, 52, 30, 10, W);
        // Opens the top of the ring: the ellipse reaches x 32 to 64 and y -2 to 42, while the
        // ring's top is near y 22. The upright stroke must follow, or it would be cleared too.
        Punch(p, 48, 20, 16, 22);
        p.Line(new Vector2(48, 14), new Vector2(48, 50), 11, W);
    });

    public static Picture Gift => Get("gift", p =>
    {
        p.FillRoundedRect(14, 42, 68, 44, 6, W);
        p.FillRoundedRect(10, 28, 76, 18, 5, W);
        p.FillRect(42, 28, 12, 58, new Color(230, 60, 80));
        p.FillEllipse(36, 22, 14, 9, W);
        p.FillEllipse(60, 22, 14, 9, W);
    });

    public static Picture Play => Get("play", p =>
        p.FillPolygon(new[] { new Vector2(28, 16), new Vector2(82, 48), new Vector2(28, 80) }, W));

    public static Picture ArrowLeft => Get("arrow-left", p => Chevron(p, -1));

    public static Picture ArrowRight => Get("arrow-right", p => Chevron(p, 1));

    public static Picture Lock => Get("lock", p =>
    {
        p.Ring(48, 38, 20, 9, W);
        // The body starts at y 42 and hides the lower part of the ring, so what remains above
        // reads as the shackle.
        p.FillRoundedRect(18, 42, 60, 44, 8, W);
        p.FillCircle(48, 60, 7, new Color(40, 40, 50));
        p.FillRect(45, 60, 6, 14, new Color(40, 40, 50));
    });

    public static Picture Video => Get("video", p =>
    {
        p.FillRoundedRect(8, 18, 80, 60, 12, W);
        p.FillPolygon(new[] { new Vector2(38, 32), new Vector2(64, 48), new Vector2(38, 64) }, new Color(230, 60, 60));
    });

    public static Picture Star => Get("star", p =>
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-MathF.PI / 2) + (i * MathF.PI / 5);
            float r = i % 2 == 0 ? 44 : 19;
            // The centre is at 52, not 48, because a five-pointed star reaches further up than
            // down: its tip is at y 8 and its lower points near 87.6, which leaves about 8 pixels
            // at both ends.
            pts[i] = new Vector2(48 + (MathF.Cos(a) * r), 52 + (MathF.Sin(a) * r));
        }

        p.FillPolygon(pts, W);
    });

    public static Picture Shield => Get("shield", p =>
    {
        p.FillPolygon(new[] { new Vector2(48, 8), new Vector2(84, 20), new Vector2(80, 56), new Vector2(48, 90), new Vector2(16, 56), new Vector2(12, 20) }, W);
        p.Line(new Vector2(32, 48), new Vector2(44, 60), 8, new Color(52, 186, 98));
        p.Line(new Vector2(44, 60), new Vector2(66, 34), 8, new Color(52, 186, 98));
    });

    public static Picture Games => Get("games", p =>
    {
        p.FillRoundedRect(10, 10, 34, 34, 8, W);
        p.FillRoundedRect(52, 10, 34, 34, 8, W);
        p.FillRoundedRect(10, 52, 34, 34, 8, W);
        p.FillRoundedRect(52, 52, 34, 34, 8, W);
    });

    public static Picture SteeringWheel => Get("steering", p =>
    {
        p.Ring(48, 48, 36, 10, W);
        p.FillCircle(48, 48, 10, W);
        // The spokes end about 35 from the centre, near the ring's radius of 36, so they join the
        // rim without poking through.
        p.Line(new Vector2(48, 48), new Vector2(14, 56), 9, W);
        p.Line(new Vector2(48, 48), new Vector2(82, 56), 9, W);
        p.Line(new Vector2(48, 48), new Vector2(48, 84), 9, W);
    });

    public static Picture TouchArrows => Get("touch-arrows", p =>
    {
        p.FillPolygon(new[] { new Vector2(6, 48), new Vector2(36, 26), new Vector2(36, 70) }, W);
        p.FillPolygon(new[] { new Vector2(90, 48), new Vector2(60, 26), new Vector2(60, 70) }, W);
        p.FillRoundedRect(40, 30, 16, 36, 5, W);
    });

    public static Picture Home => Get("home", p =>
    {
        p.FillPolygon(new[] { new Vector2(48, 10), new Vector2(88, 46), new Vector2(8, 46) }, W);
        // The walls begin at y 44, two pixels above the roof's base at 46, so no gap shows between
        // them.
        p.FillRect(20, 44, 56, 42, W);
        p.FillRoundedRect(40, 58, 16, 28, 3, new Color(40, 50, 70));
    });

    public static Picture Back => Get("back", p =>
    {
        p.Line(new Vector2(20, 48), new Vector2(80, 48), 12, W);
        p.Line(new Vector2(20, 48), new Vector2(44, 24), 12, W);
        p.Line(new Vector2(20, 48), new Vector2(44, 72), 12, W);
    });

    public static Picture Check => Get("check", p =>
    {
        p.Line(new Vector2(18, 50), new Vector2(40, 72), 13, W);
        p.Line(new Vector2(40, 72), new Vector2(80, 26), 13, W);
    });

    public static Picture Close => Get("close", p =>
    {
        p.Line(new Vector2(22, 22), new Vector2(74, 74), 12, W);
        p.Line(new Vector2(74, 22), new Vector2(22, 74), 12, W);
    });

    public static Picture SoundOn => Get("sound-on", p =>
    {
        Speaker(p);
        // Both waves are centred at x 50, beside the cone's mouth at 48, so they spread out from
        // the speaker.
        Arc(p, 50, 48, 16, 6);
        Arc(p, 50, 48, 30, 7);
    });

    public static Picture SoundOff => Get("sound-off", p =>
    {
        Speaker(p);
        p.Line(new Vector2(58, 34), new Vector2(84, 62), 9, new Color(240, 80, 80));
        p.Line(new Vector2(84, 34), new Vector2(58, 62), 9, new Color(240, 80, 80));
    });

    public static Picture Share => Get("share", p =>
    {
        p.Line(new Vector2(28, 48), new Vector2(68, 24), 8, W);
        p.Line(new Vector2(28, 48), new Vector2(68, 72), 8, W);
        p.FillCircle(28, 48, 14, W);
        p.FillCircle(68, 24, 14, W);
        p.FillCircle(68, 72, 14, W);
    });

    public static Picture Radio => Get("radio", p =>
    {
        p.Line(new Vector2(22, 30), new Vector2(70, 12), 5, W);
        p.FillRoundedRect(10, 30, 76, 52, 10, W);
        // Hole first, then the smaller disc inside it: this leaves a clear band between radius 6
        // and 14. In the other order the punch would erase the disc.
        Punch(p, 32, 56, 14);
        p.FillCircle(32, 56, 6, W);
        p.FillRoundedRect(54, 42, 22, 6, 3, new Color(40, 40, 50));
        p.FillRoundedRect(54, 56, 22, 6, 3, new Color(40, 40, 50));
        p.FillRoundedRect(54, 70, 22, 4, 2, new Color(40, 40, 50));
    });

    public static Picture NoSignal => Get("no-signal", p =>
    {
        for (int i = 0; i < 4; i++)
        {
            float h = 16 + (i * 16);
            // Subtracting h from 82 keeps the bars on one baseline: heights 16, 32, 48 and 64 give
            // tops at 66, 50, 34 and 18.
            p.FillRoundedRect(14 + (i * 18), 82 - h, 12, h, 4, new Color(255, 255, 255, 200));
        }

        p.Line(new Vector2(12, 14), new Vector2(84, 86), 9, new Color(240, 80, 80));
    });

    /// <summary>
    /// The name is the cache key as well as part of the picture's name, so it must be unique; two
    /// icons sharing one would share a single cache entry.
    /// </summary>
    private static Picture Get(string name, Action<PicturePainter> paint) => Cache.Get(name, name =>
    {
        // Painted under the cache's lock, so the icon being painted is the only one.
        var pic = new Picture(Size, Size, "icon-" + name);
        _painting = pic;
        paint(new PicturePainter(pic));
        pic.Touch();
        _painting = null;
        return pic;
    });

    private static void Speaker(PicturePainter p)
    {
        p.FillRect(12, 36, 18, 24, W);
        p.FillPolygon(new[] { new Vector2(26, 36), new Vector2(48, 16), new Vector2(48, 80), new Vector2(26, 60) }, W);
    }

    // A sound wave: the right-hand part of a ring, drawn as short strokes.
    private static void Arc(PicturePainter p, float cx, float cy, float r, float thickness)
    {
        // Eight strokes of 0.16 radians cover -0.64 to 0.64, about 37 degrees either side of
        // straight right. Neighbouring strokes share an end point, so the curve has no breaks.
        for (int i = -4; i < 4; i++)
        {
            float a0 = i * 0.16f, a1 = (i + 1) * 0.16f;
            p.Line(new Vector2(cx + (MathF.Cos(a0) * r), cy + (MathF.Sin(a0) * r)), new Vector2(cx + (MathF.Cos(a1) * r), cy + (MathF.Sin(a1) * r)), thickness, W);
        }
    }

    private static void Chevron(PicturePainter p, int direction)
    {
        // The two directions mirror each other about x 48: right runs from 34 to 66, left from 62
        // to 30. Zero counts as left.
        float tip = direction > 0 ? 66 : 30;
        float tail = direction > 0 ? 34 : 62;
        p.Line(new Vector2(tail, 16), new Vector2(tip, 48), 14, W);
        p.Line(new Vector2(tip, 48), new Vector2(tail, 80), 14, W);
    }

    // Clears a disc (or box) back to transparent, for holes in solid shapes.
    private static void Punch(PicturePainter p, float cx, float cy, float rx, float ry = -1)
    {
        // A negative ry, the default, means a circle of radius rx.
        if (ry < 0)
        {
            ry = rx;
        }

        for (int y = (int)(cy - ry); y <= (int)(cy + ry); y++)
        {
            for (int x = (int)(cx - rx); x <= (int)(cx + rx); x++)
            {
                // Tests the pixel's centre, scaled so the ellipse's edge lies at 1. With centre 48
                // and radius 12, x 36 gives -0.96 and can be cleared, while x 60 gives 1.04 and is
                // left alone.
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if ((dx * dx) + (dy * dy) <= 1)
                {
                    // The cast turns a negative coordinate into a huge number, so one comparison
                    // rejects both sides. The power icon relies on this, as its punch starts at y
                    // -2.
                    if (_painting != null && (uint)x < Size && (uint)y < Size)
                    {
                        _painting[x, y] = Color.Clear;
                    }
                }
            }
        }
    }
}
