using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Scenes;

/// <summary>
/// What lies beyond the town's edge streets, so the horizon looks lived in: a pavement along their outer side, then
/// a patchwork of fields and pastures bounded by hedgerows with trees, a few farms, and a ring of low hills that
/// the fog turns into distant shapes. The river side has its own far bank; the fields keep to the other three.
/// </summary>
public static class CityOutskirtsBuilder
{
    /// <summary>How far beyond the edge streets the ground, the fields and the hills reach.</summary>
    public const float Reach = 300f;

    private static readonly Color Paving = new(186, 182, 172);
    private static readonly Color Hedge = new(58, 104, 56);
    private static readonly Color[] Crops = { new(196, 180, 96), new(112, 160, 80), new(134, 104, 74), new(150, 176, 92), new(210, 196, 120), new(96, 146, 74) };
    private static readonly Color[] Hills = { new(92, 138, 86), new(104, 146, 92), new(84, 126, 84) };

    /// <summary>Fields and farms are not drawn further off than this: past it the fog has nearly covered them.</summary>
    public const float FieldsFarDistance = 260f;

    /// <summary>
    /// Builds the outskirts under <paramref name="town"/>, the edge pavements into the town's own batch. The rest is
    /// batches of its own that cast no shadow (they lie far from every street), the hills with no far limit.
    /// </summary>
    public static void Build(CityStreetPlan plan, SceneObject town, OffroadMeshBatch streets, float cellSize, Material material)
    {
        var faces = new OffroadMeshBatch(cellSize);
        var hills = new OffroadMeshBatch(cellSize * 2);
        Build(plan, streets, faces, hills);
        faces.BuildInto(town, "outskirts", material, castShadows: false, farDistance: FieldsFarDistance);
        hills.BuildInto(town, "hills", material, castShadows: false);
    }

    private static void Build(CityStreetPlan plan, OffroadMeshBatch streets, OffroadMeshBatch faces, OffroadMeshBatch hills)
    {
        var rng = new Random(2207);
        float west = plan.Columns[0] - plan.StreetAlongZ(0).HalfWidth, east = plan.Columns[^1] + plan.StreetAlongZ(plan.Columns.Length - 1).HalfWidth;
        float north = plan.Rows[0] - plan.StreetAlongX(0).HalfWidth, south = plan.Rows[^1] + plan.StreetAlongX(plan.Rows.Length - 1).HalfWidth;
        EdgePavements(streets, plan, west, east, north, south);

        // Fields start past the pavement and a grass verge wide enough for a roundabout's ring on an edge street; the
        // river side (beyond the last row) is left to the river.
        float edge = CityStreetPlan.PavementWidth + 8f;
        var min = new Vector2(west - edge, north - edge);
        var max = new Vector2(east + edge, south);
        float outer = 170f;
        Fields(faces, new Vector2(min.X - outer, min.Y - outer), new Vector2(min.X, max.Y), rng);
        Fields(faces, new Vector2(max.X, min.Y - outer), new Vector2(max.X + outer, max.Y), rng);
        Fields(faces, new Vector2(min.X, min.Y - outer), new Vector2(max.X, min.Y), rng);

        Farms(faces, min, max, rng);
        HillRing(hills, min - new Vector2(outer + 60), max + new Vector2(outer + 60, 260), rng);
    }

    private static void EdgePavements(OffroadMeshBatch faces, CityStreetPlan plan, float west, float east, float north, float south)
    {
        float w = CityStreetPlan.PavementWidth, h = CityStreetPlan.KerbHeight;
        var gaps = plan.Roundabouts.Select(r => (At: plan.Node(r.Node), Radius: r.OuterRadius + 1f)).ToArray();

        // A pavement strip from a to b (along x or z), broken where a roundabout's ring reaches over the edge street.
        void Strip(Vector3 a, Vector3 b)
        {
            var d = Vector3.Normalize(b - a);
            float length = Vector3.Distance(a, b), from = 0;
            var cuts = gaps.Select(g => Vector3.Dot(g.At - a, d)).Zip(gaps, (s, g) => (S: s, g.Radius, Off: Vector3.Distance(a + (d * Vector3.Dot(g.At - a, d)), g.At)))
                .Where(c => c.Off < c.Radius + (w / 2)).OrderBy(c => c.S);
            foreach (var (s, radius, _) in cuts.Append((S: length + 1e6f, Radius: 0f, Off: 0f)))
            {
                float to = MathF.Min(length, s - radius - 2f);

                // In pieces of a batch cell or less, so each is drawn as far as what stands beside it.
                for (float p0 = from; p0 < to - 0.01f; p0 += 60f)
                {
                    float p1 = MathF.Min(to, p0 + 60f);
                    var size = (Abs(d) * (p1 - p0)) + (Vector3.UnitY * h) + ((Vector3.One - Vector3.UnitY - Abs(d)) * w);
                    faces.Box(a + (d * ((p0 + p1) / 2)) + (Vector3.UnitY * (h / 2)), size, Paving);
                }

                from = MathF.Max(from, s + radius + 2f);
            }
        }

        Strip(new Vector3(west - w, 0, north - (w / 2)), new Vector3(east + w, 0, north - (w / 2)));
        Strip(new Vector3(west - w, 0, south + (w / 2)), new Vector3(east + w, 0, south + (w / 2)));
        Strip(new Vector3(west - (w / 2), 0, north), new Vector3(west - (w / 2), 0, south));
        Strip(new Vector3(east + (w / 2), 0, north), new Vector3(east + (w / 2), 0, south));
    }

    /// <summary>A strip of land cut into fields of varied sizes.</summary>
    private static void Fields(OffroadMeshBatch faces, Vector2 min, Vector2 max, Random rng)
    {
        for (float x = min.X; x < max.X - 6;)
        {
            float w = MathF.Min(38f + rng.Next(30), max.X - x);
            for (float z = min.Y; z < max.Y - 6;)
            {
                float d = MathF.Min(30f + rng.Next(26), max.Y - z);
                Field(faces, (new Vector2(x, z), new Vector2(x + w, z + d)), rng);
                z += d;
            }

            x += w;
        }
    }

    private static void Field(OffroadMeshBatch faces, (Vector2 Min, Vector2 Max) f, Random rng)
    {
        var size = f.Max - f.Min;
        if (size.X < 6 || size.Y < 6)
        {
            return;
        }

        var centre = (f.Min + f.Max) / 2;
        var crop = Crops[rng.Next(Crops.Length)];
        faces.Box(new Vector3(centre.X, 0.02f, centre.Y), new Vector3(size.X - 2f, 0.04f, size.Y - 2f), crop);

        // Ploughed and crop fields show their rows.
        if (rng.Next(3) == 0)
        {
            bool alongX = size.X > size.Y;
            for (float s = 4; s < (alongX ? size.Y : size.X) - 4; s += 4f)
            {
                var p = alongX ? new Vector3(centre.X, 0.05f, f.Min.Y + s) : new Vector3(f.Min.X + s, 0.05f, centre.Y);
                faces.Box(p, alongX ? new Vector3(size.X - 4, 0.04f, 0.7f) : new Vector3(0.7f, 0.04f, size.Y - 4), TerrainRoad.Shade(crop, -22));
            }
        }

        // Hedgerows on two sides (the neighbours draw the others), with a tree now and then.
        faces.Box(new Vector3(centre.X, 0.7f, f.Min.Y), new Vector3(size.X, 1.4f, 1.4f), Hedge);
        faces.Box(new Vector3(f.Min.X, 0.7f, centre.Y), new Vector3(1.4f, 1.4f, size.Y), Hedge);
        for (float s = 10 + rng.Next(14); s < size.X - 4; s += 30 + rng.Next(30))
        {
            PropKit.Broadleaf(faces, new Vector3(f.Min.X + s, 0, f.Min.Y), 0.9f + (rng.NextSingle() * 0.6f), new Color((byte)(56 + rng.Next(30)), (byte)(118 + rng.Next(30)), 60), new Color(96, 68, 48), rng.Next(360));
        }
    }

    private static void Farms(OffroadMeshBatch faces, Vector2 min, Vector2 max, Random rng)
    {
        var spots = new[]
        {
            new Vector2(min.X - 70, (min.Y + max.Y) / 2), new Vector2(max.X + 80, min.Y + 60), new Vector2((min.X + max.X) / 2, min.Y - 90),
            new Vector2(max.X + 110, max.Y - 70), new Vector2(min.X - 120, min.Y - 40),
        };
        foreach (var spot in spots)
        {
            var front = new Vector3(spot.X, 0, spot.Y);
            var u = rng.Next(2) == 0 ? Vector3.UnitX : Vector3.UnitZ;
            var n = u == Vector3.UnitX ? -Vector3.UnitZ : Vector3.UnitX;
            faces.Box(front - (n * 8) + new Vector3(0, 0.03f, 0), (Abs(u) * 40) + (Abs(n) * 30) + new Vector3(0, 0.06f, 0), new Color(168, 156, 128));
            CityBuildingKit.DetachedHouse(faces, front, u, n, 14f, rng, rng.Next(100));
            var barn = front + (u * 18) - (n * 6);
            CityBuildingKit.Box(faces, barn, u, n, 0, 4f, -6f, 10f, 8f, 12f, new Color(150, 56, 44));
            CityBuildingKit.PitchedRoof(faces, barn, u, n, 10f, 12f, 8f, new Color(84, 80, 90));
            faces.Add(PropKit.Cylinder, barn + (u * 8) - (n * 3) + new Vector3(0, 5f, 0), new Vector3(3.6f, 10f, 3.6f), new Color(190, 190, 184));
            faces.Add(PropKit.Cone, barn + (u * 8) - (n * 3) + new Vector3(0, 10.8f, 0), new Vector3(3.8f, 1.6f, 3.8f), new Color(120, 124, 130));
        }
    }

    /// <summary>Low hills round the edge of the ground, far enough that the fog softens them.</summary>
    private static void HillRing(OffroadMeshBatch faces, Vector2 min, Vector2 max, Random rng)
    {
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        for (float a = 0; a < 2 * MathF.PI; a += 0.22f + (rng.NextSingle() * 0.12f))
        {
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float t = MathF.Min(half.X / MathF.Max(0.01f, MathF.Abs(dir.X)), half.Y / MathF.Max(0.01f, MathF.Abs(dir.Y)));
            var at = centre + (dir * t);
            Hill(faces, new Vector3(at.X, 0, at.Y), 70f + rng.Next(60), 14f + rng.Next(22), Hills[rng.Next(Hills.Length)]);
        }
    }

    private static void Hill(OffroadMeshBatch faces, Vector3 foot, float radius, float height, Color colour)
    {
        const int sides = 12, rings = 4;
        Vector3 At(int ring, int side)
        {
            float r = radius * ring / rings;
            float a = side * 2 * MathF.PI / sides;
            float h = height * (0.5f + (0.5f * MathF.Cos(MathF.PI * ring / rings)));
            return foot + new Vector3(MathF.Cos(a) * r, ring == rings ? -0.5f : h, MathF.Sin(a) * r);
        }

        for (int ring = 0; ring < rings; ring++)
        {
            var shade = TerrainRoad.Shade(colour, (ring * 6) - 12);
            for (int side = 0; side < sides; side++)
            {
                var a = At(ring, side);
                var b = At(ring, side + 1);
                var c = At(ring + 1, side);
                var d = At(ring + 1, side + 1);
                if (ring > 0)
                {
                    faces.Triangle(a, b, d, shade);
                }

                faces.Triangle(a, d, c, shade);
            }
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
