using System.Numerics;

namespace BusGame.City;

/// <summary>
/// The lanes traffic drives: street lanes between junctions, loops (a ring road), and the connectors that
/// <see cref="ConnectJunction"/> lays through each junction with their conflicts and who gives way to whom.
/// Built once when a level is built; cars only read it.
/// </summary>
public sealed class TrafficLaneGraph
{
    /// <summary>Connectors closer than this to each other somewhere inside a junction cannot be driven together.</summary>
    public const float ConflictDistance = 2.6f;

    private readonly List<TrafficLane> _lanes = new();
    private readonly List<TrafficLane> _streetLanes = new();

    public IReadOnlyList<TrafficLane> Lanes => _lanes;

    /// <summary>The lanes cars may be spawned on (not connectors).</summary>
    public IReadOnlyList<TrafficLane> StreetLanes => _streetLanes;

    /// <summary>A street lane along <paramref name="points"/>; <paramref name="index"/> counts from the centre line out of <paramref name="lanesInDirection"/>.</summary>
    public TrafficLane AddLane(Vector3[] points, float speedLimit, int index = 0, int lanesInDirection = 1, int priority = 0)
    {
        var lane = new TrafficLane(_lanes.Count, points, speedLimit) { Index = index, LanesInDirection = lanesInDirection, Priority = priority };
        _lanes.Add(lane);
        _streetLanes.Add(lane);
        return lane;
    }

    /// <summary>A closed lane that leads into itself (the first point is repeated at the end).</summary>
    public TrafficLane AddLoop(Vector3[] points, float speedLimit)
    {
        var closed = new Vector3[points.Length + 1];
        points.CopyTo(closed, 0);
        closed[^1] = points[0];
        var lane = AddLane(closed, speedLimit);
        lane.Next.Add(lane);
        return lane;
    }

    /// <summary>
    /// Lays the connectors of one junction from every lane ending at it to every lane leaving it that a driver may
    /// take from that lane (straight on in the same lane, right from the outer lane, left from the inner one; no
    /// U-turns), then marks the pairs that cross or merge and which of them gives way: at lights, a left turn to
    /// oncoming traffic; without lights, the lesser street to the greater, and a left turn to the rest.
    /// </summary>
    public void ConnectJunction(IReadOnlyList<TrafficLane> incoming, IReadOnlyList<TrafficLane> outgoing, float turnSpeed)
    {
        var made = new List<TrafficLane>();
        foreach (var from in incoming)
        {
            int before = made.Count;
            foreach (var to in outgoing)
            {
                var turn = TurnBetween(from, to);
                if (turn != TrafficTurn.None && Allowed(from, to, turn))
                {
                    made.Add(Connector(from, to, turn, turnSpeed));
                }
            }

            // A lane the rules leave without a way on (a narrow street's lane at a wide one's corner) takes any.
            if (made.Count == before)
            {
                foreach (var to in outgoing)
                {
                    var turn = TurnBetween(from, to);
                    if (turn != TrafficTurn.None && to.Index == Math.Min(from.Index, to.LanesInDirection - 1))
                    {
                        made.Add(Connector(from, to, turn, turnSpeed));
                    }
                }
            }
        }

        for (int i = 0; i < made.Count; i++)
        {
            for (int j = i + 1; j < made.Count; j++)
            {
                var a = made[i];
                var b = made[j];
                if (a.From == b.From || !(a.Next[0] == b.Next[0] || Close(a, b)))
                {
                    continue;
                }

                a.Conflicts.Add(b);
                b.Conflicts.Add(a);
                if (GivesWay(a, b))
                {
                    a.GiveWayTo.Add(b);
                }
                else if (GivesWay(b, a))
                {
                    b.GiveWayTo.Add(a);
                }
            }
        }
    }

    /// <summary>An exit and an entry closer than this along a roundabout's ring share one place on it.</summary>
    public const float MergeArc = 8f;

    /// <summary>Priority of a roundabout's own lanes: traffic on the ring has the way over every arm.</summary>
    public const int RingPriority = int.MaxValue;

    /// <summary>
    /// A roundabout of one lane round <paramref name="centre"/> at <paramref name="radius"/>, driven clockwise seen from
    /// above (the island on the driver's left): every arm's incoming lane joins the ring giving way to the cars on it, and
    /// every outgoing lane leaves it. Each place where an arm joins or leaves is an ordinary junction of
    /// <see cref="ConnectJunction"/>, so claims, giving way and full exits work as anywhere else.
    /// </summary>
    public void ConnectRoundabout(Vector3 centre, float radius, IReadOnlyList<TrafficLane> incoming, IReadOnlyList<TrafficLane> outgoing, float ringSpeed)
    {
        float AngleOf(Vector3 p) => MathF.Atan2(p.Z - centre.Z, p.X - centre.X);
        var places = new List<(float Angle, TrafficLane? In, TrafficLane? Out)>();
        places.AddRange(incoming.Select(l => (AngleOf(l.End), (TrafficLane?)l, (TrafficLane?)null)));
        places.AddRange(outgoing.Select(l => (AngleOf(l.Start), (TrafficLane?)null, (TrafficLane?)l)));

        // Clockwise in plan is falling angle.
        places.Sort((a, b) => b.Angle.CompareTo(a.Angle));

        // An arm's exit and entry lie a lane's width apart on the ring: as two places the ring piece between them would
        // be shorter than a car, and a car passing the exit would still stand across the entry that had just let a car
        // in. One place for both makes the entry give way to the whole of it.
        for (int k = 0; places.Count > 1 && k < places.Count; k++)
        {
            int j = (k + 1) % places.Count;
            float apart = places[k].Angle - places[j].Angle + (j == 0 ? 2 * MathF.PI : 0);
            var (a, b) = (places[k], places[j]);
            if (apart * radius < MergeArc && a.In == null != (b.In == null) && a.Out == null != (b.Out == null))
            {
                float mid = a.Angle - (apart / 2);
                places[k] = (mid < -MathF.PI ? mid + (2 * MathF.PI) : mid, a.In ?? b.In, a.Out ?? b.Out);
                places.RemoveAt(j);
                if (j == 0)
                {
                    places.Sort((x, y) => y.Angle.CompareTo(x.Angle));
                }
            }
        }

        int n = places.Count;
        var ring = new TrafficLane[n];
        for (int k = 0; k < n; k++)
        {
            float next = places[(k + 1) % n].Angle - (k == n - 1 ? 2 * MathF.PI : 0);

            // Each ring lane stops short of the places at its ends, leaving room for the connectors there.
            float gap = MathF.Min(3f / radius, (places[k].Angle - next) / 3f);
            float from = places[k].Angle - gap;
            float to = next + gap;

            int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(from - to) * radius / 2f));
            var points = new Vector3[steps + 1];
            for (int i = 0; i <= steps; i++)
            {
                float a = from + ((to - from) * i / steps);
                points[i] = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            }

            ring[k] = AddLane(points, ringSpeed, priority: RingPriority);
        }

        for (int k = 0; k < n; k++)
        {
            var before = ring[(k + n - 1) % n];
            var after = ring[k];
            var ins = places[k].In is { } i ? new[] { before, i } : new[] { before };
            var outs = places[k].Out is { } o ? new[] { after, o } : new[] { after };
            ConnectJunction(ins, outs, ringSpeed);
        }
    }

    private static bool GivesWay(TrafficLane a, TrafficLane b)
    {
        var fa = a.From!;
        var fb = b.From!;
        if (fa.Light != null && fb.Light != null)
        {
            // The lights part the two axes; on the same green a left turn waits for the oncoming stream.
            return fa.LightAlongX == fb.LightAlongX && a.Turn == TrafficTurn.Left && b.Turn != TrafficTurn.Left;
        }

        if (fa.Priority != fb.Priority)
        {
            return fa.Priority < fb.Priority;
        }

        return a.Turn == TrafficTurn.Left && b.Turn != TrafficTurn.Left;
    }

    public static TrafficTurn TurnBetween(TrafficLane from, TrafficLane to)
    {
        var d1 = from.DirectionAt(from.Length);
        var d2 = to.DirectionAt(0);
        float dot = Vector3.Dot(d1, d2);
        if (dot < -0.7f)
        {
            return TrafficTurn.None;
        }

        if (dot > 0.7f)
        {
            return TrafficTurn.Straight;
        }

        // Right of a direction (x, z) is (-z, x).
        return Vector3.Dot(d2, new Vector3(-d1.Z, 0, d1.X)) > 0 ? TrafficTurn.Right : TrafficTurn.Left;
    }

    private static bool Allowed(TrafficLane from, TrafficLane to, TrafficTurn turn) => turn switch
    {
        TrafficTurn.Straight => to.Index == Math.Min(from.Index, to.LanesInDirection - 1),
        TrafficTurn.Right => from.Index == from.LanesInDirection - 1 && to.Index == to.LanesInDirection - 1,
        TrafficTurn.Left => from.Index == 0 && to.Index == 0,
        _ => false,
    };

    private TrafficLane Connector(TrafficLane from, TrafficLane to, TrafficTurn turn, float turnSpeed)
    {
        var a = from.End;
        var b = to.Start;
        var d1 = from.DirectionAt(from.Length);
        var d2 = to.DirectionAt(0);
        var points = new List<Vector3>();
        if (turn == TrafficTurn.Straight)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / 2f));
            for (int k = 0; k <= n; k++)
            {
                points.Add(Vector3.Lerp(a, b, k / (float)n));
            }
        }
        else
        {
            // A cubic curve whose handles run along both lanes: tangent at both ends, wide of the kerb's corner.
            float reach = 0.5f * Vector3.Distance(a, Corner(a, d1, b, d2));
            var c1 = a + (d1 * reach);
            var c2 = b - (d2 * reach);
            for (int k = 0; k <= 16; k++)
            {
                float t = k / 16f, u = 1 - t;
                points.Add((u * u * u * a) + (3 * u * u * t * c1) + (3 * u * t * t * c2) + (t * t * t * b));
            }
        }

        var lane = new TrafficLane(_lanes.Count, points.ToArray(), turn == TrafficTurn.Straight ? MathF.Min(from.SpeedLimit, to.SpeedLimit) : turnSpeed)
        {
            IsConnector = true,
            Turn = turn,
            From = from,
        };
        lane.Next.Add(to);
        to.Previous.Add(lane);
        from.Next.Add(lane);
        lane.Previous.Add(from);
        _lanes.Add(lane);
        return lane;
    }

    // Where the two lanes' lines meet in plan.
    private static Vector3 Corner(Vector3 a, Vector3 d1, Vector3 b, Vector3 d2)
    {
        float cross = (d1.X * d2.Z) - (d1.Z * d2.X);
        if (MathF.Abs(cross) < 1e-4f)
        {
            return (a + b) / 2;
        }

        var ab = b - a;
        float t = ((ab.X * d2.Z) - (ab.Z * d2.X)) / cross;
        return a + (d1 * t);
    }

    private static bool Close(TrafficLane a, TrafficLane b)
    {
        foreach (var p in a.Points)
        {
            foreach (var q in b.Points)
            {
                if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) < ConflictDistance * ConflictDistance)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
