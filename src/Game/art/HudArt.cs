/*
 * Paints the driving screen's icons, pedals, steering wheel and dial as square pictures from plain
 * shapes. Each property, and Pedal, hands Get a name, a size in pixels and a painting callback,
 * and Get runs the callback only when the name is not yet in Cache. Coordinates inside a callback
 * are pixels of that size with y growing downward, and later shapes cover earlier ones, so the
 * order of the calls is part of the drawing.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The driving screen's icons and controls, painted once and shared.</summary>
public static class HudArt
{
    private static readonly Dictionary<string, Picture> Cache = new();
    private static readonly Color White = new(255, 255, 255);
    private static readonly Color Gold = new(255, 196, 40);
    private static readonly Color GoldDark = new(214, 140, 20);

    public static Picture Coin => Get("coin", 96, p =>
    {
        p.FillCircle(48, 50, 44, GoldDark);
        // Sits 4 pixels higher than the dark disc and is 2 smaller in radius, so the dark one
        // shows as a 6-pixel edge at the bottom, from y = 88 to 94.
        p.FillCircle(48, 46, 42, Gold);
        p.Ring(48, 46, 32, 5, new Color(255, 226, 120));
        Star(p, 48, 46, 18, 8, new Color(255, 246, 200));
    });

    public static Picture Fuel => Get("fuel", 96, p =>
    {
        p.FillRoundedRect(18, 20, 42, 62, 8, White);
        p.FillRoundedRect(26, 28, 26, 18, 4, new Color(60, 70, 90));
        p.Line(new Vector2(60, 34), new Vector2(76, 40), 6, White);
        p.Line(new Vector2(76, 40), new Vector2(76, 70), 6, White);
        p.Line(new Vector2(76, 70), new Vector2(66, 72), 6, White);
        p.FillRect(12, 80, 54, 6, White);
    });

    public static Picture Pause => Get("pause", 96, p =>
    {
        p.FillRoundedRect(26, 20, 16, 56, 5, White);
        p.FillRoundedRect(54, 20, 16, 56, 5, White);
    });

    public static Picture FastForward => Get("fastforward", 96, p =>
    {
        p.FillPolygon(new[] { new Vector2(14, 22), new Vector2(50, 48), new Vector2(14, 74) }, White);
        p.FillPolygon(new[] { new Vector2(46, 22), new Vector2(82, 48), new Vector2(46, 74) }, White);
    });

    public static Picture Skip => Get("skip", 96, p =>
    {
        p.FillPolygon(new[] { new Vector2(16, 22), new Vector2(46, 48), new Vector2(16, 74) }, White);
        p.FillPolygon(new[] { new Vector2(42, 22), new Vector2(72, 48), new Vector2(42, 74) }, White);
        p.FillRoundedRect(72, 22, 10, 52, 3, White);
    });

    public static Picture Door => Get("door", 96, p =>
    {
        p.FillRoundedRect(20, 12, 56, 74, 6, White);
        p.FillRoundedRect(26, 18, 20, 40, 3, new Color(120, 190, 235));
        p.FillRoundedRect(50, 18, 20, 40, 3, new Color(120, 190, 235));
        // The dark strip fills part of the 4-pixel gap between the two panes, which end at x = 46
        // and start at x = 50, and so splits the door into two leaves.
        p.FillRect(47, 16, 2, 68, new Color(60, 70, 90));
        p.FillRect(14, 84, 68, 5, White);
    });

    public static Picture Key => Get("key", 96, p =>
    {
        p.Ring(30, 48, 16, 9, White);
        p.FillRoundedRect(42, 43, 44, 10, 3, White);
        // Both teeth start at y = 52, one pixel inside the shaft that ends at 53, so they join it
        // without a gap.
        p.FillRect(70, 52, 7, 14, White);
        p.FillRect(80, 52, 6, 10, White);
    });

    public static Picture Home => Get("home", 96, p =>
    {
        p.FillPolygon(new[] { new Vector2(48, 14), new Vector2(84, 46), new Vector2(12, 46) }, White);
        p.FillRect(22, 44, 52, 38, White);
        p.FillRoundedRect(40, 56, 16, 26, 3, new Color(60, 70, 90));
    });

    public static Picture Restart => Get("restart", 96, p =>
    {
        for (int i = 0; i < 28; i++)
        {
            // The arc is made of 28 short lines. Each spans 0.2 radians but advances 0.19, so
            // neighbours overlap. It runs clockwise from -0.6 to about 4.73, which is the top of
            // the circle, and leaves a gap at the upper right where the arrowhead goes.
            float a0 = -0.6f + (i * 0.19f), a1 = a0 + 0.2f;
            p.Line(new Vector2(48 + (30 * MathF.Cos(a0)), 50 + (30 * MathF.Sin(a0))), new Vector2(48 + (30 * MathF.Cos(a1)), 50 + (30 * MathF.Sin(a1))), 9, White);
        }

        p.FillPolygon(new[] { new Vector2(66, 8), new Vector2(86, 34), new Vector2(58, 38) }, White);
    });

    public static Picture Next => Get("next", 96, p =>
    {
        p.FillRoundedRect(14, 40, 46, 16, 5, White);
        p.FillPolygon(new[] { new Vector2(50, 20), new Vector2(84, 48), new Vector2(50, 76) }, White);
    });

    public static Picture ArrowLeft => Get("arrow-left", 128, p =>
    {
        p.FillCircle(64, 64, 60, new Color(20, 26, 40, 170));
        p.Ring(64, 64, 56, 5, new Color(255, 255, 255, 200));
        p.FillPolygon(new[] { new Vector2(36, 64), new Vector2(78, 34), new Vector2(78, 94) }, White);
    });

    public static Picture ArrowRight => Get("arrow-right", 128, p =>
    {
        p.FillCircle(64, 64, 60, new Color(20, 26, 40, 170));
        p.Ring(64, 64, 56, 5, new Color(255, 255, 255, 200));
        // The left arrow's triangle mirrored about x = 64: 36 becomes 92 and 78 becomes 50. A
        // change to one shape needs the same change in the other.
        p.FillPolygon(new[] { new Vector2(92, 64), new Vector2(50, 34), new Vector2(50, 94) }, White);
    });

    /// <summary>A pedal: long with grip ridges; <paramref name="accelerator"/> green-tinted, brake red-tinted.</summary>
    public static Picture Pedal(bool accelerator) => Get(accelerator ? "pedal-accelerate" : "pedal-brake", 128, p =>
    {
        var body = accelerator ? new Color(52, 60, 74) : new Color(60, 52, 60);
        var rim = accelerator ? new Color(80, 210, 120) : new Color(240, 90, 80);
        p.FillRoundedRect(18, 6, 92, 116, 18, rim);
        p.FillRoundedRect(24, 12, 80, 104, 14, body);
        for (int i = 0; i < 6; i++)
        {
            // Six ridges 15 pixels apart, from y = 24 to the last one's lower edge at 105, inside
            // the body that ends at 116.
            p.FillRoundedRect(34, 24 + (i * 15), 60, 6, 3, new Color(110, 120, 140));
        }
    });

    /// <summary>The on-screen steering wheel, drawn upright; the widget turns it.</summary>
    public static Picture SteeringWheel => Get("steering-wheel", 256, p =>
    {
        p.FillCircle(128, 128, 124, new Color(0, 0, 0, 60));
        p.Ring(128, 128, 104, 30, new Color(36, 40, 50));
        p.Ring(128, 128, 104, 20, new Color(58, 64, 80));
        p.FillCircle(128, 128, 34, new Color(36, 40, 50));
        p.FillCircle(128, 128, 24, new Color(255, 176, 32));
        // The spokes are painted after the hub and start at its centre, so they cover part of the
        // orange disc. Their ends, about 97 pixels out, reach the rim.
        p.Line(new Vector2(128, 128), new Vector2(32, 140), 22, new Color(50, 56, 70));
        p.Line(new Vector2(128, 128), new Vector2(224, 140), 22, new Color(50, 56, 70));
        p.Line(new Vector2(128, 128), new Vector2(128, 226), 22, new Color(50, 56, 70));
        // Marks the top of the wheel at zero turn.
        p.FillRoundedRect(118, 6, 20, 26, 6, new Color(255, 176, 32));
    });

    public static Picture Speedometer => Get("speedometer", 256, p =>
    {
        p.FillCircle(128, 128, 122, new Color(16, 20, 32, 220));
        p.Ring(128, 128, 112, 6, new Color(255, 255, 255, 120));
        for (int i = 0; i <= 12; i++)
        {
            // Thirteen ticks spread over 270 degrees, 22.5 apart: i = 0 is at 135 degrees, lower
            // left, i = 6 at the top and i = 12 at the lower right. Anything laid over the dial
            // has to use the same sweep to line up with them.
            float a = MathF.PI * (0.75f + (i * 1.5f / 12f));
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Every third tick is thick, and the last three, from i = 10, are red.
            p.Line(new Vector2(128, 128) + (dir * 92), new Vector2(128, 128) + (dir * 104), i % 3 == 0 ? 6 : 3, i >= 10 ? new Color(240, 90, 80) : White);
        }
    });

    /// <summary>
    /// Ten corners at 36-degree steps from the top, alternating between the two radii, give five
    /// points. The coin's 18 and 8 set how deep the notches are.
    /// </summary>
    private static void Star(PicturePainter p, float cx, float cy, float outer, float inner, Color color)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-MathF.PI / 2) + (i * MathF.PI / 5);
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        p.FillPolygon(pts, color);
    }

    /// <summary>
    /// The name alone is the key: on a hit, size and paint are ignored, so two drawings must not
    /// share a name. The lock is held while painting, so a picture is painted once even when
    /// several threads ask for it together.
    /// </summary>
    private static Picture Get(string name, int size, Action<PicturePainter> paint)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var picture))
            {
                picture = PicturePainter.Paint(size, size, name, paint);
                Cache[name] = picture;
            }

            return picture;
        }
    }
}
