/*
 * Builds scenery landmarks by adding scaled, coloured primitive meshes to an OffroadMeshBatch.
 * Build picks the method for a LandmarkKind; that method makes one world transform with Place,
 * then sends its parts through Box, Part and Gable in local metres, with y measured up from the
 * ground. Matrix products apply from left to right: scale, turn, move, then place. Radius is a
 * separate table, not measured from the parts, so resizing a landmark does not update it.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// Farm and mountain landmarks drawn into a level's scenery batch: barns, silos, hay bales, a windmill, farmhouses,
/// huts and a chalet, a lookout tower, a water tower and a jetty. Each stands on <c>ground</c> (the lowest point under
/// it, so no corner floats), turned by <c>yaw</c> degrees; every one is a few dozen low-poly parts.
/// </summary>
public static class LandmarkKit
{
    /// <summary>
    /// One unit across, one unit high and centred on its origin, so a scale reads as metres: (5,
    /// 13, 5) is 5 m wide and 13 m tall. Lazy makes the mesh at first use and shares it after that.
    /// </summary>
    private static readonly Lazy<Mesh> Round = new(() => Primitives.CreateCylinder(0.5f, 0.5f, 1f, 10, "landmark_round"));
    private static readonly Lazy<Mesh> Spire = new(() => Primitives.CreateCylinder(0.5f, 0f, 1f, 10, "landmark_spire"));
    /// <summary>
    /// Four sides make the cylinder a pyramid. A corner radius of 0.71 is about half the diagonal
    /// of a unit square, so the base is about 1 unit along each side.
    /// </summary>
    private static readonly Lazy<Mesh> Pyramid = new(() => Primitives.CreateCylinder(0.71f, 0f, 1f, 4, "landmark_pyramid"));
    /// <summary>
    /// The top is 64% as wide as the base, so the windmill's 7 m foot narrows to about 4.5 m.
    /// </summary>
    private static readonly Lazy<Mesh> Taper = new(() => Primitives.CreateCylinder(0.5f, 0.32f, 1f, 8, "landmark_taper"));

    private static readonly Color White = new(236, 232, 222);
    private static readonly Color Timber = new(128, 88, 56);
    private static readonly Color DarkTimber = new(92, 62, 42);
    private static readonly Color Slate = new(84, 84, 92);
    private static readonly Color Glass = new(150, 190, 215);
    private static readonly Color Stone = new(150, 146, 138);
    private static readonly Color Steel = new(150, 156, 164);

    /// <summary>Footprint radius in metres of each landmark, for keeping them clear of the road and of each other.</summary>
    public static float Radius(LandmarkKind kind) => kind switch
    {
        LandmarkKind.Barn => 10f,
        LandmarkKind.Silo => 3.5f,
        LandmarkKind.HayBales => 5f,
        LandmarkKind.Windmill => 7f,
        LandmarkKind.Farmhouse => 7.5f,
        LandmarkKind.Hut => 5f,
        LandmarkKind.Chalet => 8.5f,
        LandmarkKind.LookoutTower => 4.5f,
        LandmarkKind.WaterTower => 4.5f,
        LandmarkKind.Jetty => 9f,
        _ => 5f,
    };

    /// <summary>
    /// Only the hut and the chalet use snow. A kind without a case adds nothing and raises no
    /// error, although Radius still answers 5 m for it, so a new kind needs an entry in both
    /// switches.
    /// </summary>
    public static void Build(OffroadMeshBatch b, LandmarkKind kind, Vector3 ground, float yaw, bool snow)
    {
        switch (kind)
        {
            case LandmarkKind.Barn:
                Barn(b, ground, yaw);
                break;
            case LandmarkKind.Silo:
                Silo(b, ground, yaw);
                break;
            case LandmarkKind.HayBales:
                HayBales(b, ground, yaw);
                break;
            case LandmarkKind.Windmill:
                Windmill(b, ground, yaw);
                break;
            case LandmarkKind.Farmhouse:
                Farmhouse(b, ground, yaw, new Color(232, 220, 196), new Color(150, 60, 44));
                break;
            case LandmarkKind.Hut:
                Hut(b, ground, yaw, snow);
                break;
            case LandmarkKind.Chalet:
                Chalet(b, ground, yaw, snow);
                break;
            case LandmarkKind.LookoutTower:
                LookoutTower(b, ground, yaw);
                break;
            case LandmarkKind.WaterTower:
                WaterTower(b, ground, yaw);
                break;
            case LandmarkKind.Jetty:
                Jetty(b, ground, yaw);
                break;
        }
    }

    /// <summary>A red barn with white trim, a gambrel-free gable roof and big doors on its front (+Z) end.</summary>
    public static void Barn(OffroadMeshBatch b, Vector3 ground, float yaw)
    {
        var red = new Color(170, 44, 36);
        var place = Place(ground, yaw);
        Box(b, place, new Vector3(0, 0.15f, 0), new Vector3(10.4f, 0.3f, 14.4f), Stone);
        Box(b, place, new Vector3(0, 3f, 0), new Vector3(10f, 6f, 14f), red);
        // The height of 6 must equal the top of the wall box above (centre 3 plus half of 6), or
        // the roof parts from the walls.
        Gable(b, place, 10f, 14f, 6f, 0.8f, red, Slate);
        // The wall face is at z 7. The doors reach 7.07 and their trim 7.09, so each layer stands
        // proud of the one behind; faces at equal depth would flicker.
        Box(b, place, new Vector3(0, 2.3f, 7.02f), new Vector3(4.4f, 4.6f, 0.1f), new Color(120, 30, 26));
        Box(b, place, new Vector3(0, 2.3f, 7.06f), new Vector3(0.25f, 4.6f, 0.06f), White);
        Box(b, place, new Vector3(0, 4.65f, 7.06f), new Vector3(4.6f, 0.25f, 0.06f), White);
        // Lies on the gable, above the 6 m walls. At its top edge, 8.7 m, the gable is still about
        // 2.1 m wide on each side of the middle; a lower pitch would narrow that.
        Box(b, place, new Vector3(0, 8.1f, 7.04f), new Vector3(1.6f, 1.2f, 0.1f), White);
        foreach (float x in new[] { -4.95f, 4.95f })
        {
            Box(b, place, new Vector3(x, 3f, 7.0f), new Vector3(0.3f, 6f, 0.12f), White);
        }
    }

    /// <summary>A tall grain silo with a domed cap and a ladder.</summary>
    public static void Silo(OffroadMeshBatch b, Vector3 ground, float yaw)
    {
        var place = Place(ground, yaw);
        Part(b, place, Round.Value, Matrix4x4.CreateScale(5f, 13f, 5f) * Matrix4x4.CreateTranslation(0, 6.5f, 0), new Color(200, 204, 208));
        // The bands are 0.1 m wider than the body, so they stand out by 5 cm instead of vanishing
        // into it.
        Part(b, place, Round.Value, Matrix4x4.CreateScale(5.1f, 0.4f, 5.1f) * Matrix4x4.CreateTranslation(0, 4f, 0), Steel);
        Part(b, place, Round.Value, Matrix4x4.CreateScale(5.1f, 0.4f, 5.1f) * Matrix4x4.CreateTranslation(0, 9f, 0), Steel);
        // Centred on the body's top rim, so the lower half is hidden inside and the upper half
        // forms the dome.
        Part(b, place, Primitives.Sphere, Matrix4x4.CreateScale(5f, 3f, 5f) * Matrix4x4.CreateTranslation(0, 13f, 0), new Color(150, 160, 170));
        Box(b, place, new Vector3(0, 6.5f, 2.6f), new Vector3(0.5f, 13f, 0.1f), Steel);
    }

    /// <summary>A little stack of round hay bales.</summary>
    public static void HayBales(OffroadMeshBatch b, Vector3 ground, float yaw)
    {
        var hay = new Color(214, 180, 90);
        var place = Place(ground, yaw);
        // The cylinder's axis is upright, and a quarter turn about Z lays it along X. It must
        // follow the scale, which sets the diameter to 1.6 and the length to 1.5 while the axis is
        // still Y.
        var lying = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        // Lower bales sit at y 0.8, their radius, so they rest on the ground. The upper two
        // straddle the joints and sink 0.1 m into the row below, which hides any gap.
        foreach (var (x, y, z) in new[] { (-1.7f, 0.8f, 0f), (0f, 0.8f, 0f), (1.7f, 0.8f, 0f), (-0.85f, 2.3f, 0f), (0.85f, 2.3f, 0f), (3.2f, 0.8f, 3.1f) })
        {
            // The shade comes from the position, so neighbours differ yet every build looks the
            // same: the first bale gets -9.2 and the third 4.4.
            Part(b, place, Round.Value, Matrix4x4.CreateScale(1.6f, 1.5f, 1.6f) * lying * Matrix4x4.CreateTranslation(x, y, z), TerrainRoad.Shade(hay, (x * 4) - (y * 3)));
        }
    }

    /// <summary>A tapering windmill with a cap and four lattice sails facing +Z.</summary>
    public static void Windmill(OffroadMeshBatch b, Vector3 ground, float yaw)
    {
        var place = Place(ground, yaw);
        Part(b, place, Taper.Value, Matrix4x4.CreateScale(7f, 11f, 7f) * Matrix4x4.CreateTranslation(0, 5.5f, 0), White);
        // Spans 11 to 14 m, starting where the tower ends, and its 5 m width overhangs the tower's
        // top.
        Part(b, place, Spire.Value, Matrix4x4.CreateScale(5f, 3f, 5f) * Matrix4x4.CreateTranslation(0, 12.5f, 0), DarkTimber);
        Box(b, place, new Vector3(0, 1.3f, 3.3f), new Vector3(1.4f, 2.6f, 0.2f), DarkTimber);
        Box(b, place, new Vector3(0, 12.2f, 2.6f), new Vector3(0.6f, 0.6f, 1.4f), DarkTimber);
        for (int k = 0; k < 4; k++)
        {
            // The sails are a quarter turn apart; the extra 0.35 radians, about 20 degrees, keeps
            // them from standing as an upright cross.
            var spin = Matrix4x4.CreateRotationZ((k * MathF.PI / 2) + 0.35f);
            // The shift by half the length puts the spar's inner end on the axis before the spin,
            // and the last move carries it to the hub at 12.2 m. Spinning first would turn each
            // spar about its own middle.
            Part(b, place, Primitives.Box, Matrix4x4.CreateScale(0.25f, 8.4f, 0.2f) * Matrix4x4.CreateTranslation(0, 4.2f, 0) * spin * Matrix4x4.CreateTranslation(0, 12.2f, 3.35f), DarkTimber);
            // Offset to one side of the spar before the spin, so the cloth trails on the same side
            // of all four sails. Its inner edge, at x 0.1, overlaps the spar's half width of
            // 0.125.
            Part(b, place, Primitives.Box, Matrix4x4.CreateScale(1.5f, 6.5f, 0.06f) * Matrix4x4.CreateTranslation(0.85f, 4.8f, 0) * spin * Matrix4x4.CreateTranslation(0, 12.2f, 3.3f), new Color(230, 220, 200));
        }
    }

    /// <summary>A two-storey farmhouse with a chimney, a porch and windows on its front (+Z).</summary>
    public static void Farmhouse(OffroadMeshBatch b, Vector3 ground, float yaw, Color wall, Color roof)
    {
        var place = Place(ground, yaw);
        Box(b, place, new Vector3(0, 0.2f, 0), new Vector3(9.4f, 0.4f, 7.4f), Stone);
        Box(b, place, new Vector3(0, 2.8f, 0), new Vector3(9f, 5.2f, 7f), wall);
        Gable(b, place, 7f, 9f, 5.4f, 0.6f, wall, roof, sideways: true);
        Box(b, place, new Vector3(2.6f, 7.6f, -1f), new Vector3(0.9f, 2.4f, 0.9f), new Color(140, 80, 60));
        Box(b, place, new Vector3(0, 1.2f, 3.53f), new Vector3(1.2f, 2.2f, 0.1f), DarkTimber);
        Box(b, place, new Vector3(0, 2.5f, 4.6f), new Vector3(3.4f, 0.15f, 2.2f), roof);
        foreach (float x in new[] { -1.5f, 1.5f })
        {
            // The posts end at 2.5 m, halfway through the porch roof's thickness, so their tops do
            // not show.
            Box(b, place, new Vector3(x, 1.25f, 5.5f), new Vector3(0.15f, 2.5f, 0.15f), White);
        }

        // The lower row has no middle window because the door stands there.
        foreach (var (x, y) in new[] { (-3f, 1.6f), (3f, 1.6f), (-3f, 4f), (0f, 4f), (3f, 4f) })
        {
            Box(b, place, new Vector3(x, y, 3.52f), new Vector3(1.1f, 1.1f, 0.08f), Glass);
        }
    }

    /// <summary>A small log hut with a steep roof, snow on it in the mountains.</summary>
    public static void Hut(OffroadMeshBatch b, Vector3 ground, float yaw, bool snow)
    {
        var place = Place(ground, yaw);
        Box(b, place, new Vector3(0, 0.25f, 0), new Vector3(5.4f, 0.5f, 6.4f), Stone);
        Box(b, place, new Vector3(0, 1.7f, 0), new Vector3(5f, 2.6f, 6f), Timber);
        for (int k = 0; k < 3; k++)
        {
            // These strips reach z 3.05, while the door and window below reach 3.08 and so cover
            // them where they cross.
            Box(b, place, new Vector3(0, 0.8f + (k * 0.8f), 3.02f), new Vector3(5.2f, 0.12f, 0.06f), DarkTimber);
        }

        Gable(b, place, 5f, 6f, 3f, 0.6f, Timber, snow ? new Color(244, 246, 250) : DarkTimber, pitch: 1.1f);
        Box(b, place, new Vector3(-1.2f, 1.3f, 3.04f), new Vector3(1f, 2f, 0.08f), DarkTimber);
        Box(b, place, new Vector3(1.2f, 1.8f, 3.04f), new Vector3(0.9f, 0.8f, 0.08f), new Color(250, 210, 120));
        // With this pitch the roof line at x 1.6 is about 4.8 m up, so a chimney from 4.4 to 6 m
        // starts within the roof and rises clear of it. Recheck it when the pitch or the width
        // changes.
        Box(b, place, new Vector3(1.6f, 5.2f, -1.2f), new Vector3(0.7f, 1.6f, 0.7f), Stone);
    }

    /// <summary>An alpine chalet: stone ground floor, timber upper floor with a balcony, a broad low roof.</summary>
    public static void Chalet(OffroadMeshBatch b, Vector3 ground, float yaw, bool snow)
    {
        var place = Place(ground, yaw);
        Box(b, place, new Vector3(0, 1.5f, 0), new Vector3(10f, 3f, 8f), Stone);
        Box(b, place, new Vector3(0, 4.4f, 0), new Vector3(10f, 2.8f, 8f), Timber);
        Gable(b, place, 10f, 8f, 5.8f, 1.4f, Timber, snow ? new Color(244, 246, 250) : DarkTimber, pitch: 0.55f);
        // The balcony floor starts 0.1 m inside the wall and runs out to z 5.3; the railing stands
        // on its top at 3.3 m, flush with that outer edge.
        Box(b, place, new Vector3(0, 3.2f, 4.6f), new Vector3(9f, 0.2f, 1.4f), DarkTimber);
        Box(b, place, new Vector3(0, 3.75f, 5.25f), new Vector3(9f, 0.9f, 0.1f), DarkTimber);
        foreach (float x in new[] { -3f, 0f, 3f })
        {
            Box(b, place, new Vector3(x, 4.5f, 4.02f), new Vector3(1.2f, 1.3f, 0.08f), new Color(250, 210, 120));
            Box(b, place, new Vector3(x, 1.6f, 4.02f), new Vector3(1.1f, 1.1f, 0.08f), Glass);
        }

        Box(b, place, new Vector3(3.2f, 8.6f, -1f), new Vector3(0.9f, 2.2f, 0.9f), Stone);
    }

    /// <summary>A ranger's lookout: four braced timber legs, a cabin with windows all round and a pyramid roof.</summary>
    public static void LookoutTower(OffroadMeshBatch b, Vector3 ground, float yaw)
    {
        var place = Place(ground, yaw);
        foreach (var (x, z) in new[] { (-2f, -2f), (2f, -2f), (2f, 2f), (-2f, 2f) })
        {
            // Runs from 0.1 m below the ground to 10.1 m, just inside the platform, so neither end
            // leaves a gap.
            Box(b, place, new Vector3(x * 0.9f, 5f, z * 0.9f), new Vector3(0.35f, 10.2f, 0.35f), DarkTimber);
        }

        foreach (float y in new[] { 3f, 6.5f })
        {
            Box(b, place, new Vector3(0, y, -1.8f), new Vector3(3.8f, 0.2f, 0.2f), Timber);
            Box(b, place, new Vector3(0, y, 1.8f), new Vector3(3.8f, 0.2f, 0.2f), Timber);
            Box(b, place, new Vector3(-1.8f, y, 0), new Vector3(0.2f, 0.2f, 3.8f), Timber);
            Box(b, place, new Vector3(1.8f, y, 0), new Vector3(0.2f, 0.2f, 3.8f), Timber);
        }

        Box(b, place, new Vector3(0, 10.2f, 0), new Vector3(5f, 0.3f, 5f), Timber);
        Box(b, place, new Vector3(0, 10.9f, 0), new Vector3(4.4f, 1.2f, 4.4f), Timber);
        Box(b, place, new Vector3(0, 12.1f, 0), new Vector3(4.2f, 1.2f, 4.2f), Glass);
        // The 45 degree turn lines the base's sides up with the cabin. It comes after the scale
        // and before the move, so it turns the roof about its own axis; the base then meets the
        // glass at 12.7 m.
        Part(b, place, Pyramid.Value, Matrix4x4.CreateScale(5.6f, 2.2f, 5.6f) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 13.8f, 0), new Color(70, 100, 70));
        Part(b, place, Primitives.Box, Matrix4x4.CreateScale(0.9f, 0.12f, 12f) * Matrix4x4.CreateRotationX(-0.95f) * Matrix4x4.CreateTranslation(0, 5.1f, 5.6f), Timber);
    }

    /// <summary>A water tower on four steel legs: a round tank with a cone roof.</summary>
    public static void WaterTower(OffroadMeshBatch b, Vector3 ground, float yaw)
    {
        var place = Place(ground, yaw);
        var rust = new Color(150, 96, 70);
        foreach (var (x, z) in new[] { (-1.8f, -1.8f), (1.8f, -1.8f), (1.8f, 1.8f), (-1.8f, 1.8f) })
        {
            Box(b, place, new Vector3(x, 4.5f, z), new Vector3(0.3f, 9f, 0.3f), Slate);
        }

        // Tilted by 0.9 radians, 5.4 m of bar covers about 3.4 m in Z and 4.2 m in height, just
        // enough to meet the legs. The bar on the other side leans the opposite way.
        Part(b, place, Primitives.Box, Matrix4x4.CreateScale(0.12f, 0.12f, 5.4f) * Matrix4x4.CreateRotationX(0.9f) * Matrix4x4.CreateTranslation(1.8f, 4.5f, 0), Slate);
        Part(b, place, Primitives.Box, Matrix4x4.CreateScale(0.12f, 0.12f, 5.4f) * Matrix4x4.CreateRotationX(-0.9f) * Matrix4x4.CreateTranslation(-1.8f, 4.5f, 0), Slate);
        Part(b, place, Round.Value, Matrix4x4.CreateScale(5.6f, 4f, 5.6f) * Matrix4x4.CreateTranslation(0, 11f, 0), rust);
        // Covers the joint at 9 m, where the legs end and the tank begins.
        Part(b, place, Round.Value, Matrix4x4.CreateScale(5.8f, 0.3f, 5.8f) * Matrix4x4.CreateTranslation(0, 9.1f, 0), Slate);
        Part(b, place, Spire.Value, Matrix4x4.CreateScale(6.2f, 1.8f, 6.2f) * Matrix4x4.CreateTranslation(0, 13.9f, 0), TerrainRoad.Shade(rust, -24));
    }

    /// <summary>A boathouse on the shore with a plank jetty running out along +Z over the water, and a rowing boat.</summary>
    public static void Jetty(OffroadMeshBatch b, Vector3 ground, float yaw)
    {
        var place = Place(ground, yaw);
        Box(b, place, new Vector3(0, 1.6f, -3f), new Vector3(5f, 3.2f, 6f), new Color(90, 110, 130));
        // The z of -3 must match the centre of the boathouse box, which keeps the front wall at z
        // 0, where the deck starts.
        Gable(b, place, 5f, 6f, 3.2f, 0.5f, new Color(90, 110, 130), new Color(170, 60, 50), z: -3f);
        Box(b, place, new Vector3(0, 1.3f, 0.03f), new Vector3(3.4f, 2.6f, 0.1f), DarkTimber);
        Box(b, place, new Vector3(0, 0.45f, 6f), new Vector3(2.4f, 0.18f, 12f), Timber);
        for (int k = 0; k < 4; k++)
        {
            foreach (float x in new[] { -1.1f, 1.1f })
            {
                // Piles stand in pairs at z 2, 5, 8 and 11. They go down to -1.7 m, below the
                // ground point, to reach under the water, and end inside the planks at 0.5 m.
                Box(b, place, new Vector3(x, -0.6f, 2f + (k * 3f)), new Vector3(0.22f, 2.2f, 0.22f), DarkTimber);
            }
        }

        Part(b, place, Primitives.Sphere, Matrix4x4.CreateScale(1.3f, 0.5f, 3.6f) * Matrix4x4.CreateTranslation(2.4f, 0.05f, 8f), new Color(200, 70, 50));
    }

    /// <summary>
    /// Turns first and moves second, so a landmark spins on its own spot; the other order would
    /// swing it around the world's origin.
    /// </summary>
    private static Matrix4x4 Place(Vector3 ground, float yaw) => Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(ground);

    /// <summary>
    /// The local position is the box's centre, so a box standing on the ground needs a y of half
    /// its height.
    /// </summary>
    private static void Box(OffroadMeshBatch b, Matrix4x4 place, Vector3 local, Vector3 size, Color colour) =>
        b.Add(Primitives.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(local) * place, colour);

    private static void Part(OffroadMeshBatch b, Matrix4x4 place, Mesh mesh, Matrix4x4 local, Color colour) => b.Add(mesh, local * place, colour);

    /// <summary>
    /// A gable roof over a box <paramref name="width"/> (X) by <paramref name="length"/> (Z) with walls
    /// <paramref name="height"/> high: two roof slabs and the gable ends as a squashed diamond whose lower half hides in
    /// the walls. <paramref name="sideways"/> runs the ridge along X instead.
    /// </summary>
    private static void Gable(OffroadMeshBatch b, Matrix4x4 place, float width, float length, float height, float overhang, Color wall, Color roof, bool sideways = false, float pitch = 0.75f, float z = 0)
    {
        // From here on, span is the size across the ridge and run the size along it; the roof is
        // modelled with its ridge on Z and turned at the end.
        float span = sideways ? length : width;
        float run = sideways ? width : length;
        // The quarter turn comes before the shift, so z stays a distance along the landmark's own
        // Z axis either way.
        var turn = (sideways ? Matrix4x4.CreateRotationY(MathF.PI / 2) : Matrix4x4.Identity) * Matrix4x4.CreateTranslation(0, 0, z);
        // Pitch is in radians. The barn's span of 10 at 0.75 rises about 4.66 m above the walls.
        float rise = MathF.Tan(pitch) * span / 2;
        float diagonal = span / MathF.Sqrt(2);
        // A box of side span / √2 turned by 45 degrees is a diamond as wide as the span; the
        // second scale squashes it to twice the rise. For the barn that is 10 m wide and 9.3 m
        // high, centred on the wall top. The 0.04 keeps its ends 2 cm behind the wall faces, so
        // the two do not share a plane.
        Part(b, place, Primitives.Box, Matrix4x4.CreateScale(diagonal, diagonal, run - 0.04f) * Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateScale(1, rise * 2 / span, 1) * Matrix4x4.CreateTranslation(0, height, 0) * turn, wall);
        float slope = MathF.Atan2(rise, span / 2);
        // The sloping length from ridge to wall, plus 3% so that the two slabs overlap at the
        // ridge, plus the overhang. The barn gets about 7.84 m.
        float slab = (MathF.Sqrt((span * span / 4) + (rise * rise)) * 1.03f) + overhang;
        foreach (float side in new[] { -1f, 1f })
        {
            // Centred on the slope's midpoint, pushed out over the eave by half the overhang and lifted by half its thickness.
            float x = side * ((span / 4) + (overhang / 2 * MathF.Cos(slope)));
            // The 0.11 is half the slab's 0.22 thickness below, divided by the cosine to measure
            // it vertically; change the two together.
            float y = height + (rise / 2) - (overhang / 2 * MathF.Sin(slope)) + (0.11f / MathF.Cos(slope));
            // The sign of the turn makes each slab fall away from the ridge on its own side. The
            // overhang is added at both gable ends, so the barn's slabs are 15.6 m long.
            var m = Matrix4x4.CreateScale(slab, 0.22f, run + (overhang * 2)) * Matrix4x4.CreateRotationZ(-side * slope) * Matrix4x4.CreateTranslation(x, y, 0) * turn;
            Part(b, place, Primitives.Box, m, roof);
        }
    }
}
