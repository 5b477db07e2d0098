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
                // One flat pane a window, just proud of the wall: the batch's vertices are what the windows pay for,
                // and a box's hidden sides and frames would multiply them.
                Pane(batch, front + (u * a) + (Vector3.UnitY * y) + (n * 0.09f), n, w, h, lit ? LitGlass : Glass);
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

        // The ends: a window a floor and a gable in the wall's colour under the roof's rim, so the last house of a row
        // does not end in a blank slab (between two houses they are hidden in the neighbour).
        foreach (float side in new[] { -1f, 1f })
        {
            var end = front + (u * (side * width / 2)) - (n * (depth / 2));
            Windows(batch, end, n, u * side, depth, floors, 3.1f, 0, depth, 1.1f, 1.4f, seed + 2);
            Gable(batch, front + (u * (side * ((width / 2) + 0.25f))), n, height, depth, wall);
        }
    }

    /// <summary>A flat rectangle of <paramref name="w"/> by <paramref name="h"/> centred at <paramref name="centre"/>, seen from the <paramref name="outward"/> side.</summary>
    public static void Pane(OffroadMeshBatch batch, Vector3 centre, Vector3 outward, float w, float h, Color color)
    {
        var right = Vector3.Cross(Vector3.UnitY, outward) * (w / 2);
        var up = Vector3.UnitY * (h / 2);
        batch.Triangle(centre - right - up, centre + right - up, centre + right + up, color);
        batch.Triangle(centre - right - up, centre + right + up, centre - right + up, color);
    }

    /// <summary>A gable's triangle standing in the plane across the street at <paramref name="at"/>, seen from both sides.</summary>
    private static void Gable(OffroadMeshBatch batch, Vector3 at, Vector3 n, float eaves, float depth, Color wall)
    {
        var low = at + (Vector3.UnitY * eaves);
        var a = low - (n * 0.35f);
        var b = low - (n * (depth - 0.35f));
        var top = low - (n * (depth / 2)) + (Vector3.UnitY * ((depth / 2) - 0.45f));
        batch.Triangle(a, b, top, wall);
        batch.Triangle(a, top, b, wall);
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
        // The ends get windows too: a shop at the corner of a block otherwise shows the street a blank slab
        // (between two buildings they are hidden in the neighbour).
        foreach (float side in new[] { -1f, 1f })
        {
            Windows(batch, front + (u * (side * width / 2)) - (n * (depth / 2)), n, u * side, depth, floors, 3.2f, 0, 2.6f, 1.2f, 1.6f, seed + 3);
        }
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
        // A row of ground-floor windows down each side, under the first glass band, so a corner is not a blank wall.
        foreach (float side in new[] { -1f, 1f })
        {
            Windows(batch, front + (u * (side * width / 2)) - (n * (depth / 2)), n, u * side, depth - 2f, 1, 4f, 0, 3.2f, 1.8f, 1.8f, 7);
        }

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
    private static readonly Color[] CarPaints = { new(190, 40, 40), new(40, 80, 160), new(230, 230, 226), new(40, 42, 48), new(150, 156, 164), new(60, 130, 80), new(220, 170, 40) };

    /// <summary>
    /// A car park of <paramref name="width"/> along the street and <paramref name="depth"/> deep: asphalt with two rows
    /// of marked bays facing an aisle, an entrance gap in its low front wall, a parking sign and parked cars in most
    /// bays. Returns the boxes the cars and the wall stand in, for colliders.
    /// </summary>
    public static List<(Vector3 Centre, Vector3 Size)> CarPark(OffroadMeshBatch batch, Vector3 front, Vector3 u, Vector3 n, float width, float depth, Random rng)
    {
        var solids = new List<(Vector3, Vector3)>();
        var tarmac = new Color(78, 80, 86);
        var paint = new Color(236, 236, 230);
        Box(batch, front, u, n, 0, 0.03f, -depth / 2, width, 0.06f, depth, tarmac);

        // Bays 2.6 m wide and 5 m deep along the back and along the front, the aisle between.
        const float bay = 2.6f, bayDepth = 5f;
        int count = (int)((width - 4f) / bay);
        float first = -(count * bay / 2);
        foreach (var (rowAt, facing) in new[] { (-depth + 1f + (bayDepth / 2), 1f), (-1.4f - (bayDepth / 2), -1f) })
        {
            for (int k = 0; k <= count; k++)
            {
                Box(batch, front, u, n, first + (k * bay), 0.07f, rowAt, 0.14f, 0.02f, bayDepth, paint);
            }

            for (int k = 0; k < count; k++)
            {
                float a = first + ((k + 0.5f) * bay);
                bool entrance = facing < 0 && MathF.Abs(a) < bay * 1.5f;
                if (entrance || rng.Next(5) == 0)
                {
                    continue;
                }

                var at = front + (u * a) + (n * rowAt);
                var forward = n * facing;
                ParkedCar(batch, at, forward, CarPaints[rng.Next(CarPaints.Length)]);
                solids.Add((at + new Vector3(0, 0.8f, 0), (Abs(u) * 1.9f) + (Vector3.UnitY * 1.6f) + (Abs(n) * 4.3f)));
            }
        }

        // The aisle's arrows, the low wall along the pavement with its entrance, and the sign.
        Box(batch, front, u, n, 0, 0.07f, -depth / 2, 0.3f, 0.02f, 3f, paint);
        float wallLength = (width / 2) - (bay * 1.5f) - 0.5f;
        foreach (float sign in new[] { -1f, 1f })
        {
            float a = sign * ((width / 2) - (wallLength / 2));
            Box(batch, front, u, n, a, 0.45f, -0.4f, wallLength, 0.9f, 0.5f, Stone);
            var centre = front + (u * a) + (Vector3.UnitY * 0.45f) - (n * 0.4f);
            solids.Add((centre, (Abs(u) * wallLength) + (Vector3.UnitY * 0.9f) + (Abs(n) * 0.5f)));
        }

        float post = (bay * 1.5f) + 1f;
        Box(batch, front, u, n, post, 1.5f, -0.4f, 0.12f, 3f, 0.12f, new Color(70, 74, 82));
        Box(batch, front, u, n, post, 3.2f, -0.3f, 1.1f, 1.1f, 0.08f, new Color(30, 90, 180));
        Box(batch, front, u, n, post - 0.2f, 3.2f, -0.25f, 0.16f, 0.8f, 0.06f, Frame);
        Box(batch, front, u, n, post + 0.05f, 3.46f, -0.25f, 0.4f, 0.14f, 0.06f, Frame);
        Box(batch, front, u, n, post + 0.05f, 3.18f, -0.25f, 0.4f, 0.14f, 0.06f, Frame);
        Box(batch, front, u, n, post + 0.25f, 3.32f, -0.25f, 0.14f, 0.3f, 0.06f, Frame);
        return solids;
    }

    /// <summary>
    /// A parked car, nose along <paramref name="forward"/>: body and cabin, glass panes all round and the wheels as two
    /// dark axle blocks (parked in rows, a car is seen from a distance; every vertex counts where there are thirty).
    /// </summary>
    public static void ParkedCar(OffroadMeshBatch batch, Vector3 at, Vector3 forward, Color paint)
    {
        var side = new Vector3(forward.Z, 0, -forward.X);
        Box(batch, at, side, forward, 0, 0.68f, 0, 1.8f, 0.56f, 4.2f, paint);
        Box(batch, at, side, forward, 0, 1.18f, -0.25f, 1.6f, 0.46f, 2.2f, TerrainRoad.Shade(paint, -20));
        var cabin = at + (Vector3.UnitY * 1.18f) - (forward * 0.25f);
        Pane(batch, cabin + (forward * 1.11f), forward, 1.4f, 0.36f, Glass);
        Pane(batch, cabin - (forward * 1.11f), -forward, 1.4f, 0.36f, Glass);
        Pane(batch, cabin + (side * 0.81f), side, 1.9f, 0.34f, Glass);
        Pane(batch, cabin - (side * 0.81f), -side, 1.9f, 0.34f, Glass);
        foreach (float z in new[] { -1.35f, 1.35f })
        {
            Box(batch, at, side, forward, 0, 0.34f, z, 1.86f, 0.62f, 0.66f, new Color(28, 28, 30));
        }
    }
}
