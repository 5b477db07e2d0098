/*
 * Builds transparent, unlit sky materials, one for day and one for night, whose pictures are
 * painted by code onto a clear background, so the space between clouds or stars stays see-through.
 * Fixed random seeds repeat the same sky, and each call makes a new material.
 */
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>Sky pictures wrapped around the viewer: soft clouds for the day, stars and a moon for the night.</summary>
public static class OffroadSkyArt
{
    public static Material DaySky() => new(Color.White, "day_sky")
    {
        Unlit = true,
        Transparent = true,
        Texture = PicturePainter.Paint(1024, 256, "day_clouds", p =>
        {
            p.Clear(Color.Clear);
            var r = new Random(5);
            for (int i = 0; i < 26; i++)
            {
                float x = (float)r.NextDouble() * 1024, y = 60 + ((float)r.NextDouble() * 110), w = 40 + ((float)r.NextDouble() * 70);
                for (int k = 0; k < 5; k++)
                {
                    // Neighbouring ellipses overlap, as their step of 0.35 w is less than their
                    // size of 0.55 w, and so join into one cloud.
                    p.FillEllipse(x + (k * w * 0.35f), y - (MathF.Sin(k * 1.3f) * 10), w * 0.55f, w * 0.28f, new Color(255, 255, 255, 120));
                }
            }
        }),
    };

    public static Material NightSky() => new(Color.White, "night_sky")
    {
        Unlit = true,
        Transparent = true,
        Texture = PicturePainter.Paint(1024, 256, "night_stars", p =>
        {
            p.Clear(Color.Clear);
            var r = new Random(9);
            for (int i = 0; i < 420; i++)
            {
                float size = (float)r.NextDouble() < 0.1 ? 1.6f : 0.9f;
                // Alpha runs from 120 to 254, within a byte.
                p.FillCircle((float)r.NextDouble() * 1024, 4 + ((float)r.NextDouble() * 196), size, new Color(255, 255, 240, (byte)(120 + r.Next(135))));
            }

            p.FillCircle(780, 70, 20, new Color(250, 248, 230));
        }),
    };
}
