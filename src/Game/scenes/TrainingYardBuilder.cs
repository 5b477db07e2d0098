using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;

namespace BusGame.Scenes;

/// <summary>
/// The free-drive ground dressed as a training yard round the practice pad: mown grass, painted markings, a marked
/// parking course, a ramp to drive over, a coned box to park in, a fuel station and trees round it all. Everything
/// still lies inside the ring road, which stays as it is, or outside it.
/// </summary>
public static class TrainingYardBuilder
{
    /// <summary>Top of the pad's tarmac, where its paint lies.</summary>
    public const float PadTop = 0.03f;

    /// <summary>The ramp: centre line at X, from Z to Z + length, its top this high.</summary>
    public static readonly Vector3 RampStart = new(-28f, 0, -26f);

    public const float RampWidth = 5f, RampRise = 1.3f, RampSlope = 6f, RampTop = 4f;

    /// <summary>Centre of the fuel station's forecourt.</summary>
    public static readonly Vector3 FuelStation = new(-68f, 0, -10f);

    /// <summary>The coned box for parking alongside: centre, half width, half length.</summary>
    public static readonly Vector3 ParkingBox = new(30f, 0, -22f);

    public const float ParkingBoxHalfWidth = 2.4f, ParkingBoxHalfLength = 8.5f;

    private static readonly Color Paint = new(242, 242, 236);
    private static readonly Color Yellow = new(250, 206, 40);
    private static readonly Color Tarmac = new(70, 74, 82);
    private static readonly Color ConeOrange = new(255, 120, 30);
    private static readonly Color Grass = new(96, 160, 78);

    public static void Build(SceneObject parent, float groundSize, float ringRadius)
    {
        var yard = new SceneObject("training_yard", parent);
        var faces = new OffroadMeshBatch(OffroadLevelBuilder.CellSize);
        float Flat(float x, float z) => 0f;
        float OnPad(float x, float z) => PadTop;

        Lawn(faces, groundSize);
        Markings(faces);
        Ramp(yard, faces);
        ParkingCourse(faces, OnPad);
        Fuel(yard, faces);
        Lamps(yard, faces);
        var trunks = Trees(faces, groundSize, ringRadius, Flat);
        faces.BuildInto(yard, "yard", MaterialLibrary.Get(Color.White));

        var solids = new SceneObject("yard_solids", yard);
        foreach (var (at, size) in trunks)
        {
            solids.AddComponent(new CapsuleCollider { Radius = 0.3f * size, Height = 3.2f * size, Center = at + new Vector3(0, 1.5f * size, 0) });
        }
    }

    // Grass in mown stripes, with a worn patch where buses turn in to the fuel station.
    private static void Lawn(OffroadMeshBatch b, float size)
    {
        const float cell = 10f;
        int n = (int)(size / cell);
        float half = size / 2;
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < n; k++)
            {
                float x0 = -half + (i * cell), z0 = -half + (k * cell);
                var centre = new Vector2(x0 + (cell / 2), z0 + (cell / 2));
                float noise = TerrainNoise.Value(centre.X / 40f, centre.Y / 40f, 9);
                var c = Color.Lerp(Grass, new Color(120, 172, 86), noise);
                c = TerrainRoad.Shade(c, i % 2 == 0 ? 5 : -5);
                float worn = Vector2.Distance(centre, new Vector2(FuelStation.X, FuelStation.Z));
                if (worn < 34)
                {
                    c = Color.Lerp(c, new Color(150, 130, 96), 0.35f * (1 - (worn / 34)));
                }

                var a = new Vector3(x0, 0, z0);
                var bb = new Vector3(x0 + cell, 0, z0);
                var cc = new Vector3(x0 + cell, 0, z0 + cell);
                var d = new Vector3(x0, 0, z0 + cell);
                b.Triangle(a, cc, bb, c);
                b.Triangle(a, d, cc, c);
            }
        }
    }

    private static void Line(OffroadMeshBatch b, Vector3 from, Vector3 to, float width, Color c)
    {
        var d = to - from;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        b.Box(((from + to) / 2) + new Vector3(0, PadTop + 0.012f, 0), new Vector3(width, 0.02f, d.Length()), c, yaw);
    }

    private static void Markings(OffroadMeshBatch b)
    {
        // The pad's edge lines.
        const float e = 43.5f;
        Line(b, new Vector3(-e, 0, -e), new Vector3(e, 0, -e), 0.3f, Paint);
        Line(b, new Vector3(-e, 0, e), new Vector3(e, 0, e), 0.3f, Paint);
        Line(b, new Vector3(-e, 0, -e), new Vector3(-e, 0, e), 0.3f, Paint);
        Line(b, new Vector3(e, 0, -e), new Vector3(e, 0, e), 0.3f, Paint);

        // The parking bays' back line, and the bay to aim for in yellow with a big P.
        Line(b, new Vector3(-40.15f, 0, 37.1f), new Vector3(40.15f, 0, 37.1f), 0.3f, Paint);
        Line(b, new Vector3(10.6f, 0, 23.6f), new Vector3(19.4f, 0, 23.6f), 0.3f, Yellow);
        Line(b, new Vector3(10.6f, 0, 36.4f), new Vector3(19.4f, 0, 36.4f), 0.3f, Yellow);
        Line(b, new Vector3(10.6f, 0, 23.6f), new Vector3(10.6f, 0, 36.4f), 0.3f, Yellow);
        Line(b, new Vector3(19.4f, 0, 23.6f), new Vector3(19.4f, 0, 36.4f), 0.3f, Yellow);
        Line(b, new Vector3(16.2f, 0, 26f), new Vector3(16.2f, 0, 34f), 0.6f, Yellow);
        Line(b, new Vector3(16.2f, 0, 33.7f), new Vector3(13.2f, 0, 33.7f), 0.6f, Yellow);
        Line(b, new Vector3(16.2f, 0, 30.3f), new Vector3(13.2f, 0, 30.3f), 0.6f, Yellow);
        Line(b, new Vector3(13.2f, 0, 30.3f), new Vector3(13.2f, 0, 33.7f), 0.6f, Yellow);

        // A dashed centre line down the pad to a stop line and a zebra crossing.
        for (float z = -34f; z < 10f; z += 6f)
        {
            Line(b, new Vector3(0, 0, z), new Vector3(0, 0, z + 3), 0.2f, Paint);
        }

        Line(b, new Vector3(0.2f, 0, -36.5f), new Vector3(12f, 0, -36.5f), 0.5f, Paint);
        for (float x = -11f; x <= 11f; x += 1.2f)
        {
            Line(b, new Vector3(x, 0, -41.5f), new Vector3(x, 0, -37.5f), 0.6f, Paint);
        }

        // A turning circle to drive round on full lock.
        var circle = new Vector3(-22f, 0, 10f);
        for (int k = 0; k < 28; k += 1)
        {
            float a0 = k * MathF.PI * 2 / 28, a1 = (k + 0.55f) * MathF.PI * 2 / 28;
            Line(b, circle + new Vector3(MathF.Cos(a0) * 10, 0, MathF.Sin(a0) * 10), circle + new Vector3(MathF.Cos(a1) * 10, 0, MathF.Sin(a1) * 10), 0.25f, Yellow);
        }

        // Yellow hatching at the way out to the fuel station.
        for (float z = -24f; z <= 4f; z += 2.5f)
        {
            Line(b, new Vector3(-44f, 0, z), new Vector3(-41f, 0, z + 2f), 0.3f, Yellow);
        }
    }

    // A wedge to drive up, across and down: up a slope, a short flat top, down the other side.
    private static void Ramp(SceneObject yard, OffroadMeshBatch b)
    {
        float x = RampStart.X, w = RampWidth / 2, z0 = RampStart.Z;
        float[] zs = { z0, z0 + RampSlope, z0 + RampSlope + RampTop, z0 + (2 * RampSlope) + RampTop };
        float[] ys = { PadTop, PadTop + RampRise, PadTop + RampRise, PadTop };
        var concrete = new Color(176, 172, 164);
        void Face(Vector3 p, Vector3 q, Vector3 r, Color c) => b.Triangle(p, q, r, c);

        for (int k = 0; k < 3; k++)
        {
            var l0 = new Vector3(x - w, ys[k], zs[k]);
            var r0 = new Vector3(x + w, ys[k], zs[k]);
            var l1 = new Vector3(x - w, ys[k + 1], zs[k + 1]);
            var r1 = new Vector3(x + w, ys[k + 1], zs[k + 1]);
            var c = k == 1 ? concrete : TerrainRoad.Shade(concrete, -12);
            Face(l0, l1, r1, c);
            Face(l0, r1, r0, c);

            // The sides, in warning yellow.
            var bl0 = l0 with { Y = 0 };
            var bl1 = l1 with { Y = 0 };
            var br0 = r0 with { Y = 0 };
            var br1 = r1 with { Y = 0 };
            Face(bl0, bl1, l1, Yellow);
            Face(bl0, l1, l0, Yellow);
            Face(br0, r1, br1, Yellow);
            Face(br0, r0, r1, Yellow);
        }

        // Black chevrons painted on the slopes show which way is up.
        for (int k = 0; k < 2; k++)
        {
            float zc = k == 0 ? z0 + (RampSlope * 0.5f) : zs[2] + (RampSlope * 0.5f);
            float pitch = MathF.Atan2(RampRise, RampSlope) * 180f / MathF.PI * (k == 0 ? -1 : 1);
            var frame = new StationFrame(b, new Vector3(x, PadTop + (RampRise / 2) + 0.03f, zc), 0);
            frame.Box(new Vector3(0, 0, 0), new Vector3(RampWidth * 0.8f, 0.04f, 0.5f), new Color(30, 30, 34), pitch);
        }

        // Solid as three boxes whose tops are the drawn surfaces: the flat top and a slab under each slope.
        var ramp = new SceneObject("ramp", yard);
        ramp.Transform.Position = new Vector3(x, PadTop + RampRise - 0.5f, zs[1] + (RampTop / 2));
        ramp.AddComponent(new BoxCollider { Size = new Vector3(RampWidth, 1f, RampTop), Friction = 0.9f });
        float angle = MathF.Atan2(RampRise, RampSlope), length = MathF.Sqrt((RampRise * RampRise) + (RampSlope * RampSlope));
        for (int k = 0; k < 2; k++)
        {
            float sign = k == 0 ? 1 : -1;
            var mid = new Vector3(x, PadTop + (RampRise / 2), k == 0 ? z0 + (RampSlope / 2) : zs[2] + (RampSlope / 2));
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -sign * angle);
            var slope = new SceneObject("ramp", yard);
            slope.Transform.Rotation = rotation;
            slope.Transform.Position = mid - (Vector3.Transform(Vector3.UnitY, rotation) * 0.25f);
            slope.AddComponent(new BoxCollider { Size = new Vector3(RampWidth, 0.5f, length), Friction = 0.9f });
        }
    }

    // A box marked out by cones to park alongside in, with a painted kerb line.
    private static void ParkingCourse(OffroadMeshBatch b, Func<float, float, float> onPad)
    {
        var c = ParkingBox;
        float hw = ParkingBoxHalfWidth, hl = ParkingBoxHalfLength;
        Line(b, c + new Vector3(hw + 0.4f, 0, -hl), c + new Vector3(hw + 0.4f, 0, hl), 0.25f, Paint);
        for (int k = 0; k <= 4; k++)
        {
            float z = -hl + (k * hl / 2);
            Cone(b, c + new Vector3(hw, 0, z), onPad);
            Cone(b, c + new Vector3(-hw, 0, z), onPad);
        }

        Cone(b, c + new Vector3(0, 0, -hl), onPad);
        Cone(b, c + new Vector3(0, 0, hl), onPad);
    }

    private static void Cone(OffroadMeshBatch b, Vector3 at, Func<float, float, float> heightAt)
    {
        float y = heightAt(at.X, at.Z);
        ShadowKit.GroundBlob(b, at with { X = at.X + 0.15f, Z = at.Z + 0.1f }, 0.5f, Tarmac, heightAt, 0.4f);
        b.Box(at with { Y = y + 0.03f }, new Vector3(0.6f, 0.06f, 0.6f), ConeOrange);
        b.Add(PropKit.Cone, at with { Y = y + 0.45f }, new Vector3(0.5f, 0.84f, 0.5f), ConeOrange);
        b.Add(PropKit.Cylinder, at with { Y = y + 0.5f }, new Vector3(0.3f, 0.14f, 0.3f), Paint);
    }

    // A forecourt with a canopy over a pump island, a shop and a price sign; the solid parts stop a bus.
    private static void Fuel(SceneObject yard, OffroadMeshBatch b)
    {
        var at = FuelStation;
        var red = new Color(206, 46, 50);
        var white = new Color(236, 236, 232);
        b.Box(new Vector3(-67.5f, 0.02f, -10f), new Vector3(45f, 0.04f, 36f), TerrainRoad.Shade(Tarmac, 6));
        var solids = new SceneObject("fuel_station", yard);
        void Solid(Vector3 centre, Vector3 size) => solids.AddComponent(new BoxCollider { Size = size, Center = centre });

        // The canopy on four pillars, its edge in the brand's red.
        b.Box(at + new Vector3(0, 5.6f, 0), new Vector3(18f, 0.7f, 11f), white);
        b.Box(at + new Vector3(0, 5.55f, 0), new Vector3(18.1f, 0.3f, 11.1f), red);
        b.Box(at + new Vector3(0, 5.22f, 0), new Vector3(16f, 0.06f, 9f), new Color(250, 250, 230));
        foreach (float dx in new[] { -6f, 6f })
        {
            foreach (float dz in new[] { -3.8f, 3.8f })
            {
                b.Box(at + new Vector3(dx, 2.6f, dz), new Vector3(0.5f, 5.2f, 0.5f), white);
                Solid(at + new Vector3(dx, 2.6f, dz), new Vector3(0.5f, 5.2f, 0.5f));
            }
        }

        // One island with two pumps between two lanes, running along X.
        b.Box(at + new Vector3(0, 0.15f, 0), new Vector3(9f, 0.3f, 1.4f), new Color(200, 198, 190));
        b.Box(at + new Vector3(-4.5f, 0.4f, 0), new Vector3(0.4f, 0.8f, 1.4f), Yellow);
        b.Box(at + new Vector3(4.5f, 0.4f, 0), new Vector3(0.4f, 0.8f, 1.4f), Yellow);
        Solid(at + new Vector3(0, 0.5f, 0), new Vector3(9.4f, 1f, 1.4f));
        foreach (float dx in new[] { -2f, 2f })
        {
            var p = at + new Vector3(dx, 0, 0);
            b.Box(p + new Vector3(0, 1.2f, 0), new Vector3(0.9f, 1.8f, 0.6f), white);
            b.Box(p + new Vector3(0, 2.0f, 0), new Vector3(0.94f, 0.3f, 0.64f), red);
            b.Box(p + new Vector3(0, 1.5f, 0.31f), new Vector3(0.5f, 0.3f, 0.02f), new Color(30, 36, 44));
            b.Box(p + new Vector3(0, 1.5f, -0.31f), new Vector3(0.5f, 0.3f, 0.02f), new Color(30, 36, 44));
            b.Box(p + new Vector3(0.5f, 1.0f, 0), new Vector3(0.1f, 0.9f, 0.1f), new Color(40, 40, 44));
            Solid(p + new Vector3(0, 1.2f, 0), new Vector3(0.9f, 1.8f, 0.6f));
        }

        // The shop behind the forecourt, its glass front to the pumps.
        var shop = at + new Vector3(0, 0, -14f);
        b.Box(shop + new Vector3(0, 1.9f, 0), new Vector3(14f, 3.8f, 7f), new Color(224, 220, 210));
        b.Box(shop + new Vector3(0, 3.95f, 0), new Vector3(14.4f, 0.3f, 7.4f), new Color(90, 92, 100));
        b.Box(shop + new Vector3(0, 3.4f, 3.52f), new Vector3(14f, 0.7f, 0.06f), red);
        b.Box(shop + new Vector3(-1.5f, 1.5f, 3.52f), new Vector3(8f, 2.2f, 0.06f), new Color(150, 196, 222));
        b.Box(shop + new Vector3(4.5f, 1.25f, 3.52f), new Vector3(1.6f, 2.5f, 0.06f), new Color(60, 66, 76));
        Solid(shop + new Vector3(0, 1.9f, 0), new Vector3(14f, 3.8f, 7f));

        // The price sign at the way in, and an air point with a bin.
        var sign = at + new Vector3(15f, 0, 12f);
        b.Box(sign + new Vector3(0, 2.5f, 0), new Vector3(0.4f, 5f, 0.4f), new Color(90, 92, 100));
        b.Box(sign + new Vector3(0, 4.6f, 0), new Vector3(2.4f, 3f, 0.3f), white);
        b.Box(sign + new Vector3(0, 5.7f, 0.16f), new Vector3(2.4f, 0.6f, 0.02f), red);
        for (int k = 0; k < 3; k++)
        {
            b.Box(sign + new Vector3(0, 4.9f - (k * 0.7f), 0.16f), new Vector3(1.8f, 0.42f, 0.02f), new Color(30, 36, 44));
            b.Box(sign + new Vector3(0.5f, 4.9f - (k * 0.7f), 0.18f), new Vector3(0.6f, 0.26f, 0.02f), new Color(120, 240, 120));
        }

        Solid(sign + new Vector3(0, 2.5f, 0), new Vector3(0.4f, 5f, 0.4f));
        b.Box(at + new Vector3(-12f, 0.8f, 6f), new Vector3(0.6f, 1.6f, 0.5f), new Color(40, 110, 190));
        b.Add(PropKit.Cylinder, at + new Vector3(-12f, 0.5f, 7.2f), new Vector3(0.6f, 1f, 0.6f), new Color(60, 120, 70));
    }

    // Lamp posts round the pad.
    private static void Lamps(SceneObject yard, OffroadMeshBatch b)
    {
        var solids = new SceneObject("lamp_posts", yard);
        var grey = new Color(110, 114, 122);
        foreach (float x in new[] { -46f, 46f })
        {
            foreach (float z in new[] { -46f, -15f, 15f, 46f })
            {
                var p = new Vector3(x, 0, z);
                float inward = -MathF.Sign(x);
                ShadowKit.GroundBlob(b, p, 0.6f, Grass, (_, _) => 0, 0.3f);
                b.Box(p + new Vector3(0, 3.5f, 0), new Vector3(0.2f, 7f, 0.2f), grey);
                b.Box(p + new Vector3(inward * 0.8f, 7f, 0), new Vector3(1.8f, 0.12f, 0.12f), grey);
                b.Box(p + new Vector3(inward * 1.5f, 6.9f, 0), new Vector3(0.7f, 0.14f, 0.35f), new Color(250, 246, 220));
                solids.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 7f, 0.2f), Center = p + new Vector3(0, 3.5f, 0) });
            }
        }
    }

    // Woods beyond the ring road, and a belt of trees between the pad and the ring on the side away from the fuel
    // station and the town square; returns each tree's foot and size for its trunk.
    private static List<(Vector3 At, float Size)> Trees(OffroadMeshBatch b, float groundSize, float ringRadius, Func<float, float, float> heightAt)
    {
        var trunks = new List<(Vector3 At, float Size)>();
        var r = new Random(5);
        var leaf = new Color(64, 140, 70);
        var trunk = new Color(110, 80, 50);
        void Tree(Vector3 p)
        {
            float size = 0.8f + ((float)r.NextDouble() * 0.6f);
            var shade = TerrainRoad.Shade(leaf, ((float)r.NextDouble() - 0.5f) * 30);
            float yaw = (float)r.NextDouble() * 360;
            ShadowKit.GroundBlob(b, p + new Vector3(0.5f, 0, 0.4f) * size, 2.4f * size, Grass, heightAt);
            if (r.NextDouble() < 0.55)
            {
                PropKit.Pine(b, p, size, shade, trunk, yaw);
            }
            else
            {
                PropKit.Broadleaf(b, p, size, shade, trunk, yaw);
            }

            trunks.Add((p, size));
        }

        float edge = (groundSize / 2) - 18;
        for (int i = 0; i < 90; i++)
        {
            float a = (float)(r.NextDouble() * MathF.PI * 2), d = ringRadius + 18 + (float)(r.NextDouble() * 70);
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            if (MathF.Abs(p.X) < edge && MathF.Abs(p.Z) < edge)
            {
                Tree(p);
            }
        }

        for (int i = 0; i < 18; i++)
        {
            float a = -1.1f + (i * 2.2f / 17) + (((float)r.NextDouble() - 0.5f) * 0.08f);
            float d = 72 + (float)(r.NextDouble() * 20);
            Tree(new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d));
        }

        return trunks;
    }
}
