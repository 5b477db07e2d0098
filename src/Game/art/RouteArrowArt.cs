using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The HUD pointer's arrows, one picture per bearing, painted ready-turned so no picture is turned when drawn.</summary>
public static class RouteArrowArt
{
    public const int Bearings = 16;

    private static readonly Lazy<Picture[]> All = new(() => Enumerable.Range(0, Bearings).Select(Paint).ToArray());

    /// <summary>Picture k points k sixteenths of a turn clockwise from straight up (ahead).</summary>
    public static Picture[] Pictures => All.Value;

    private static Picture Paint(int k) => PicturePainter.Paint(96, 96, $"route-arrow-{k}", p =>
    {
        float a = k * 2 * MathF.PI / Bearings;
        var c = new Vector2(48, 48);
        // Screen y grows downwards: clockwise from up is (sin a, -cos a).
        Vector2 At(float along, float across) => c + (new Vector2(MathF.Sin(a), -MathF.Cos(a)) * along) + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * across);
        p.FillCircle(48, 48, 44, new Color(20, 26, 40, 170));
        p.Ring(48, 48, 41, 4, new Color(255, 255, 255, 200));
        p.FillPolygon(new[] { At(32, 0), At(-16, -20), At(-16, 20) }, new Color(255, 196, 40));
    });
}
