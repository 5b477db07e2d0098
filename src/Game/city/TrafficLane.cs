using System.Numerics;

namespace BusGame.City;

/// <summary>
/// One lane of the traffic graph: a street lane between two junctions (ending at its stop line) or a connector
/// through a junction. Cars follow its centre line by distance along it; <see cref="Next"/> lists where it leads.
/// </summary>
public sealed class TrafficLane
{
    public TrafficLane(int id, Vector3[] points, float speedLimit)
    {
        Id = id;
        Points = points;
        SpeedLimit = speedLimit;
        Distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
        {
            Distances[i] = Distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }
    }

    public int Id { get; }

    public Vector3[] Points { get; }

    public float[] Distances { get; }

    public float Length => Distances[^1];

    /// <summary>Metres a second.</summary>
    public float SpeedLimit { get; }

    /// <summary>A connector through a junction (cars commit to it and never stop on it for a rule).</summary>
    public bool IsConnector { get; init; }

    public TrafficTurn Turn { get; init; }

    /// <summary>A street lane's place among the lanes of its direction, 0 next to the centre line, of <see cref="LanesInDirection"/>.</summary>
    public int Index { get; init; }

    public int LanesInDirection { get; init; } = 1;

    /// <summary>Without lights, traffic from the lane of the lower priority gives way.</summary>
    public int Priority { get; init; }

    /// <summary>A loop (a ring road) that leads into itself.</summary>
    public bool IsLoop => Next.Count == 1 && Next[0] == this;

    /// <summary>Cars committed to this connector (claimed it before their stop line and not yet clear of it).</summary>
    internal int Claims { get; set; }

    /// <summary>The street lane a connector leaves from.</summary>
    public TrafficLane? From { get; init; }

    /// <summary>Lanes this one leads into: a street lane's connectors, or a connector's street lane.</summary>
    public List<TrafficLane> Next { get; } = new();

    /// <summary>Lanes that lead into this one.</summary>
    public List<TrafficLane> Previous { get; } = new();

    /// <summary>The lights at the lane's stop line (its end), and which of their two phases it obeys.</summary>
    public CityTrafficLight? Light { get; set; }

    public bool LightAlongX { get; set; }

    /// <summary>Connectors that cross or merge with this one: a car enters only while none of them holds a car.</summary>
    public List<TrafficLane> Conflicts { get; } = new();

    /// <summary>Conflicting connectors whose traffic has priority: a car gives way to cars coming up to them.</summary>
    public List<TrafficLane> GiveWayTo { get; } = new();

    /// <summary>Cars on the lane now, in no particular order.</summary>
    // Room for a few from the start: the first car onto each of the town's lanes would otherwise grow it mid-drive.
    internal List<TrafficCar> Cars { get; } = new(4);

    public Vector3 Start => Points[0];

    public Vector3 End => Points[^1];

    public Vector3 PointAt(float s)
    {
        int i = Segment(s);
        float len = Distances[i + 1] - Distances[i];
        float t = len > 1e-5f ? Math.Clamp((s - Distances[i]) / len, 0f, 1f) : 0f;
        return Vector3.Lerp(Points[i], Points[i + 1], t);
    }

    public Vector3 DirectionAt(float s)
    {
        int i = Segment(s);
        var d = Points[i + 1] - Points[i];
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>Distance along the lane of the point nearest <paramref name="p"/>, and how far from the centre line it is.</summary>
    public float Project(Vector3 p, out float offLine)
    {
        float best = float.MaxValue, bestS = 0;
        for (int i = 0; i + 1 < Points.Length; i++)
        {
            var a = Points[i];
            var ab = Points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + (ab * t);
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
            if (d < best)
            {
                best = d;
                bestS = Distances[i] + (t * MathF.Sqrt(len2));
            }
        }

        offLine = MathF.Sqrt(best);
        return bestS;
    }

    private int Segment(float s)
    {
        int lo = 0, hi = Distances.Length - 1;
        if (s <= 0)
        {
            return 0;
        }

        if (s >= Distances[hi])
        {
            return hi - 1;
        }

        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (Distances[mid] <= s)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    public override string ToString() => $"lane {Id}{(IsConnector ? $" ({Turn})" : string.Empty)}";
}
