/*
 * Turns the street plan into the town's scene: coloured boxes and triangles for what is seen, box
 * colliders for what stops a vehicle. Build makes two mesh batches, one for ordinary faces and one
 * for glowing lamp heads, and hands them through the steps for ground, streets, outskirts, blocks,
 * junctions and stops; they become scene objects at the end, so a step that draws into them has to
 * run before that. The blocks are laid out row by row with one seeded random generator, one list
 * of places to keep clear and one set of landmarks already built, so their order shapes the
 * result. Positions come from the plan's grid, with y up and the ground at zero; a Vector2 here
 * holds x and z.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.City;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;

namespace BusGame.Scenes;

/// <summary>
/// Builds the town from the street plan: the ground and the river, the streets with their markings, stop lines and
/// zebra crossings, the blocks as kerbed pavements with their district's buildings, the street furniture, the
/// junction lights and the stops. Scenery is batched in ground cells; buildings carry box colliders so nothing
/// drives through them.
/// </summary>
public static class CityTownBuilder
{
    /// <summary>
    /// Side in metres of a batch cell. The grass tiles of the ground are cut to the same size, and
    /// the outskirts builder is given it too.
    /// </summary>
    private const float CellSize = 75f;

    /// <summary>Beyond this a cell of the town is not drawn; the fog has closed in by then.</summary>
    public const float FarDistance = 340f;
    /// <summary>
    /// White, because each box and triangle brings its own colour to the batch; one material then
    /// serves asphalt, paint, stone and trees alike.
    /// </summary>
    private static readonly Material Batched = MaterialLibrary.Get(Color.White);
    private static readonly Color Asphalt = new(64, 66, 72);
    private static readonly Color Paving = new(186, 182, 172);
    private static readonly Color KerbStone = new(150, 148, 142);
    private static readonly Color Paint = new(236, 236, 230);
    private static readonly Color Yellow = new(236, 196, 60);
    private static readonly Color Grass = new(96, 150, 78);
    private static readonly Color Steel = new(70, 74, 82);

    /// <summary>Builds the whole town under <paramref name="parent"/>. Returns the lights of each lit junction by its node.</summary>
    public static Dictionary<(int Col, int Row), CityTrafficLight> Build(CityStreetPlan plan, SceneObject parent)
    {
        var town = new SceneObject("town", parent);
        var faces = new OffroadMeshBatch(CellSize);
        var glow = new OffroadMeshBatch(CellSize);
        // Carries the buildings' colliders as many components on one object. It is left where it
        // is created, so a collider's Center is written in the same coordinates as the drawn
        // faces.
        var solids = new SceneObject("town_solids", town);

        Ground(plan, town, faces, glow);
        Streets(plan, faces);
        CityOutskirtsBuilder.Build(plan, town, faces, CellSize, Batched);
        // The fixed seed gives the same town on each run. The blocks draw from this one generator
        // in turn, so one more or one fewer draw in a block changes the buildings of that block
        // from there on and of the blocks after it.
        var rng = new Random(1801);
        // Worked out once from the plan, then used twice in each block: for lamps and benches, and
        // for building lots.
        var keepClear = StopClearings(plan);
        // Names of the landmarks built so far. It outlives a single block, so a landmark is not
        // built twice however many lots meet its conditions.
        var landmarks = new HashSet<string>();
        for (int row = 0; row < plan.Rows.Length - 1; row++)
        {
            for (int col = 0; col < plan.Columns.Length - 1; col++)
            {
                Block(plan, col, row, faces, glow, solids, rng, keepClear, landmarks);
            }
        }

        // The dictionary holds junctions with lights; a roundabout's lampless signal is made in
        // the scene but has no entry here, so a lookup by its node fails.
        var lights = Junctions(plan, town, faces);
        Stops(plan, faces);
        // Comes after the last step that adds faces, since Junctions and Stops still draw poles,
        // shelters and bay markings into this batch.
        faces.BuildInto(town, "town", Batched, farDistance: FarDistance);
        // The lamp heads need a glowing material, which is why they have a batch of their own; as
        // light sources they cast no shadows.
        glow.BuildInto(town, "lamps", MaterialLibrary.Glowing(new Color(255, 240, 200), new Color(255, 220, 150)), castShadows: false, farDistance: FarDistance);
        return lights;
    }

    // ---- ground, river ----

    private static void Ground(CityStreetPlan plan, SceneObject town, OffroadMeshBatch faces, OffroadMeshBatch glow)
    {
        float margin = CityOutskirtsBuilder.Reach;
        // The margin widens the ground on three sides. Towards the river it ends at the bank
        // instead, in the town's plan at z = 420 + 40 = 460.
        var min = new Vector2(plan.Columns[0] - margin, plan.Rows[0] - margin);
        var max = new Vector2(plan.Columns[^1] + margin, plan.Rows[^1] + plan.RiverOffset);
        var centre = (min + max) / 2;
        var size = max - min;
        var ground = new SceneObject("ground", town);
        // The collider is 1 m thick and centred half a metre down, so its top lies at y = 0, level
        // with the top of the grass tiles below.
        ground.Transform.Position = new Vector3(centre.X, -0.5f, centre.Y);
        ground.AddComponent(new BoxCollider { Size = new Vector3(size.X, 1, size.Y), Friction = 0.9f });
        for (float x = min.X; x < max.X; x += CellSize)
        {
            for (float z = min.Y; z < max.Y; z += CellSize)
            {
                // The last tile in each direction is cut to what is left, so the grass ends
                // exactly where the ground does.
                float w = MathF.Min(CellSize, max.X - x), d = MathF.Min(CellSize, max.Y - z);
                faces.Box(new Vector3(x + (w / 2), -0.05f, z + (d / 2)), new Vector3(w, 0.1f, d), Grass);
            }
        }

        // The river beyond the last street: an embankment, the water and the far bank with trees.
        float bank = plan.Rows[^1] + plan.RiverOffset;
        // The water is 80 m across, from the bank to the far bank, with its surface about 1.15 m
        // below the ground. It reaches 200 m past the ground at either end, so the river does not
        // stop at the town's edge.
        var water = ModelKit.Part(town, "river", Primitives.Box, MaterialLibrary.Get(new Color(60, 120, 170)), new Vector3(centre.X, -1.2f, bank + 40), new Vector3(size.X + 400, 0.1f, 80));
        water.GetComponent<MeshRenderer>()!.CastShadows = false;
        // The small allowance keeps a rounding error from adding a last piece of almost no length.
        // Each piece reaches from 1.65 m below the ground to 0.05 m above it, so its foot is under
        // water and no gap shows at the bank.
        for (float x = min.X; x < max.X - 0.01f; x += 60f)
        {
            float x1 = MathF.Min(max.X, x + 60f);
            faces.Box(new Vector3((x + x1) / 2, -0.8f, bank + 0.5f), new Vector3(x1 - x, 1.7f, 1f), new Color(150, 140, 120));
        }

        faces.Box(new Vector3(centre.X, -0.6f, bank + 140), new Vector3(size.X + 400, 1.2f, 120), Grass);
        // A generator of its own, so changing the trees on the far bank leaves the blocks as they
        // were.
        var rng = new Random(77);
        for (float x = min.X; x < max.X; x += 14f)
        {
            // Trees start at steps of 14 m and shift by 0 to 7 m, so neighbours stay at least 7 m
            // apart along the bank.
            PropKit.Broadleaf(faces, new Vector3(x + rng.Next(8), 0, bank + 90 + rng.Next(30)), 1.2f + (rng.NextSingle() * 0.6f), new Color(60, 130, 70), new Color(90, 64, 48), rng.Next(360));
        }

        // A stone bridge carries King's Avenue's line over the river to the far bank.
        float bx = plan.Columns[Math.Min(1, plan.Columns.Length - 1)];
        // The bridge starts at the outer edge of the last street and ends 2 m onto the far bank,
        // which begins 80 m beyond the near one. The value deck is the height of the road surface:
        // the slab is 0.6 m thick and centred 0.3 m below it, and the parapets stand on it.
        float from = plan.Rows[^1] + plan.StreetAlongX(plan.Rows.Length - 1).HalfWidth, to = bank + 82f, deck = 0.4f;
        var stone = new Color(176, 166, 150);
        faces.Box(new Vector3(bx, deck - 0.3f, (from + to) / 2), new Vector3(12f, 0.6f, to - from), Asphalt);
        faces.Box(new Vector3(bx - 6.3f, deck + 0.55f, (from + to) / 2), new Vector3(0.6f, 1.1f, to - from), stone);
        faces.Box(new Vector3(bx + 6.3f, deck + 0.55f, (from + to) / 2), new Vector3(0.6f, 1.1f, to - from), stone);
        faces.Box(new Vector3(bx, deck - 0.75f, (from + to) / 2), new Vector3(13.2f, 0.3f, to - from), stone);
        // The piers rise to y = -0.4 and the stone slab under the deck reaches down to -0.5, so
        // they overlap and leave no gap. With the bank at 460 and the end at 542 they stand at z =
        // 474, 496 and 518.
        for (float z = bank + 14f; z < to - 6f; z += 22f)
        {
            faces.Box(new Vector3(bx, -2.5f, z), new Vector3(10f, 4.2f, 3f), stone);
        }

        for (float z = from + 8f; z < to; z += 24f)
        {
            // The foot is the top of the parapet, and the direction points over the deck, so the
            // arms of both rows hang above the road.
            Lamp(faces, glow, new Vector3(bx - 6.3f, deck + 1.1f, z), Vector3.UnitX);
            Lamp(faces, glow, new Vector3(bx + 6.3f, deck + 1.1f, z), -Vector3.UnitX);
        }

        // An unseen wall from 1 m below the ground to 2 m above it keeps vehicles out of the
        // river. It runs unbroken across the bridge's line as well, so the bridge can be seen but
        // not driven over.
        var wall = new SceneObject("embankment", town);
        wall.Transform.Position = new Vector3(centre.X, 0.5f, bank + 1);
        wall.AddComponent(new BoxCollider { Size = new Vector3(size.X + 400, 3, 2) });
    }

    // ---- streets, markings ----

    private static void Streets(CityStreetPlan plan, OffroadMeshBatch faces)
    {
        foreach (var street in plan.Streets)
        {
            // Streets along x and z overlap at the junctions. The 5 mm between their surfaces
            // decides which one is seen; at equal height the two would flicker.
            float lift = street.AlongX ? 0.02f : 0.025f;
            float from = street.AlongX ? plan.Columns[0] : plan.Rows[0];
            float to = street.AlongX ? plan.Columns[^1] : plan.Rows[^1];
            float line = street.AlongX ? plan.Rows[street.Line] : plan.Columns[street.Line];
            float crossHalf = street.HalfWidth;
            // At and Size let the rest of the loop work in street terms: distance along, distance
            // across from the centre line, then height. A positive across points to +z on a street
            // along x and to +x on a street along z.
            Vector3 At(float s, float across, float y) => street.AlongX ? new Vector3(s, y, line + across) : new Vector3(line + across, y, s);
            Vector3 Size(float along, float across, float h) => street.AlongX ? new Vector3(along, h, across) : new Vector3(across, h, along);

            // Asphalt reaches to the far edge of the outer cross streets, so the edge streets meet in a full corner, no stub beyond.
            float extFrom = street.AlongX ? plan.StreetAlongZ(0).HalfWidth : plan.StreetAlongX(0).HalfWidth;
            float extTo = street.AlongX ? plan.StreetAlongZ(plan.Columns.Length - 1).HalfWidth : plan.StreetAlongX(plan.Rows.Length - 1).HalfWidth;
            // One box a stretch between junctions, so each lies in the batch cell where it is and is drawn as far as its
            // neighbours are (a box the street's whole length would sit in one far cell and vanish with it).
            var stops = street.AlongX ? plan.Columns : plan.Rows;
            for (int j = 0; j + 1 < stops.Length; j++)
            {
                // Inner stretches meet at the node centres; the first and last reach on by half
                // the width of the outer cross street. Station Road's first box runs from 0 - 3.6
                // = -3.6 to 150, and its last from 300 to 453.6.
                float s0 = j == 0 ? stops[0] - extFrom : stops[j], s1 = j + 2 == stops.Length ? stops[^1] + extTo : stops[j + 1];
                faces.Box(At((s0 + s1) / 2, 0, lift - 0.05f), Size(s1 - s0, street.HalfWidth * 2, 0.1f), Asphalt);
            }

            var crossings = street.AlongX ? plan.Columns : plan.Rows;
            for (int j = 0; j < crossings.Length - 1; j++)
            {
                // The streets crossed at the two ends of this stretch. Their half widths set how
                // far back the markings stop, so the two ends can differ.
                var other = street.AlongX ? plan.StreetAlongZ(j) : plan.StreetAlongX(j);
                var next = street.AlongX ? plan.StreetAlongZ(j + 1) : plan.StreetAlongX(j + 1);
                var nodeA = street.AlongX ? (j, street.Line) : (street.Line, j);
                var nodeB = street.AlongX ? (j + 1, street.Line) : (street.Line, j + 1);
                // The range the markings fill. On Station Road's first stretch a = 0 + 3.6 + 7 =
                // 10.6 and b = 150 - (6.8 + 7) = 136.2. The stop line drawn half a metre inside b
                // is then 14.3 m from the node, which is the plan's StopLineBack; keep the two in
                // step, or the paint parts from the distance the plan reports.
                float a = crossings[j] + MarkingsBack(plan, nodeA, other), b = crossings[j + 1] - MarkingsBack(plan, nodeB, next);
                // The paint is 0.02 m thick and centred here, so it rests on the asphalt and rises
                // 0.02 m above it.
                float y = lift + 0.01f;

                // Centre line: double yellow on the avenues, white dashes on the two-lane streets; lane dividers dashed.
                if (street.Lanes >= 4)
                {
                    faces.Box(At((a + b) / 2, 0.12f, y), Size(b - a, 0.12f, 0.02f), Yellow);
                    faces.Box(At((a + b) / 2, -0.12f, y), Size(b - a, 0.12f, 0.02f), Yellow);
                }

                // Dashes of 3 m with gaps of 6 m. One that would reach the end of the range is
                // left out, not cut short.
                for (float s = a; s + 3 < b; s += 9f)
                {
                    if (street.Lanes < 4)
                    {
                        faces.Box(At(s + 1.5f, 0, y), Size(3f, 0.14f, 0.02f), Paint);
                    }
                    else
                    {
                        // With four lanes, one lane width from the centre is the line between the
                        // two lanes of a direction, so a dash goes on either side.
                        faces.Box(At(s + 1.5f, street.LaneWidth, y), Size(3f, 0.12f, 0.02f), Paint);
                        faces.Box(At(s + 1.5f, -street.LaneWidth, y), Size(3f, 0.12f, 0.02f), Paint);
                    }
                }

                // Edge lines along the kerbs.
                faces.Box(At((a + b) / 2, street.HalfWidth - 0.35f, y), Size(b - a, 0.12f, 0.02f), Paint);
                faces.Box(At((a + b) / 2, -street.HalfWidth + 0.35f, y), Size(b - a, 0.12f, 0.02f), Paint);

                // Zebra crossings and stop lines at both ends of the stretch; the stop line covers the incoming half.
                Zebra(faces, At, Size, a - 4f, street, y);
                Zebra(faces, At, Size, b + 4f, street, y);
                float sideIn = street.AlongX ? -1 : 1;
                StopLine(faces, At, Size, b - 0.5f, sideIn * street.HalfWidth / 2 * (street.AlongX ? 1 : -1), street, y, giveWay: plan.RoundaboutAt(nodeB) != null);
                StopLine(faces, At, Size, a + 0.5f, -sideIn * street.HalfWidth / 2 * (street.AlongX ? 1 : -1), street, y, giveWay: plan.RoundaboutAt(nodeA) != null);
            }
        }
    }

    /// <summary>Where a stretch's markings end before a node: at the stop line of lights, or short of a roundabout's ring.</summary>
    private static float MarkingsBack(CityStreetPlan plan, (int Col, int Row) node, CityStreet crossing) =>
        plan.RoundaboutAt(node) is { } ring ? ring.OuterRadius + 8f : crossing.HalfWidth + CityStreetPlan.StopLineSetback - 0.5f;

    /// <summary>A solid stop line over the incoming half, or the dashed give-way line at a roundabout's entry.</summary>
    private static void StopLine(OffroadMeshBatch faces, Func<float, float, float, Vector3> at, Func<float, float, float, Vector3> size, float s, float across, CityStreet street, float y, bool giveWay)
    {
        if (!giveWay)
        {
            faces.Box(at(s, across, y), size(0.45f, street.HalfWidth, 0.02f), Paint);
            return;
        }

        // Half the length of the line, which covers one half of the street. Dashes are 0.6 m long
        // and 1.1 m apart from start to start; a 3.6 m half street gets three, starting at -1.5,
        // -0.4 and 0.7 from the line's middle.
        float half = street.HalfWidth / 2;
        for (float k = -half + 0.3f; k < half - 0.2f; k += 1.1f)
        {
            faces.Box(at(s, across + k + 0.3f, y), size(0.4f, 0.6f, 0.02f), Paint);
        }
    }

    private static void Zebra(OffroadMeshBatch faces, Func<float, float, float, Vector3> at, Func<float, float, float, Vector3> size, float s, CityStreet street, float y)
    {
        // Stripes 0.6 m wide with equal gaps, each 3 m long in the direction of the street. On a
        // street 7.2 m wide they start at -3.0, -1.8 and so on to 3.0, which makes six; at 13.6 m
        // there are eleven.
        for (float across = -street.HalfWidth + 0.6f; across < street.HalfWidth - 0.4f; across += 1.2f)
        {
            faces.Box(at(s, across + 0.3f, y), size(3f, 0.6f, 0.02f), Paint);
        }
    }

    // ---- blocks ----

    public static List<(Vector3 At, float Radius)> StopClearings(CityStreetPlan plan) =>
        plan.Stops.Select(s =>
        {
            // StopPlace gives a point in the middle of the kerb lane, so half a lane further right
            // is the kerb itself.
            var (lane, d, right, street) = plan.StopPlace(s);
            var kerb = lane + (right * (street.LaneWidth / 2));
            // The circle is centred 6 m behind the kerb, where the shelter or station stands, and
            // is larger for a terminal. A roundabout adds a circle round its node that takes in
            // most of the cut-back corners.
            return (kerb + (right * 6), s.Kind == CityStopKind.Terminal ? 16f : 9f);
        }).Concat(plan.Roundabouts.Select(r => (plan.Node(r.Node), r.OuterRadius + r.CornerRadius - 4f))).ToList();

    /// <summary>
    /// Lays one block from the ground up: kerbed pavement, yard, street furniture, then lots along
    /// its four sides with a collider for each building. It changes rng and landmarks, which the
    /// following blocks go on using.
    /// </summary>
    private static void Block(CityStreetPlan plan, int col, int row, OffroadMeshBatch faces, OffroadMeshBatch glow, SceneObject solids, Random rng, List<(Vector3 At, float Radius)> keepClear, HashSet<string> landmarks)
    {
        var (min, max) = plan.BlockKerb(col, row);
        var district = plan.DistrictOf(col, row);
        // In the order RoundedSlab expects, beginning at the node with the higher column and row.
        // Block (2, 1) has the roundabout at (3, 2) as its first entry and gets 26, 12, 12, 12; in
        // another order the wide corner would be cut at the wrong junction.
        var radii = new[] { plan.CornerRadiusAt((col + 1, row + 1)), plan.CornerRadiusAt((col, row + 1)), plan.CornerRadiusAt((col, row)), plan.CornerRadiusAt((col + 1, row)) };
        RoundedSlab(faces, min, max, radii, CityStreetPlan.KerbHeight, district == CityDistrict.Park ? Grass : Paving, KerbStone);
        float top = CityStreetPlan.KerbHeight;
        float inset = CityStreetPlan.PavementWidth;
        var inMin = min + new Vector2(inset);
        var inMax = max - new Vector2(inset);

        // Courtyards behind the fronts.
        // Rounded like the kerb, so a corner cut back for a roundabout has pavement all round it.
        var yard = district == CityDistrict.Business ? new Color(120, 120, 124) : new Color(110, 150, 90);
        // Taking the pavement's width off each radius keeps the yard's corners on the same centres
        // as the kerb's, so the pavement stays 4.5 m wide round the bend: 12 becomes 7.5 and 26
        // becomes 21.5. The floor of 0.5 holds off a zero or negative radius. The yard lies 0.04 m
        // above the pavement to stay visible.
        RoundedSlab(faces, inMin, inMax, radii.Select(r => MathF.Max(0.5f, r - inset)).ToArray(), top + 0.04f, yard, yard);
        StreetFurniture(faces, glow, min, max, top, rng, keepClear);
        // A park has its pavement and street furniture by now but takes no lots, so no building
        // colliders are added for it.
        if (district == CityDistrict.Park)
        {
            Park(faces, inMin, inMax, top, rng);
            return;
        }

        // Each of the four sides takes lots along it; the sides along z stop short of the corners the x sides take.
        var sides = new (Vector3 Start, Vector3 U, Vector3 N, float Length, float Skip)[]
        {
            (new Vector3(inMin.X, top, inMin.Y), Vector3.UnitX, -Vector3.UnitZ, inMax.X - inMin.X, 0),
            (new Vector3(inMax.X, top, inMax.Y), -Vector3.UnitX, Vector3.UnitZ, inMax.X - inMin.X, 0),
            (new Vector3(inMax.X, top, inMin.Y), Vector3.UnitZ, Vector3.UnitX, inMax.Y - inMin.Y, 1),
            (new Vector3(inMin.X, top, inMax.Y), -Vector3.UnitZ, -Vector3.UnitX, inMax.Y - inMin.Y, 1),
        };
        // Counts along with the array above: 0 faces -z, 1 faces +z, 2 faces +x and 3 faces -x.
        // Car parks and landmarks name their side by this number, so reordering the array would
        // move them.
        int side = 0;
        // Finds the first car park listed for the block, or null; a second one on the same block
        // would be passed over.
        var carPark = Array.Find(plan.CarParks, p => p.Block == (col, row));
        foreach (var (start, u, n, length, skip) in sides)
        {
            float depth = district switch
            {
                CityDistrict.Business => 24f,
                CityDistrict.Suburb => 16f,
                CityDistrict.Riverside => 20f,
                _ => 12f,
            };
            // Sides along z leave the depth of the corner buildings and 1 m more at each end. In
            // block (1, 1) such a side is 120.6 m long and the depth is 12, so its lots run from
            // 13 to 107.6.
            float from = skip > 0 ? depth + 1 : 0, to = skip > 0 ? length - depth - 1 : length;
            float a = from;
            // A remainder of 5 m or less at the end of a side stays empty.
            while (a < to - 5)
            {
                float width = district switch
                {
                    CityDistrict.OldTown => 6.5f + rng.Next(3),
                    CityDistrict.HighStreet => 10f + rng.Next(5),
                    CityDistrict.Business => 20f + rng.Next(10),
                    CityDistrict.Suburb => 13f + rng.Next(3),
                    _ => 22f + rng.Next(8),
                };
                // The landmark's need can widen the drawn lot, but the end of the side has the
                // last word, so the final lot may be narrower than its district's range.
                width = MathF.Min(MathF.Max(width, LandmarkWidth(district, col, row, side, landmarks)), to - a);
                var front = start + (u * (a + (width / 2)));
                // True when the lot and the car park overlap at all. For a car park from 40 to 92,
                // a lot from 35 to 45 is dropped whole.
                bool parking = carPark != null && carPark.Side == side && a < carPark.From + carPark.Length && a + width > carPark.From;
                // Moves on before the two skips below, which would otherwise try again from the
                // same place. The lot's middle and the car park test need the old value, so they
                // come first.
                a += width;
                if (parking)
                {
                    continue;
                }

                // Tests the middle of the lot's front, with half its width added to the radius. A
                // skipped lot has drawn its width but makes none of the draws in Lot, so moving a
                // stop also changes the buildings laid after it.
                if (keepClear.Any(c => Vector2.Distance(new Vector2(c.At.X, c.At.Z), new Vector2(front.X, front.Z)) < c.Radius + (width / 2)))
                {
                    continue;
                }

                float height = Lot(faces, plan, col, row, side, district, front, u, n, width, depth, rng, landmarks);
                // The normal n points to the street, so the building's middle lies half its depth
                // behind the front and half its height up.
                var centre = front - (n * (depth / 2)) + new Vector3(0, height / 2, 0);
                // One of u and n runs along x and the other along z, so adding their absolute
                // parts gives an axis-aligned box. The box follows the lot's width and depth, also
                // where the building drawn there ignores one of them.
                var size = (Abs(u) * width) + (Vector3.UnitY * height) + (Abs(n) * depth);
                solids.AddComponent(new BoxCollider { Size = size, Center = centre });
            }

            // The car park comes after the side's lots, in the gap they left. It may return
            // several boxes, and each becomes a collider.
            if (carPark != null && carPark.Side == side)
            {
                foreach (var (centre, size) in CityBuildingKit.CarPark(faces, start + (u * (carPark.From + (carPark.Length / 2))), u, n, carPark.Length, depth, rng))
                {
                    solids.AddComponent(new BoxCollider { Size = size, Center = centre });
                }
            }

            side++;
        }
    }

    /// <summary>
    /// The width a landmark's lot needs, so the lot the church or the town hall takes is as wide as the building and no
    /// neighbour's front (a shop's awning) stands inside it; 0 where no landmark is still to come.
    /// </summary>
    private static float LandmarkWidth(CityDistrict district, int col, int row, int side, HashSet<string> landmarks) => district switch
    {
        CityDistrict.OldTown when col == 2 && row == 0 && side == 1 && !landmarks.Contains("church") => 13f,
        CityDistrict.HighStreet when col == 1 && side == 0 && !landmarks.Contains("town hall") => 15f,
        _ => 0f,
    };

    /// <summary>One lot's building; the landmarks take the first lot of a chosen side. Returns its height for the collider.</summary>
    private static float Lot(OffroadMeshBatch faces, CityStreetPlan plan, int col, int row, int side, CityDistrict district, Vector3 front, Vector3 u, Vector3 n, float width, float depth, Random rng, HashSet<string> landmarks)
    {
        // Drawn before the district is known, so each lot takes this number from the generator
        // even when its building makes no use of it.
        int seed = rng.Next(1000);
        switch (district)
        {
            // Add comes last because it records the church as built: if it ran before the width
            // test, a lot too narrow would use up the church without building it. Where a stop's
            // clearing skips the first lot, Lot is not called, and the church falls to the next
            // one.
            case CityDistrict.OldTown when col == 2 && row == 0 && side == 1 && width > 7.5f && landmarks.Add("church"):
                CityBuildingKit.Church(faces, front, u, n);
                return 20f;
            case CityDistrict.OldTown:
                int floors = 2 + rng.Next(2);
                CityBuildingKit.TerracedHouse(faces, front, u, n, width, depth, floors, rng, seed);
                // The height follows the floors drawn: 10.2 m for two and 13.3 m for three. A
                // change to the house's height has to be made here as well, or the collider no
                // longer fits it.
                return (floors * 3.1f) + 4;
            case CityDistrict.HighStreet when col == 1 && side == 0 && landmarks.Add("town hall"):
                CityBuildingKit.TownHall(faces, front, u, n, MathF.Max(width, 14));
                return 24f;
            case CityDistrict.HighStreet:
                int storeys = 2 + rng.Next(3);
                CityBuildingKit.Shop(faces, front, u, n, width, depth, storeys, rng, seed);
                return 4.2f + (storeys * 3.2f);
            case CityDistrict.Business:
                // Whole metres from 16 to 47; 41 and above become a tower, the rest an office
                // block.
                float h = 16f + rng.Next(32);
                if (h > 40)
                {
                    CityBuildingKit.Tower(faces, front, u, n, width, depth, h, rng);
                }
                else
                {
                    CityBuildingKit.Office(faces, front, u, n, width, depth, h, rng);
                }

                return h;
            // Sides are taken in order, so the school gets the first lot built on side 2 of block
            // (0, 0). LandmarkWidth has no entry for it, and it takes the ordinary suburban width.
            case CityDistrict.Suburb when col == 0 && row == 0 && side == 2 && landmarks.Add("school"):
                CityBuildingKit.School(faces, front, u, n, width);
                return 9f;
            case CityDistrict.Suburb:
                CityBuildingKit.DetachedHouse(faces, front, u, n, width, rng, seed);
                return 9f;
            // Reached by the riverside, since parks leave Block before any lot is made.
            default:
                CityBuildingKit.Warehouse(faces, front, u, n, width, depth, rng);
                return 11f;
        }
    }

    private static void Park(OffroadMeshBatch faces, Vector2 min, Vector2 max, float top, Random rng)
    {
        var c = (min + max) / 2;
        faces.Box(new Vector3(c.X, top + 0.03f, c.Y), new Vector3(max.X - min.X, 0.04f, 3f), Paving);
        faces.Box(new Vector3(c.X, top + 0.03f, c.Y), new Vector3(3f, 0.04f, max.Y - min.Y), Paving);
        faces.Add(PropKit.Cylinder, new Vector3(c.X + 22, top + 0.05f, c.Y + 20), new Vector3(18, 0.1f, 14), new Color(70, 130, 180));
        faces.Add(PropKit.Cylinder, new Vector3(c.X, top + 0.4f, c.Y), new Vector3(6, 0.8f, 6), KerbStone);
        faces.Add(PropKit.Cylinder, new Vector3(c.X, top + 0.75f, c.Y), new Vector3(5, 0.1f, 5), new Color(90, 160, 210));
        faces.Add(PropKit.Cylinder, new Vector3(c.X, top + 1.5f, c.Y), new Vector3(0.6f, 2f, 0.6f), KerbStone);
        for (int i = 0; i < 40; i++)
        {
            // Scatters points at least 4 m inside the lawn's edge.
            var p = new Vector3(min.X + 4 + (rng.NextSingle() * (max.X - min.X - 8)), top, min.Y + 4 + (rng.NextSingle() * (max.Y - min.Y - 8)));
            // Keeps trees off the two paths, the pond and the fountain where the paths cross. A
            // rejected point is not drawn again, so 40 is the upper limit of trees in a park, not
            // their number.
            if (MathF.Abs(p.X - c.X) < 4 || MathF.Abs(p.Z - c.Y) < 4 || (MathF.Abs(p.X - c.X - 22) < 12 && MathF.Abs(p.Z - c.Y - 20) < 10))
            {
                continue;
            }

            PropKit.Broadleaf(faces, p, 0.8f + (rng.NextSingle() * 0.5f), new Color((byte)(60 + rng.Next(30)), (byte)(130 + rng.Next(30)), 60), new Color(100, 70, 50), rng.Next(360));
        }

        for (int i = -2; i <= 2; i++)
        {
            // Leaves out the middle, where the fountain stands; the benches sit 12 and 24 m from
            // it along both paths.
            if (i != 0)
            {
                Bench(faces, new Vector3(c.X + (i * 12), top, c.Y + 2.6f), 0);
                Bench(faces, new Vector3(c.X + 2.6f, top, c.Y + (i * 12)), 90);
            }
        }
    }

    // ---- street furniture ----

    private static void StreetFurniture(OffroadMeshBatch faces, OffroadMeshBatch glow, Vector2 min, Vector2 max, float top, Random rng, List<(Vector3 At, float Radius)> keepClear)
    {
        const float kerbIn = 0.7f;
        // Furnishes one side, from a to b, with outward pointing to the street. Positions follow
        // from the length alone; the generator is used for the trees.
        void Along(Vector3 a, Vector3 b, Vector3 outward)
        {
            float length = Vector3.Distance(a, b);
            var d = (b - a) / length;
            int k = 0;
            // The 14 m left free at each end clear an ordinary 12 m corner. Because k also grows
            // when a place is skipped, a missing lamp does not shift the pattern after it. A side
            // of 136.4 m has places at 14, 40, 66, 92 and 118: benches go with the second and
            // fifth, a bin with the third and a tree with the fourth.
            for (float s = 14; s < length - 14; s += 26, k++)
            {
                var p = a + (d * s) + new Vector3(0, top, 0);
                // The clearing's point is raised to the pavement's height, so the distance is
                // measured on the level. The 2 m extra keep the lamp off the clearing's edge.
                if (keepClear.Any(c => Vector3.Distance(new Vector3(c.At.X, top, c.At.Z), p) < c.Radius + 2))
                {
                    continue;
                }

                Lamp(faces, glow, p, outward);
                if (k % 3 == 1)
                {
                    Bench(faces, p - (outward * 2.2f) + (d * 5), OffroadRoutePlan.YawOf(outward));
                }
                else if (k % 3 == 2)
                {
                    Bin(faces, p - (outward * 0.3f) + (d * 3));
                }

                if (k % 4 == 3)
                {
                    PropKit.Broadleaf(faces, p - (outward * 1.6f) + (d * 11), 0.55f + (rng.NextSingle() * 0.2f), new Color(70, 140, 70), new Color(100, 70, 50), rng.Next(360));
                }
            }
        }

        Along(new Vector3(min.X, 0, min.Y + kerbIn), new Vector3(max.X, 0, min.Y + kerbIn), -Vector3.UnitZ);
        Along(new Vector3(min.X, 0, max.Y - kerbIn), new Vector3(max.X, 0, max.Y - kerbIn), Vector3.UnitZ);
        Along(new Vector3(min.X + kerbIn, 0, min.Y), new Vector3(min.X + kerbIn, 0, max.Y), -Vector3.UnitX);
        Along(new Vector3(max.X - kerbIn, 0, min.Y), new Vector3(max.X - kerbIn, 0, max.Y), Vector3.UnitX);
    }

    private static void Lamp(OffroadMeshBatch faces, OffroadMeshBatch glow, Vector3 foot, Vector3 outward)
    {
        faces.Add(PropKit.Cylinder, foot + new Vector3(0, 3.5f, 0), new Vector3(0.18f, 7f, 0.18f), Steel);
        // The arm is stretched along outward by its absolute parts, which works for a direction
        // along x or z; a slanting one would give a thick block, not an arm.
        faces.Box(foot + new Vector3(0, 6.9f, 0) + (outward * 0.8f), new Vector3(0.12f, 0.12f, 0.12f) + (Abs(outward) * 1.5f), Steel);
        glow.Box(foot + new Vector3(0, 6.75f, 0) + (outward * 1.45f), new Vector3(0.5f, 0.16f, 0.5f), new Color(255, 244, 210));
    }

    private static void Bench(OffroadMeshBatch faces, Vector3 foot, float yaw)
    {
        var wood = new Color(140, 96, 60);
        var rot = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        // The order matters: the part is scaled, moved to its place on the bench, turned with the
        // bench, and then moved to the foot. Turning after the last move would swing the bench
        // round the town's origin. The back rest is on the -z side, so at yaw 0 a sitter looks
        // towards +z.
        void Part(Vector3 local, Vector3 size, Color c) => faces.Add(Primitives.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(local) * rot * Matrix4x4.CreateTranslation(foot), c);
        Part(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), wood);
        Part(new Vector3(0, 0.8f, -0.25f), new Vector3(1.8f, 0.4f, 0.06f), wood);
        Part(new Vector3(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Steel);
        Part(new Vector3(0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Steel);
    }

    private static void Bin(OffroadMeshBatch faces, Vector3 foot)
    {
        faces.Add(PropKit.Cylinder, foot + new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.9f, 0.55f), new Color(40, 90, 60));
        faces.Add(PropKit.Cylinder, foot + new Vector3(0, 0.93f, 0), new Vector3(0.6f, 0.06f, 0.6f), Steel);
    }

    /// <summary>A kerbed slab with rounded corners: its top face as a fan, its kerb as a ring of quads.</summary>
    /// <param name="radii">Corner radii: (max, max), (min, max), (min, min), (max, min).</param>
    private static void RoundedSlab(OffroadMeshBatch faces, Vector2 min, Vector2 max, float[] radii, float height, Color top, Color kerb)
    {
        // Corner points in order of rising angle from x towards z. The straight sides need no
        // points of their own, as they join the last point of one corner to the first of the next.
        // Two radii on a side must not add up to more than its length, or the outline crosses
        // itself.
        var outline = new List<Vector2>();
        var corners = new[]
        {
            (new Vector2(max.X - radii[0], max.Y - radii[0]), 0f, radii[0]),
            (new Vector2(min.X + radii[1], max.Y - radii[1]), 90f, radii[1]),
            (new Vector2(min.X + radii[2], min.Y + radii[2]), 180f, radii[2]),
            (new Vector2(max.X - radii[3], min.Y + radii[3]), 270f, radii[3]),
        };
        foreach (var (c, start, radius) in corners)
        {
            // Seven points at steps of 15 degrees make the quarter turn, so the whole outline has
            // 28.
            for (int k = 0; k <= 6; k++)
            {
                float a = (start + (k * 15f)) * MathF.PI / 180f;
                outline.Add(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
            }
        }

        var centre = new Vector3((min.X + max.X) / 2, height, (min.Y + max.Y) / 2);
        // The remainder leads from the last point back to the first and closes the ring. A fan
        // from the middle is enough because the outline is convex.
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var ta = new Vector3(a.X, height, a.Y);
            var tb = new Vector3(b.X, height, b.Y);
            // The order of the points makes the top face upwards and, in the two triangles below,
            // the kerb face outwards; swapping two of them would turn the face away from the
            // viewer.
            faces.Triangle(centre, tb, ta, top);
            var ba = new Vector3(a.X, 0, a.Y);
            var bb = new Vector3(b.X, 0, b.Y);
            faces.Triangle(ba, ta, tb, kerb);
            faces.Triangle(ba, tb, bb, kerb);
        }
    }

    // ---- junctions and stops ----

    private static Dictionary<(int Col, int Row), CityTrafficLight> Junctions(CityStreetPlan plan, SceneObject town, OffroadMeshBatch faces)
    {
        var byNode = new Dictionary<(int Col, int Row), CityTrafficLight>();
        var lightsRoot = new SceneObject("traffic_lights", town);
        var lamps = new[] { new Color(230, 40, 40), new Color(250, 170, 30), new Color(40, 220, 90) };
        // Counts signals, not nodes: the plain corners take no number. Offsets go 0, 7.3, 14.6 and
        // so on, wrapped to the cycle, so neighbouring junctions do not change together.
        int index = 0;
        for (int row = 0; row < plan.Rows.Length; row++)
        {
            for (int col = 0; col < plan.Columns.Length; col++)
            {
                // Runs before the checks below, because plain corners and roundabouts have rounded
                // kerbs to fill as well.
                CornerFill(plan, (col, row), faces);
                if (plan.RoundaboutAt((col, row)) is { } ring)
                {
                    // A signal without lamps lets the arms take turns onto the ring, on top of giving way to it: with
                    // giving way alone, a bus was seen held for good behind a car that never got in. The bus's driver
                    // looks only at lit junctions.
                    Roundabout(plan, ring, town, faces);
                    var unlit = new SceneObject($"roundabout_{col}_{row}", lightsRoot);
                    unlit.Transform.Position = plan.Node((col, row));
                    unlit.AddComponent(new CityTrafficLight { Offset = index++ * 7.3f % CityTrafficLight.Cycle });
                    continue;
                }

                if (!plan.HasLights((col, row)))
                {
                    continue;
                }

                var centre = plan.Node((col, row));
                float hx = plan.StreetAlongZ(col).HalfWidth, hz = plan.StreetAlongX(row).HalfWidth;
                var junction = new SceneObject($"junction_{col}_{row}", lightsRoot);
                junction.Transform.Position = centre;
                var light = junction.AddComponent(new CityTrafficLight { Offset = index++ * 7.3f % CityTrafficLight.Cycle });
                byNode[(col, row)] = light;
                // One batch for each lamp that is switched by itself: 0 to 2 are red, amber and
                // green for traffic along x, and 3 to 5 the same along z. The two opposite
                // approaches share a batch and so light up together.
                var batches = new OffroadMeshBatch[6];
                for (int i = 0; i < 6; i++)
                {
                    batches[i] = new OffroadMeshBatch();
                }

                // One signal for each approach, on the kerb corner to the right before the junction, facing the traffic.
                foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                {
                    bool alongX = MathF.Abs(d.X) > 0.5f;
                    // The half widths change places with the direction: traffic along x crosses
                    // the street along z, so its distance back is counted from hx and its distance
                    // to the side from hz.
                    float along = (alongX ? hx : hz) + 2.5f, across = (alongX ? hz : hx) + 1.2f;
                    var foot = centre - (d * along) + (CityStreetPlan.RightOf(d) * across) + new Vector3(0, CityStreetPlan.KerbHeight, 0);
                    faces.Add(PropKit.Cylinder, foot + new Vector3(0, 2.2f, 0), new Vector3(0.16f, 4.4f, 0.16f), Steel);
                    var head = foot + new Vector3(0, 4.4f, 0) - (d * 0.25f);
                    faces.Box(head, new Vector3(0.45f, 1.4f, 0.45f), new Color(30, 32, 36));
                    for (int i = 0; i < 3; i++)
                    {
                        var lampAt = head + new Vector3(0, 0.42f - (i * 0.42f), 0) - (d * 0.24f);
                        // A shaded lamp goes into the town's mesh and stays visible when the
                        // signal is off. The bright one on the next line is slightly larger and
                        // stands 0.02 m nearer the traffic, so it covers this one when switched
                        // on.
                        faces.Box(lampAt, new Vector3(0.28f, 0.28f, 0.28f), TerrainRoad.Shade(lamps[i], -150));
                        batches[(alongX ? 0 : 3) + i].Box(lampAt - (d * 0.02f), new Vector3(0.3f, 0.3f, 0.3f), lamps[i]);
                    }
                }

                for (int i = 0; i < 6; i++)
                {
                    var lamp = new SceneObject($"lamp_{(i < 3 ? "x" : "z")}_{i % 3}", junction);
                    lamp.Transform.Position = Vector3.Zero;
                    lamp.AddComponent(new MeshRenderer { Mesh = batches[i].Build(lamp.Name), Material = MaterialLibrary.Unlit(Color.White), CastShadows = false });
                    // The lamp meshes are built in town coordinates, while their parent stands at
                    // the junction. Taking the centre off again cancels that; without it a lamp
                    // would appear at twice the junction's distance from the origin.
                    lamp.Transform.LocalPosition = -centre;
                    // Lamps start dark. The light is handed them in the order red, amber, green,
                    // and that order has to match the colours above.
                    lamp.SetActive(false);
                    if (i < 3)
                    {
                        light.LampsAlongX[i] = lamp;
                    }
                    else
                    {
                        light.LampsAlongZ[i - 3] = lamp;
                    }
                }
            }
        }

        return byNode;
    }

    /// <summary>Asphalt in the corners a block's rounded kerb leaves between two streets, on the sides with a block.</summary>
    private static void CornerFill(CityStreetPlan plan, (int Col, int Row) node, OffroadMeshBatch faces)
    {
        var c = plan.Node(node);
        float hx = plan.StreetAlongZ(node.Col).HalfWidth, hz = plan.StreetAlongX(node.Row).HalfWidth, r = plan.CornerRadiusAt(node);
        // The offsets pick the up to four blocks round the node: -1 is the block on the lower
        // side, 0 the one on the higher side. At the town's edge some do not exist and are
        // skipped; node (0, 0) has just block (0, 0).
        for (int dc = -1; dc <= 0; dc++)
        {
            for (int dr = -1; dr <= 0; dr++)
            {
                int col = node.Col + dc, row = node.Row + dr;
                if (col < 0 || row < 0 || col >= plan.Columns.Length - 1 || row >= plan.Rows.Length - 1)
                {
                    continue;
                }

                float sx = dc < 0 ? -1 : 1, sz = dr < 0 ? -1 : 1;
                // A square as wide as the kerb radius, set against the edges of both streets. The
                // pavement hides most of it, and what shows is the piece outside the curve. Its
                // top is at 0.01, above the grass and below the streets, so it shows through
                // neither.
                faces.Box(c + new Vector3(sx * (hx + (r / 2)), -0.04f, sz * (hz + (r / 2))), new Vector3(r, 0.1f, r), Asphalt);
            }
        }
    }

    /// <summary>
    /// A roundabout: the ring's asphalt, its edge and lane lines, and a kerbed island with a
    /// lawn, flower beds, low trees and a clock column in the middle (the one solid part).
    /// </summary>
    private static void Roundabout(CityStreetPlan plan, CityRoundabout ring, SceneObject town, OffroadMeshBatch faces)
    {
        var c = plan.Node(ring.Node);
        // The ring's asphalt; the cut-back block corners round it have theirs from the corner fill.
        Disc(faces, c, ring.OuterRadius + 0.5f, 0.012f, Asphalt, 48);
        // High enough for the lines to lie over the streets as well, whose asphalt runs on through
        // the ring at 0.02 and 0.025.
        float y = 0.035f;
        // A fill of 1 makes the dashes touch, so the outer edge reads as an unbroken line.
        DashedCircle(faces, c, ring.OuterRadius - 0.4f, y, 0.14f, 1f, Paint);
        // Draws the lines between lanes: one for two lanes, none for a single lane.
        for (int k = 1; k < ring.Lanes; k++)
        {
            DashedCircle(faces, c, ring.OuterRadius - (k * ring.LaneWidth), y, 0.12f, 0.45f, Paint);
        }

        // The island: a kerb, a lawn, a ring of flower beds and a few low trees round a clock column.
        float r = ring.IslandRadius;
        // The lawn is 0.4 m smaller than the stone disc and 0.02 m higher, which leaves a rim of
        // kerb in view. The wall below uses the same 40 segments, so its upper edge meets the
        // disc's without gaps.
        Disc(faces, c, r, 0.25f, KerbStone, 40);
        Disc(faces, c, r - 0.4f, 0.27f, Grass, 40);
        Wall(faces, c, r, 0.25f, KerbStone, 40);
        var flowers = new[] { new Color(220, 70, 90), new Color(250, 200, 60), new Color(170, 90, 200) };
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            var p = c + (new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (r - 1.6f));
            faces.Add(PropKit.Cylinder, p + new Vector3(0, 0.32f, 0), new Vector3(1.6f, 0.14f, 1.6f), flowers[i % 3]);
            // Gives four trees at even quarters, 2 m inside the beds. Beds and trees are placed
            // inwards from the edge, so an island with a radius under 3.6 m would push the trees
            // across the middle.
            if (i % 3 == 1)
            {
                PropKit.Broadleaf(faces, c + (new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (r - 3.6f)) + new Vector3(0, 0.27f, 0), 0.45f, new Color(70, 140, 70), new Color(100, 70, 50), i * 30);
            }
        }

        var stone = new Color(176, 166, 150);
        faces.Add(PropKit.Cylinder, c + new Vector3(0, 0.7f, 0), new Vector3(2.2f, 0.9f, 2.2f), stone);
        faces.Add(PropKit.Cylinder, c + new Vector3(0, 3.2f, 0), new Vector3(0.9f, 4.4f, 0.9f), stone);
        faces.Box(c + new Vector3(0, 5.9f, 0), new Vector3(1.5f, 1.5f, 1.5f), new Color(60, 90, 70));
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // The clock's box ends 0.75 m from the middle. Each dial is 0.02 m thick along its own
            // direction and centred at 0.76, so it lies flat on the side and just in front of it.
            faces.Box(c + new Vector3(0, 5.9f, 0) + (d * 0.76f), new Vector3(1.1f, 1.1f, 1.1f) - (Abs(d) * 1.08f), new Color(240, 236, 220));
        }

        faces.Add(PropKit.Cone, c + new Vector3(0, 7.1f, 0), new Vector3(1.9f, 0.9f, 1.9f), new Color(60, 90, 70));
        var column = new SceneObject("roundabout_column", town);
        column.Transform.Position = c + new Vector3(0, 3f, 0);
        // The collider has the width of the column's foot and is 6 m high. Lawn and kerb have
        // none, so a vehicle can roll onto the island until it meets the column.
        column.AddComponent(new BoxCollider { Size = new Vector3(2.2f, 6f, 2.2f) });
    }

    private static void Disc(OffroadMeshBatch faces, Vector3 centre, float radius, float y, Color colour, int segments)
    {
        var mid = centre + new Vector3(0, y, 0);
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2 * MathF.PI / segments, b = (i + 1) * 2 * MathF.PI / segments;
            // The later angle comes first so that the face looks up, as in RoundedSlab.
            faces.Triangle(mid, mid + (new Vector3(MathF.Cos(b), 0, MathF.Sin(b)) * radius), mid + (new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius), colour);
        }
    }

    private static void Wall(OffroadMeshBatch faces, Vector3 centre, float radius, float height, Color colour, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2 * MathF.PI / segments, b = (i + 1) * 2 * MathF.PI / segments;
            var pa = centre + (new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius);
            var pb = centre + (new Vector3(MathF.Cos(b), 0, MathF.Sin(b)) * radius);
            var up = new Vector3(0, height, 0);
            faces.Triangle(pa, pa + up, pb + up, colour);
            faces.Triangle(pa, pb + up, pb, colour);
        }
    }

    private static void DashedCircle(OffroadMeshBatch faces, Vector3 centre, float radius, float y, float width, float fill, Color colour)
    {
        // Aims at one dash for each 3 m and rounds down, and the pitch is then stretched to close
        // the circle. At a radius of 10 m that is 20 dashes 3.14 m apart, each 1.41 m long at a
        // fill of 0.45. A circle shorter than 3 m gets none.
        int dashes = (int)(2 * MathF.PI * radius / 3f);
        for (int i = 0; i < dashes; i++)
        {
            float a = (i + 0.5f) * 2 * MathF.PI / dashes;
            var p = centre + (new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius) + new Vector3(0, y, 0);
            float length = 2 * MathF.PI * radius / dashes * fill;
            // The dash is long along z, which is the circle's direction at angle 0. The angle is
            // negative because a grows from x towards z, while a turn about the y axis goes the
            // other way.
            faces.Box(p, new Vector3(width, 0.02f, length), colour, -a * 180f / MathF.PI);
        }
    }

    private static void Stops(CityStreetPlan plan, OffroadMeshBatch faces)
    {
        foreach (var stop in plan.Stops)
        {
            var (lane, d, right, street) = plan.StopPlace(stop);
            // The lane point moved to the kerb line and up to the pavement's height, which is
            // where shelters and stations have their foot.
            var kerb = lane + (right * (street.LaneWidth / 2)) + new Vector3(0, CityStreetPlan.KerbHeight, 0);
            // Looks from the pavement back to the street, so the open side faces the bus.
            float yaw = OffroadRoutePlan.YawOf(-right);
            if (stop.Kind == CityStopKind.Terminal)
            {
                // Set back far enough that its canopy stays clear of the bus's door camera on the pavement.
                StationKit.Station(faces, kerb + (right * 11.5f), yaw, new Color(226, 220, 204), new Color(40, 110, 170), Ui.Accent);
            }
            else
            {
                StationKit.Shelter(faces, kerb + (right * 2.2f), yaw, Ui.Accent);
            }

            // The bus bay: a yellow box marking on the kerb lane.
            float y = 0.04f;
            // The marking's top is at 0.05, just above the white edge line it partly covers, so
            // the yellow is what shows.
            var bay = lane + new Vector3(0, y, 0);
            var len = Abs(d) * 14f;
            faces.Box(bay + (right * (street.LaneWidth / 2 - 0.3f)), len + (Abs(right) * 0.15f) + new Vector3(0, 0.02f, 0), Yellow);
            faces.Box(bay - (right * (street.LaneWidth / 2 - 0.3f)), len + (Abs(right) * 0.15f) + new Vector3(0, 0.02f, 0), Yellow);
        }
    }

    /// <summary>
    /// Turns a direction into a box size, since a direction such as -x would otherwise give a
    /// negative length.
    /// </summary>
    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
