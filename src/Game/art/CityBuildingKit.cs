using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// The town's buildings, one lot at a time, into a batch. A lot is given by the middle of its street front at
/// pavement height, the unit direction along the street (<c>u</c>) and the unit direction out to the street
/// (<c>n</c>); both lie along the x or z axis, since the town's blocks are square to the grid.
/// </summary>
public static class CityBuildingKit
{
    private static readonly Color Glass = new(70, 96, 124);
    public static readonly Color LitGlass = new(150, 190, 215);
    private static readonly Color Frame = new(235, 232, 222);
    private static readonly Color Door = new(90, 60, 45);
    private static readonly Color Stone = new(200, 190, 170);
    private static readonly Color Slate = new(80, 86, 98);

    public static readonly Color[] WarmWalls = { new(176, 86, 64), new(214, 190, 150), new(200, 150, 90), new(160, 110, 80), new(226, 214, 190), new(150, 70, 60) };
    public static readonly Color[] Roofs = { new(120, 56, 46), new(84, 80, 90), new(140, 80, 50), new(96, 60, 52) };
    public static readonly Color[] Awnings = { new(200, 50, 50), new(40, 120, 190), new(40, 150, 90), new(230, 170, 40), new(150, 60, 150) };
    public static readonly Color[] OfficeWalls = { new(120, 140, 160), new(170, 176, 184), new(92, 110, 132), new(200, 196, 186), new(60, 90, 120) };
    public static readonly Color[] HouseWalls = { new(236, 230, 214), new(210, 200, 170), new(190, 210, 220), new(230, 210, 190), new(200, 220, 190) };

    /// <summary>A box given in lot coordinates: <paramref name="a"/> along the street, <paramref name="y"/> up, <paramref name="b"/> out to the street (negative is inside the lot).</summary>
    public static void Box(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n, float a, float y, float b, float su, float sy, float sn, Color color)
    {
        var centre = front + (u * a) + (Vector3.UnitY * y) + (n * b);
        var size = (Abs(u) * su) + (Vector3.UnitY * sy) + (Abs(n) * sn);
        batch.Box(centre, size, color);
    }

    /// <summary>A pitched roof over a lot of <paramref name="width"/> by <paramref name="depth"/> whose ridge runs along the street, eaves at <paramref name="eaves"/>.</summary>
    public static void PitchedRoof(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n, float width, float depth, float eaves, Color color)
    {
        float r = (depth + 0.8f) / MathF.Sqrt(2);
        var centre = front + (Vector3.UnitY * eaves) - (n * (depth / 2));
        var scale = (Abs(u) * (width + 0.3f)) + (Vector3.One - Abs(u)) * r;
        batch.Add(Primitives.Box, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromAxisAngle(Abs(u), MathF.PI / 4) * Matrix4x4.CreateTranslation(centre), color);
    }

    /// <summary>Rows of windows on the street front, one row a floor from <paramref name="fromFloor"/>.</summary>
    public static void Windows(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n, float width, int floors, float floorHeight, int fromFloor, float spacing, float w, float h, int seed)
    {
        int columns = Math.Max(1, (int)(width / spacing));
        float step = width / columns;
        for (int f = fromFloor; f < floors; f++)
        {
            for (int k = 0; k < columns; k++)
            {
                float a = (-width / 2) + (step * (k + 0.5f));
                float y = (f * floorHeight) + (floorHeight * 0.55f);
                bool lit = ((seed * 31) + (f * 7) + (k * 13)) % 5 == 0;
                // One pane a window: the batch's vertices are what the window pays for, frames would double them.
                Box(batch, front, u, n, a, y, 0.04f, w, h, 0.1f, lit ? LitGlass : Glass);
            }
        }
    }

    public static void TerracedHouse(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n, float width, float depth, int floors, Random rng, int seed)
    {
        var wall = WarmWalls[rng.Next(WarmWalls.Length)];
        float height = floors * 3.1f;
        Box(batch, front, u, n, 0, height / 2, -depth / 2, width, height, depth, wall);
        Box(batch, front, u, n, 0, 0.25f, 0.05f, width, 0.5f, 0.1f, Stone);
        PitchedRoof(batch, front, u, n, width, depth, height, Roofs[rng.Next(Roofs.Length)]);
        Windows(batch, front, u, n, width, floors, 3.1f, 1, 2.4f, 1.1f, 1.5f, seed);
        Windows(batch, front - (n * depth), -u, -n, width, floors, 3.1f, 0, 2.4f, 1.1f, 1.5f, seed + 1);
        Box(batch, front, u, n, -width / 4, 1.1f, 0.05f, 1.2f, 2.2f, 0.12f, Door);
        Box(batch, front, u, n, width / 4, 1.6f, 0.05f, 1.4f, 1.3f, 0.12f, Glass);
        Box(batch, front, u, n, width / 3, height + (depth / 2) - 0.8f, -depth / 2, 0.8f, 2.2f, 0.8f, new Color(130, 70, 60));
    }

    public static void Shop(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n, float width, float depth, int floors, Random rng, int seed)
    {
        var wall = rng.Next(2) == 0 ? WarmWalls[rng.Next(WarmWalls.Length)] : HouseWalls[rng.Next(HouseWalls.Length)];
        var awning = Awnings[rng.Next(Awnings.Length)];
        float height = 4.2f + ((floors - 1) * 3.2f);
        Box(batch, front, u, n, 0, height / 2, -depth / 2, width, height, depth, wall);
        Box(batch, front, u, n, 0, height + 0.4f, -0.2f, width + 0.2f, 0.8f, 0.5f, TerrainRoad.Shade(wall, -25));
        // The shop front: a wide window, a door, the sign band and a sloping awning over the pavement.
        Box(batch, front, u, n, -0.8f, 1.7f, 0.05f, width - 3.2f, 2.6f, 0.12f, LitGlass);
        Box(batch, front, u, n, (width / 2) - 1.2f, 1.2f, 0.05f, 1.3f, 2.4f, 0.12f, Door);
        Box(batch, front, u, n, 0, 3.55f, 0.08f, width - 0.4f, 0.7f, 0.16f, awning);
        var tilt = Matrix4x4.CreateFromAxisAngle(Abs(u), 0.35f * Sign(u, n));
        var at = front + (Vector3.UnitY * 3.0f) + (n * 1.1f);
        batch.Add(Primitives.Box, Matrix4x4.CreateScale((Abs(u) * (width - 0.6f)) + (Vector3.UnitY * 0.08f) + (Abs(n) * 2.2f)) * tilt * Matrix4x4.CreateTranslation(at), awning);
        Windows(batch, front, u, n, width, floors, 3.2f, 1, 2.6f, 1.2f, 1.6f, seed);
        Windows(batch, front - (n * depth), -u, -n, width, floors, 3.2f, 0, 2.6f, 1.2f, 1.6f, seed + 1);
    }

    public static void Office(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n, float width, float depth, float height, Random rng)
    {
        var wall = OfficeWalls[rng.Next(OfficeWalls.Length)];
        Box(batch, front, u, n, 0, height / 2, -depth / 2, width, height, depth, wall);
        // Glass bands a floor apart, a lobby at the foot and a plant room on the roof.
        for (float y = 5.5f; y < height - 1.5f; y += 3.6f)
        {
            Box(batch, front, u, n, 0, y, 0.03f, width - 1.2f, 1.9f, 0.1f, Glass);
            Box(batch, front, u, n, 0, y, -depth - 0.03f, width - 1.2f, 1.9f, 0.1f, Glass);
            Box(batch, front, u, n, (width / 2) + 0.03f, y, -depth / 2, 0.1f, 1.9f, depth - 1.2f, Glass);
            Box(batch, front, u, n, (-width / 2) - 0.03f, y, -depth / 2, 0.1f, 1.9f, depth - 1.2f, Glass);
        }

        Box(batch, front, u, n, 0, 1.8f, 0.05f, width * 0.6f, 3.4f, 0.12f, LitGlass);
        Box(batch, front, u, n, 0, 4.0f, 0.5f, width * 0.7f, 0.3f, 1.2f, TerrainRoad.Shade(wall, -30));
        Box(batch, front, u, n, 0, height + 1.2f, -depth / 2, width * 0.4f, 2.4f, depth * 0.4f, TerrainRoad.Shade(wall, -20));
    }

    public static void Tower(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n, float width, float depth, float height, Random rng)
    {
        var wall = OfficeWalls[rng.Next(OfficeWalls.Length)];
        Box(batch, front, u, n, 0, 3f, -depth / 2, width, 6f, depth, TerrainRoad.Shade(wall, -25));
        Box(batch, front, u, n, 0, 2.6f, 0.05f, width * 0.7f, 4.6f, 0.12f, LitGlass);
        float w = width * 0.8f, d = depth * 0.8f;
        Box(batch, front, u, n, 0, 6 + ((height - 6) / 2), -depth / 2, w, height - 6, d, Glass);
        for (float y = 8f; y < height; y += 3.5f)
        {
            Box(batch, front, u, n, 0, y, -depth / 2, w + 0.2f, 0.35f, d + 0.2f, wall);
        }

        Box(batch, front, u, n, 0, height + 0.8f, -depth / 2, w * 0.6f, 1.6f, d * 0.6f, wall);
        Box(batch, front, u, n, 0, height + 4f, -depth / 2, 0.3f, 5f, 0.3f, Slate);
    }

    public static void DetachedHouse(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n, float width, Random rng, int seed)
    {
        const float setback = 6f, depth = 9f;
        var wall = HouseWalls[rng.Next(HouseWalls.Length)];
        var f = front - (n * setback);
        float height = 5.8f;
        Box(batch, f, u, n, 0, height / 2, -depth / 2, width - 3f, height, depth, wall);
        PitchedRoof(batch, f, u, n, width - 3f, depth, height, Roofs[rng.Next(Roofs.Length)]);
        Windows(batch, f, u, n, width - 3f, 2, 2.9f, 0, 2.8f, 1.2f, 1.3f, seed);
        Box(batch, f, u, n, 0, 1.1f, 0.05f, 1.1f, 2.2f, 0.12f, Door);
        // Front garden: lawn, a hedge at the pavement with a gap for the path, and a tree.
        Box(batch, front, u, n, 0, 0.03f, -setback / 2, width, 0.06f, setback, new Color(100, 160, 80));
        Box(batch, front, u, n, 0, 0.04f, -setback / 2, 1.2f, 0.08f, setback, Stone);
        Box(batch, front, u, n, -(width / 4) - 0.4f, 0.5f, -0.5f, (width / 2) - 1.6f, 1f, 0.8f, new Color(60, 120, 60));
        Box(batch, front, u, n, (width / 4) + 0.4f, 0.5f, -0.5f, (width / 2) - 1.6f, 1f, 0.8f, new Color(60, 120, 60));
        PropKit.Broadleaf(batch, f + (u * (width / 2 - 1.5f)) + (n * (setback / 2)), 0.7f + (rng.NextSingle() * 0.3f), new Color(70, 140, 70), new Color(100, 70, 50), rng.Next(360));
    }

    public static void Warehouse(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n, float width, float depth, Random rng)
    {
        var wall = WarmWalls[rng.Next(WarmWalls.Length)];
        const float height = 9f;
        Box(batch, front, u, n, 0, height / 2, -depth / 2, width, height, depth, wall);
        for (float a = (-width / 2) + 3f; a < (width / 2) - 2f; a += 6f)
        {
            PitchedRoof(batch, front + (u * (a - 2.1f)) - (n * (depth / 2)), n, -u, depth, 4.2f, height, Slate);
        }

        Box(batch, front, u, n, 0, 2.4f, 0.05f, 5f, 4.8f, 0.12f, new Color(60, 90, 110));
        Windows(batch, front, u, n, width, 2, 4.5f, 1, 3.5f, 2f, 1.6f, 3);
        Windows(batch, front - (n * depth), -u, -n, width, 2, 4.5f, 1, 3.5f, 2f, 1.6f, 4);
    }

    /// <summary>A church: nave with a pitched roof and a square tower with a spire at its street end.</summary>
    public static void Church(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n)
    {
        var stone = new Color(190, 180, 160);
        Box(batch, front, u, n, 0, 5f, -14f, 12f, 10f, 24f, stone);
        PitchedRoof(batch, front - (n * 14f) - (u * 6f), n, -u, 24f, 12f, 10f, Slate);
        Box(batch, front, u, n, 0, 9f, -3f, 6f, 18f, 6f, stone);
        batch.Add(PropKit.Cone, front + (Vector3.UnitY * 21.5f) - (n * 3f), new Vector3(6f, 7f, 6f), Slate);
        Box(batch, front, u, n, 0, 2f, 0.05f, 2.4f, 4f, 0.12f, Door);
        Box(batch, front, u, n, 0, 13f, 0.06f, 1.8f, 1.8f, 0.1f, new Color(240, 236, 200));
    }

    /// <summary>The town hall: a wide stone front with columns, a pediment band and a clock tower.</summary>
    public static void TownHall(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n, float width)
    {
        var stone = new Color(226, 218, 196);
        Box(batch, front, u, n, 0, 6f, -10f, width, 12f, 20f, stone);
        Box(batch, front, u, n, 0, 12.6f, -10f, width + 0.6f, 1.2f, 20.6f, TerrainRoad.Shade(stone, -20));
        for (float a = -width / 2 + 3; a <= width / 2 - 3; a += 4f)
        {
            Box(batch, front, u, n, a, 5.5f, 1.6f, 0.9f, 11f, 0.9f, Frame);
        }

        Box(batch, front, u, n, 0, 11.4f, 1.6f, width - 3f, 1.2f, 1.6f, stone);
        Box(batch, front, u, n, 0, 0.5f, 1.6f, width - 2f, 1f, 3.2f, Stone);
        Windows(batch, front, u, n, width, 3, 3.8f, 0, 4f, 1.6f, 2.2f, 1);
        Box(batch, front, u, n, 0, 17f, -8f, 6f, 10f, 6f, stone);
        Box(batch, front, u, n, 0, 19f, -4.95f, 3f, 3f, 0.1f, new Color(245, 240, 220));
        batch.Add(PropKit.Cone, front + (Vector3.UnitY * 23.5f) - (n * 8f), new Vector3(5f, 3f, 5f), new Color(70, 120, 100));
    }

    /// <summary>A school: a long two-storey building with big windows set back behind its yard.</summary>
    public static void School(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n, float width)
    {
        var wall = new Color(214, 170, 110);
        var f = front - (n * 12f);
        Box(batch, f, u, n, 0, 4f, -7f, width, 8f, 14f, wall);
        Box(batch, f, u, n, 0, 8.3f, -7f, width + 0.4f, 0.6f, 14.4f, new Color(140, 60, 50));
        Windows(batch, f, u, n, width, 2, 4f, 0, 3f, 2.2f, 2f, 5);
        Box(batch, front, u, n, 0, 0.03f, -6f, width, 0.06f, 12f, new Color(150, 150, 150));
        Box(batch, front, u, n, 0, 0.6f, -0.3f, width, 1.2f, 0.1f, new Color(40, 110, 60));
        Box(batch, front, u, n, width / 2 - 3f, 5f, -4f, 0.15f, 10f, 0.15f, Frame);
        Box(batch, front, u, n, width / 2 - 2.2f, 9.2f, -4f, 1.5f, 1f, 0.05f, new Color(40, 120, 200));
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    // The awning slopes down towards the street whichever way the lot faces.
    private static float Sign(Vector3 u, Vector3 n) => MathF.Sign(Vector3.Dot(Vector3.Cross(Abs(u), Vector3.UnitY), n));
}
