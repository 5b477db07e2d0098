using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Offroad;

/// <summary>
/// The drivable centre line of a level's road in world space, with the distances of its start, pick-up stop and
/// final stop along it. The route-following driver steers by it; the scene builder lays road, props and stops by it.
/// </summary>
public sealed class OffroadRoute : Component, BusGame.Driving.IRoadLine
{
    public Vector3[] Points = Array.Empty<Vector3>();
    public float[] Distances = Array.Empty<float>();
    public float StartDistance;
    public float PickupDistance;
    public float FinalDistance;

    public float Length => Distances.Length == 0 ? 0 : Distances[^1];

    bool BusGame.Driving.IRoadLine.InUse => Points.Length > 1 && Owner.IsActiveInWorld;

    public Vector3 PointAt(float s)
    {
        int i = IndexAt(s);
        if (i >= Points.Length - 1)
        {
            return Points[^1];
        }

        float span = Distances[i + 1] - Distances[i];
        float u = span > 0 ? Math.Clamp((s - Distances[i]) / span, 0, 1) : 0;
        return Vector3.Lerp(Points[i], Points[i + 1], u);
    }

    /// <summary>Unit direction of travel (level) at distance <paramref name="s"/>.</summary>
    public Vector3 DirectionAt(float s)
    {
        var a = PointAt(s - 2);
        var b = PointAt(s + 2);
        var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>Distance along the route of the point nearest <paramref name="position"/>, searched around <paramref name="hint"/>.</summary>
    public float Project(Vector3 position, float hint, float window = 60f)
    {
        int from = IndexAt(hint - window), to = IndexAt(hint + window);
        float best = float.MaxValue, bestS = hint;
        for (int i = from; i < Math.Min(to + 1, Points.Length - 1); i++)
        {
            var a = Points[i];
            var ab = Points[i + 1] - a;
            ab.Y = 0;
            var ap = position - a;
            ap.Y = 0;
            float len2 = ab.LengthSquared();
            float u = len2 > 0 ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0, 1) : 0;
            float d = (ap - (ab * u)).LengthSquared();
            if (d < best)
            {
                best = d;
                bestS = Distances[i] + ((Distances[i + 1] - Distances[i]) * u);
            }
        }

        return bestS;
    }

    private int IndexAt(float s)
    {
        if (Distances.Length == 0)
        {
            return 0;
        }

        int i = Array.BinarySearch(Distances, s);
        if (i < 0)
        {
            i = ~i - 1;
        }

        return Math.Clamp(i, 0, Distances.Length - 1);
    }
}
