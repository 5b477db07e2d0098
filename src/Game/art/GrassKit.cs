using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// Grass tufts and wild flowers for the verges, a few triangles each: thousands line a road, and only those near the
/// camera are drawn, so each keeps to the faces that show.
/// </summary>
public static class GrassKit
{
    /// <summary>A tuft of two leaning blades of <paramref name="height"/> metres on the ground at <paramref name="ground"/>.</summary>
    public static void Tuft(OffroadMeshBatch b, Vector3 ground, float height, Color colour, float yaw)
    {
        Blade(b, ground, height, 0.16f, colour, yaw, 0.12f);
        Blade(b, ground + Offset(yaw + 120, 0.12f), height * 0.75f, 0.13f, TerrainRoad.Shade(colour, 10), yaw + 140, -0.1f);
    }

    /// <summary>A stem with a bloom of <paramref name="bloom"/> colour at its top.</summary>
    public static void Flower(OffroadMeshBatch b, Vector3 ground, float height, Color bloom, Color leaf, float yaw)
    {
        Blade(b, ground, height, 0.08f, leaf, yaw, 0.05f);
        var top = ground + new Vector3(0, height, 0) + Offset(yaw, 0.05f);
        float r = 0.11f;
        var a = top + Offset(yaw, r);
        var c = top + Offset(yaw + 120, r);
        var d = top + Offset(yaw + 240, r);
        var under = top - new Vector3(0, 0.1f, 0);
        var over = top + new Vector3(0, 0.05f, 0);
        Up(b, a, c, over, bloom);
        Up(b, c, d, over, bloom);
        Up(b, d, a, over, bloom);
        Up(b, a, c, under, TerrainRoad.Shade(bloom, -30));
        Up(b, c, d, under, TerrainRoad.Shade(bloom, -30));
        Up(b, d, a, under, TerrainRoad.Shade(bloom, -30));
    }

    // A three-sided spike leaning by lean metres: closed enough to show from any side without a base.
    private static void Blade(OffroadMeshBatch b, Vector3 ground, float height, float radius, Color colour, float yaw, float lean)
    {
        var tip = ground + new Vector3(0, height, 0) + Offset(yaw, lean);
        var p0 = ground + Offset(yaw, radius);
        var p1 = ground + Offset(yaw + 120, radius);
        var p2 = ground + Offset(yaw + 240, radius);
        Up(b, p0, p1, tip, colour);
        Up(b, p1, p2, tip, TerrainRoad.Shade(colour, -8));
        Up(b, p2, p0, tip, TerrainRoad.Shade(colour, 6));
    }

    private static Vector3 Offset(float yawDegrees, float r)
    {
        float a = yawDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
    }

    // Outward-facing side of a spike whose base runs a→b round the axis, apex c.
    private static void Up(OffroadMeshBatch batch, Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        var centre = (a + b) / 2;
        var n = Vector3.Cross(b - a, c - a);
        var axis = new Vector3(centre.X - c.X, 0, centre.Z - c.Z);
        if (Vector3.Dot(n, axis) >= 0)
        {
            batch.Triangle(a, b, c, colour);
        }
        else
        {
            batch.Triangle(a, c, b, colour);
        }
    }
}
