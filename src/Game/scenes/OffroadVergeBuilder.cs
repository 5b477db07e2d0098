using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Scenes;

/// <summary>
/// Grass tufts and wild flowers along a level's road, thick on the verge and thinning out into the fields; the
/// window draws only the cells near the camera, where a player can tell a tuft from the grass.
/// </summary>
public static class OffroadVergeBuilder
{
    /// <summary>How far from the camera the verge's cells are drawn, in metres.</summary>
    public const float DrawDistance = 65f;

    /// <summary>Tufts stand no nearer the road's centre than this, clear of the wheels.</summary>
    public const float Clearance = TerrainRoad.HalfWidth + 1.6f;

    /// <summary>Distance over which the chance of a tuft falls to a third, from the edge of the clearance.</summary>
    public const float Thinning = 7f;

    public const float Reach = 34f;

    private static readonly Color[] Blooms = { new(250, 250, 244), new(255, 214, 60), new(190, 120, 220), new(240, 90, 90), new(120, 160, 250) };

    public static void Build(SceneObject parent, OffroadLevel level, OffroadRoutePlan plan, TerrainField ground, StreamCourse? stream, Vector3[] stops)
    {
        var theme = level.Theme;
        var b = new OffroadMeshBatch(OffroadLevelBuilder.CellSize);
        var r = new Random(level.Seed + 313);
        bool snowy = theme.Name == "Snowy alpine";
        bool dry = theme.Station == StationStyle.Desert;
        float perMetre = snowy ? 0.2f : 0.8f;
        float flowerShare = snowy || dry ? 0.04f : theme.Night ? 0.08f : 0.22f;
        var leaf = TerrainRoad.Shade(snowy ? theme.Leaf : theme.Grass, -26);
        if (dry)
        {
            leaf = Color.Lerp(theme.Leaf, new Color(200, 170, 100), 0.5f);
        }

        for (float s = 8; s < plan.Length - 4; s += 1f / perMetre)
        {
            float side = r.Next(2) == 0 ? -1 : 1;
            float d = Clearance + (-MathF.Log(1 - ((float)r.NextDouble() * 0.97f)) * Thinning);
            if (d > Reach)
            {
                continue;
            }

            var p = plan.PointAt(s) + (plan.RightAt(s) * side * d) + (plan.DirectionAt(s) * ((float)r.NextDouble() - 0.5f));
            if (!ground.Contains(p.X, p.Z) || ground.RoadDistanceAt(p.X, p.Z) < Clearance - 0.5f || Near(stops, p, 7f) ||
                (stream != null && stream.EdgeDistance(p.X, p.Z) < 0.8f))
            {
                continue;
            }

            p.Y = ground.HeightAt(p.X, p.Z) - 0.03f;
            if (theme.WaterLevel is { } water && p.Y < water + 0.2f)
            {
                continue;
            }

            float yaw = (float)r.NextDouble() * 360;
            if (r.NextDouble() < flowerShare)
            {
                GrassKit.Flower(b, p, 0.35f + ((float)r.NextDouble() * 0.25f), Blooms[r.Next(Blooms.Length)], leaf, yaw);
            }
            else
            {
                GrassKit.Tuft(b, p, 0.35f + ((float)r.NextDouble() * 0.4f), TerrainRoad.Shade(leaf, ((float)r.NextDouble() - 0.5f) * 24), yaw);
            }
        }

        var verge = new SceneObject("verge", parent);
        b.BuildInto(verge, "verge", MaterialLibrary.Get(Color.White), castShadows: false, farDistance: DrawDistance);
    }

    private static bool Near(Vector3[] stops, Vector3 p, float radius)
    {
        foreach (var stop in stops)
        {
            if (Vector2.Distance(new Vector2(stop.X, stop.Z), new Vector2(p.X, p.Z)) < radius + 6)
            {
                return true;
            }
        }

        return false;
    }
}
