using System.Numerics;

namespace BusGame.Scenes;

/// <summary>
/// The town as a designer writes it: a grid of street lines (column x and row z positions), the streets on them,
/// the district of every block between them, the stops and the five levels' routes. It is the one home of the
/// town's shape: the town builder, the lane centre lines the driver and the route guidance follow, the stops and
/// the levels' volumes are all derived from it. Traffic drives on the right.
/// </summary>
public sealed class CityStreetPlan
{
    public const float PavementWidth = 4.5f;
    public const float KerbHeight = 0.15f;

    /// <summary>Radius of the kerb at a block's corners, wide enough for a bus turning out of the kerb lane.</summary>
    public const float KerbCornerRadius = 12f;

    /// <summary>Radius the kerb lane turns with at a junction: round the kerb's corner at the lane's half width from it.</summary>
    public const float TurnRadius = KerbCornerRadius + 1.8f;

    /// <summary>How far a junction's stop lines stand back from the edge of the street they cross (the crossing lies between).</summary>
    public const float StopLineSetback = 7.5f;

    public float[] Columns { get; init; } = Array.Empty<float>();

    public float[] Rows { get; init; } = Array.Empty<float>();

    public CityStreet[] Streets { get; init; } = Array.Empty<CityStreet>();

    /// <summary>Block districts by row (from the first row line up), one letter a block: O old town, H high street, B business, S suburb, P park, R riverside.</summary>
    public string[] Blocks { get; init; } = Array.Empty<string>();

    /// <summary>Junctions built as roundabouts instead of lit crossings.</summary>
    public CityRoundabout[] Roundabouts { get; init; } = Array.Empty<CityRoundabout>();

    /// <summary>Car parks that take a stretch of a block side's lots.</summary>
    public CityCarPark[] CarParks { get; init; } = Array.Empty<CityCarPark>();

    public CityStop[] Stops { get; init; } = Array.Empty<CityStop>();

    public CityRouteLevel[] Levels { get; init; } = Array.Empty<CityRouteLevel>();

    /// <summary>The river runs beyond the last row line, this far from it; the riverside blocks face it.</summary>
    public float RiverOffset { get; init; } = 40f;

    public static readonly CityStreetPlan Town = new()
    {
        Columns = new[] { 0f, 150f, 300f, 450f },
        Rows = new[] { 0f, 140f, 280f, 420f },
        Streets = new[]
        {
            new CityStreet("Station Road", AlongX: true, Line: 0, Lanes: 2, LaneWidth: 3.6f, SpeedLimit: 40),
            new CityStreet("High Street", AlongX: true, Line: 1, Lanes: 4, LaneWidth: 3.4f, SpeedLimit: 40),
            new CityStreet("Market Street", AlongX: true, Line: 2, Lanes: 2, LaneWidth: 3.6f, SpeedLimit: 40),
            new CityStreet("Riverside Drive", AlongX: true, Line: 3, Lanes: 2, LaneWidth: 3.6f, SpeedLimit: 50),
            new CityStreet("Church Lane", AlongX: false, Line: 0, Lanes: 2, LaneWidth: 3.6f, SpeedLimit: 30),
            new CityStreet("King's Avenue", AlongX: false, Line: 1, Lanes: 4, LaneWidth: 3.4f, SpeedLimit: 50),
            new CityStreet("Tower Avenue", AlongX: false, Line: 2, Lanes: 4, LaneWidth: 3.4f, SpeedLimit: 50),
            new CityStreet("Mill Street", AlongX: false, Line: 3, Lanes: 2, LaneWidth: 3.6f, SpeedLimit: 40),
        },
        Blocks = new[]
        {
            "SOO",
            "HHB",
            "PBR",
        },
        Roundabouts = new[]
        {
            new CityRoundabout((3, 2), IslandRadius: 7f, Lanes: 2, LaneWidth: 4f, CornerRadius: 26f),
        },
        CarParks = new[]
        {
            new CityCarPark((1, 2), Side: 0, From: 40f, Length: 52f),
        },
        Stops = new[]
        {
            new CityStop("Station Road West", (0, 0), (1, 0), 40, CityStopKind.Shelter),
            new CityStop("Town Hall", (1, 1), (2, 1), 85, CityStopKind.Terminal),
            new CityStop("Market Square", (0, 1), (1, 1), 45, CityStopKind.Shelter),
            new CityStop("King's Avenue North", (1, 1), (1, 2), 70, CityStopKind.Shelter),
            new CityStop("Riverside Terminal", (2, 2), (3, 2), 80, CityStopKind.Terminal),
            new CityStop("Mill Street South", (3, 0), (3, 1), 40, CityStopKind.Shelter),
            new CityStop("Church Lane Terminal", (0, 2), (0, 3), 85, CityStopKind.Terminal),
            new CityStop("Old Town Gate", (3, 1), (3, 2), 40, CityStopKind.Shelter),
            new CityStop("Station Terminal", (1, 0), (0, 0), 80, CityStopKind.Terminal),
            new CityStop("Mill Street North", (3, 2), (3, 1), 40, CityStopKind.Shelter),
            new CityStop("Tower Avenue South", (2, 1), (2, 0), 45, CityStopKind.Shelter),
            new CityStop("Park Terminal", (0, 3), (1, 3), 90, CityStopKind.Terminal),
        },
        Levels = new[]
        {
            new CityRouteLevel("First Day", new[] { (0, 0), (1, 0), (1, 1), (2, 1) }, "Station Road West", null, 170, "Town Hall",
                new[] { "Your first day on the town's buses.", "From Station Road to the Town Hall." }),
            new CityRouteLevel("Market Run", new[] { (0, 1), (1, 1), (1, 2), (2, 2), (3, 2) }, "Market Square", "King's Avenue North", 105, "Riverside Terminal",
                new[] { "Market day on the High Street.", "More passengers wait on King's Avenue.", "Bring them all to the river." }),
            new CityRouteLevel("Old Town Loop", new[] { (3, 0), (3, 1), (2, 1), (2, 2), (1, 2), (0, 2), (0, 3) }, "Mill Street South", null, 250, "Church Lane Terminal",
                new[] { "Through the old town.", "Past the offices of Tower Avenue.", "To the church on Church Lane." }),
            new CityRouteLevel("Across Town", new[] { (3, 1), (3, 2), (2, 2), (2, 1), (2, 0), (1, 0), (0, 0) }, "Old Town Gate", null, null, "Station Terminal",
                new[] { "The evening crowd at the Old Town Gate.", "Across the business district.", "Down Tower Avenue.", "Home to the station." }),
            new CityRouteLevel("Grand Tour", new[] { (3, 3), (3, 2), (3, 1), (2, 1), (2, 0), (1, 0), (1, 1), (0, 1), (0, 2), (0, 3), (1, 3) }, "Mill Street North", "Tower Avenue South", null, "Park Terminal",
                new[] { "The longest route in town.", "Your passengers wait on Tower Avenue.", "All the way round the town.", "To the park by the river." }),
        },
    };

    public float Width => Columns[^1] - Columns[0];

    public float Depth => Rows[^1] - Rows[0];

    public Vector3 Node((int Col, int Row) n) => new(Columns[n.Col], 0, Rows[n.Row]);

    public CityStreet StreetBetween((int Col, int Row) a, (int Col, int Row) b)
    {
        bool alongX = a.Row == b.Row;
        int line = alongX ? a.Row : a.Col;
        return Streets.First(s => s.AlongX == alongX && s.Line == line);
    }

    public CityStreet StreetAlongX(int row) => Streets.First(s => s.AlongX && s.Line == row);

    public CityStreet StreetAlongZ(int col) => Streets.First(s => !s.AlongX && s.Line == col);

    public CityDistrict DistrictOf(int col, int row) => Blocks[row][col] switch
    {
        'O' => CityDistrict.OldTown,
        'H' => CityDistrict.HighStreet,
        'B' => CityDistrict.Business,
        'S' => CityDistrict.Suburb,
        'P' => CityDistrict.Park,
        _ => CityDistrict.Riverside,
    };

    /// <summary>The kerb rectangle of block (col, row): the block between its four streets' edges.</summary>
    public (Vector2 Min, Vector2 Max) BlockKerb(int col, int row)
    {
        var min = new Vector2(Columns[col] + StreetAlongZ(col).HalfWidth, Rows[row] + StreetAlongX(row).HalfWidth);
        var max = new Vector2(Columns[col + 1] - StreetAlongZ(col + 1).HalfWidth, Rows[row + 1] - StreetAlongX(row + 1).HalfWidth);
        return (min, max);
    }

    /// <summary>Streets meeting at a grid node: three or four make a junction with lights, two a plain corner.</summary>
    public int Arms((int Col, int Row) n) =>
        (n.Col > 0 ? 1 : 0) + (n.Col < Columns.Length - 1 ? 1 : 0) + (n.Row > 0 ? 1 : 0) + (n.Row < Rows.Length - 1 ? 1 : 0);

    /// <summary>Whether a node's traffic is held by lights (a junction that is no roundabout).</summary>
    public bool HasLights((int Col, int Row) n) => Arms(n) >= 3 && RoundaboutAt(n) == null;

    /// <summary>Distance from a junction's centre back to the stop line of an approach along x (<paramref name="alongX"/>) or z.</summary>
    public float StopLineBack((int Col, int Row) n, bool alongX) => (alongX ? StreetAlongZ(n.Col) : StreetAlongX(n.Row)).HalfWidth + StopLineSetback;

    public CityRoundabout? RoundaboutAt((int Col, int Row) n) => Array.Find(Roundabouts, r => r.Node == n);

    /// <summary>The kerb radius of a block's corner at node <paramref name="n"/>: cut back round a roundabout.</summary>
    public float CornerRadiusAt((int Col, int Row) n) => RoundaboutAt(n)?.CornerRadius ?? KerbCornerRadius;

    public CityStop Stop(string name) => Stops.First(s => s.Name == name);

    /// <summary>Unit right of a level direction: traffic keeps to this side.</summary>
    public static Vector3 RightOf(Vector3 d) => new(-d.Z, 0, d.X);

    /// <summary>How far right of the centre line the kerb lane runs.</summary>
    public static float KerbLaneOffset(CityStreet street) => street.HalfWidth - (street.LaneWidth / 2f);

    /// <summary>Where a stop stands: its point on the kerb lane, the street's direction and the kerb side (right).</summary>
    public (Vector3 Lane, Vector3 Direction, Vector3 Right, CityStreet Street) StopPlace(CityStop stop)
    {
        var a = Node(stop.From);
        var d = Vector3.Normalize(Node(stop.To) - a);
        var street = StreetBetween(stop.From, stop.To);
        var right = RightOf(d);
        return (a + (d * stop.Metres) + (right * KerbLaneOffset(street)), d, right, street);
    }

    /// <summary>
    /// The kerb lane's centre line through the level's junctions: straight along each street, turning on an arc-like
    /// curve of <see cref="TurnRadius"/> at each corner; a straight-on junction is passed straight.
    /// </summary>
    public List<Vector3> LaneLine((int Col, int Row)[] nodes)
    {
        var points = new List<Vector3>();
        var first = Node(nodes[0]);
        var d0 = Vector3.Normalize(Node(nodes[1]) - first);
        float o0 = KerbLaneOffset(StreetBetween(nodes[0], nodes[1]));

        // Lead in from behind the first junction, so a stop just past it has road behind it.
        points.Add(first - (d0 * 20) + (RightOf(d0) * o0));
        for (int i = 1; i < nodes.Length - 1; i++)
        {
            var c = Node(nodes[i]);
            var d1 = Vector3.Normalize(c - Node(nodes[i - 1]));
            var d2 = Vector3.Normalize(Node(nodes[i + 1]) - c);
            float o1 = KerbLaneOffset(StreetBetween(nodes[i - 1], nodes[i]));
            float o2 = KerbLaneOffset(StreetBetween(nodes[i], nodes[i + 1]));
            if (RoundaboutAt(nodes[i]) is { } ring)
            {
                RingPath(points, ring, c, d1, o1, d2, o2);
                continue;
            }

            if (Vector3.Dot(d1, d2) > 0.99f)
            {
                continue;
            }

            // A circular fillet of the two offset lines, so a right turn keeps its distance round the kerb's corner.
            var corner = c + (RightOf(d1) * o1) + (RightOf(d2) * o2);
            var centre = corner + ((d2 - d1) * TurnRadius);
            float a0 = MathF.Atan2(-d2.Z, -d2.X), a1 = MathF.Atan2(d1.Z, d1.X);
            float sweep = a1 - a0;
            while (sweep > MathF.PI)
            {
                sweep -= 2 * MathF.PI;
            }

            while (sweep < -MathF.PI)
            {
                sweep += 2 * MathF.PI;
            }

            for (int k = 0; k <= 12; k++)
            {
                float a = a0 + (sweep * k / 12f);
                points.Add(centre + (new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * TurnRadius));
            }
        }

        var last = Node(nodes[^1]);
        var dl = Vector3.Normalize(last - Node(nodes[^2]));
        float ol = KerbLaneOffset(StreetBetween(nodes[^2], nodes[^1]));
        points.Add(last + (RightOf(dl) * ol) - (dl * 10));
        return Densify(points, 4f);
    }

    /// <summary>
    /// The kerb lane through a roundabout: an arc off the street onto the ring's outer lane, round the ring the way
    /// traffic goes to the exit street (straight on is half round, a left turn three quarters), and an arc off it.
    /// </summary>
    private static void RingPath(List<Vector3> points, CityRoundabout ring, Vector3 c, Vector3 d1, float o1, Vector3 d2, float o2)
    {
        float r = ring.LaneRadius(0), f = CityRoundabout.EntryRadius;

        // Each lead arc's centre is right of its street's lane, touching the ring lane from outside.
        Vector3 Lead(Vector3 d, float o, float sign) => c + (RightOf(d) * (o + f)) + (d * sign * MathF.Sqrt(((r + f) * (r + f)) - ((o + f) * (o + f))));
        var fin = Lead(d1, o1, -1);
        var fout = Lead(d2, o2, 1);
        var onIn = c + ((fin - c) * (r / (r + f)));
        var onOut = c + ((fout - c) * (r / (r + f)));
        Arc(points, fin, f, Angle(-RightOf(d1)), Angle(onIn - fin), shortWay: true);

        // Round the ring with falling angle (the island on the left).
        float a0 = Angle(onIn - c), a1 = Angle(onOut - c);
        float sweep = a0 - a1;
        while (sweep <= 0.05f)
        {
            sweep += 2 * MathF.PI;
        }

        Arc(points, c, r, a0, a0 - sweep, shortWay: false);
        Arc(points, fout, f, Angle(onOut - fout), Angle(-RightOf(d2)), shortWay: true);
    }

    /// <summary>The centre line of a roundabout's ring lane <paramref name="lane"/> (0 the outer), closed, in the way traffic goes round.</summary>
    public List<Vector3> RingLane(CityRoundabout ring, int lane)
    {
        var points = new List<Vector3>();
        Arc(points, Node(ring.Node), ring.LaneRadius(lane), 0, -2 * MathF.PI, shortWay: false);
        return points;
    }

    private static float Angle(Vector3 v) => MathF.Atan2(v.Z, v.X);

    private static void Arc(List<Vector3> points, Vector3 centre, float radius, float from, float to, bool shortWay)
    {
        float sweep = to - from;
        if (shortWay)
        {
            while (sweep > MathF.PI)
            {
                sweep -= 2 * MathF.PI;
            }

            while (sweep < -MathF.PI)
            {
                sweep += 2 * MathF.PI;
            }
        }

        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) * radius / 2f));
        for (int k = 0; k <= steps; k++)
        {
            float a = from + (sweep * k / steps);
            points.Add(centre + (new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius));
        }
    }

    private static List<Vector3> Densify(List<Vector3> points, float step)
    {
        var dense = new List<Vector3> { points[0] };
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            if (Vector3.DistanceSquared(a, b) < 1e-4f)
            {
                // Arcs that meet end to start share a point: keep one, so no step along the line has no length.
                continue;
            }

            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (int k = 1; k <= n; k++)
            {
                dense.Add(Vector3.Lerp(a, b, k / (float)n));
            }
        }

        return dense;
    }
}
