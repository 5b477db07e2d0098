/*
 * Paints three menu pictures in code from gradients, rectangles, circles and polygons. Each
 * property passes a shared cache a name and a painting callback, and the same name is handed on to
 * the painter, so two pictures must not share one. Shapes are laid back to front, with later calls
 * covering earlier ones, so their order is part of the picture. Coordinates are pixels with y
 * growing downwards.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The pictures of the menu's cards: the two modes and the level tiles.</summary>
public static class MenuArt
{
    private static readonly PictureCache<string> Pictures = new();

    /// <summary>Hills, a dirt track and pines under a bright sky.</summary>
    public static Picture OffroadCard => Pictures.Get("menu-offroad", static name => PicturePainter.Paint(400, 240, name, p =>
    {
        p.VerticalGradient(new Color(80, 150, 230), new Color(200, 230, 250), 0, 150);
        p.FillCircle(320, 60, 26, new Color(255, 240, 180));
        p.FillPolygon(new[] { new Vector2(0, 160), new Vector2(90, 70), new Vector2(170, 150), new Vector2(250, 60), new Vector2(400, 170), new Vector2(400, 240), new Vector2(0, 240) }, new Color(96, 140, 110));
        p.FillPolygon(new[] { new Vector2(250, 60), new Vector2(232, 80), new Vector2(268, 80) }, new Color(245, 248, 252));
        p.FillPolygon(new[] { new Vector2(0, 190), new Vector2(140, 150), new Vector2(280, 180), new Vector2(400, 150), new Vector2(400, 240), new Vector2(0, 240) }, new Color(110, 176, 80));
        p.FillPolygon(new[] { new Vector2(150, 240), new Vector2(190, 170), new Vector2(214, 170), new Vector2(290, 240) }, new Color(176, 130, 84));
        for (int i = 0; i < 6; i++)
        {
            float x = 30 + (i * 62) + ((i % 2) * 14);
            float y = 186 + ((i % 3) * 10);
            p.FillPolygon(new[] { new Vector2(x, y - 46), new Vector2(x - 16, y), new Vector2(x + 16, y) }, new Color(40, 110, 70));
        }
    }));

    /// <summary>A city skyline at dusk with lit windows.</summary>
    public static Picture CityCard => Pictures.Get("menu-city", static name => PicturePainter.Paint(400, 240, name, p =>
    {
        p.VerticalGradient(new Color(60, 60, 140), new Color(255, 160, 110), 0, 200);
        // A fixed seed repeats the same skyline. Widths, heights, colours and windows draw from
        // one sequence, so an added or removed draw changes the buildings after it.
        var rng = new Random(11);
        for (int i = 0; i < 11; i++)
        {
            float w = 30 + rng.Next(20);
            // The last building starts at 10 * 38 - 10 = 370 and is at least 30 wide, so the row
            // reaches the right edge at 400.
            float x = (i * 38) - 10;
            float h = 70 + rng.Next(110);
            var body = Color.Lerp(new Color(40, 44, 70), new Color(70, 70, 110), rng.Next(100) / 100f);
            p.FillRect(x, 240 - h, w, h, body);
            // Windows start 10 below the roof; the lowest may run past 220, where the road drawn
            // later covers it.
            for (float wy = 250 - h; wy < 220; wy += 14)
            {
                for (float wx = x + 5; wx < x + w - 6; wx += 10)
                {
                    if (rng.Next(3) > 0)
                    {
                        p.FillRect(wx, wy, 5, 7, new Color(255, 220, 120));
                    }
                }
            }
        }

        p.FillRect(0, 220, 400, 20, new Color(50, 54, 66));
        for (int x = 10; x < 400; x += 40)
        {
            p.FillRect(x, 229, 20, 3, new Color(240, 240, 240));
        }
    }));

    /// <summary>The garage's back wall: vertical panels with a warm stripe.</summary>
    public static Picture GarageWall => Pictures.Get("menu-garage-wall", static name => PicturePainter.Paint(256, 128, name, p =>
    {
        p.VerticalGradient(new Color(70, 78, 100), new Color(40, 44, 60));
        // The step of 32 divides the width of 256 evenly, so copies set side by side keep the
        // spacing.
        for (int x = 0; x < 256; x += 32)
        {
            p.FillRect(x, 0, 2, 128, new Color(30, 32, 44));
        }

        p.FillRect(0, 84, 256, 8, new Color(255, 176, 32));
    }));
}
