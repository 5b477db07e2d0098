using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Engine.Vehicles;

/// <summary>
/// Round shapes the chase camera keeps out of though nothing solid is there, such as tree canopies over thin trunks:
/// spheres in the owner's local space. Sets on objects active in the world are the ones that count.
/// </summary>
public sealed class CameraObstacles : Component
{
    private static readonly WorldLocal<List<CameraObstacles>> OwnSets = new(static () => new List<CameraObstacles>());

    private (Vector3 Centre, float Radius)[] _placed = Array.Empty<(Vector3, float)>();
    private List<(Vector3 Centre, float Radius)>? _placedFrom;
    private int _placedVersion;
    private Vector3 _min;
    private Vector3 _max;

    /// <summary>The spheres; a change is seen when the list is replaced or its length changes.</summary>
    public List<(Vector3 Centre, float Radius)> Spheres { get; set; } = new();

    internal static IReadOnlyList<CameraObstacles> Active => ActiveSets;

    // The running world's sets.
    private static List<CameraObstacles> ActiveSets => OwnSets.Value;

    /// <summary>How far along the segment from <paramref name="from"/> (unit <paramref name="direction"/>, <paramref name="length"/> long) the first sphere begins, if one is crossed.</summary>
    internal static float? FirstHit(Vector3 from, Vector3 direction, float length)
    {
        float? best = null;
        var to = from + (direction * length);
        var segmentMin = Vector3.Min(from, to);
        var segmentMax = Vector3.Max(from, to);
        foreach (var set in ActiveSets)
        {
            var placed = set.Placed();
            // Only a set whose bounds the segment's box meets can be crossed.
            if (placed.Length == 0 || !Overlaps(segmentMin, segmentMax, set._min, set._max))
            {
                continue;
            }

            foreach (var (centre, radius) in placed)
            {
                var toCentre = centre - from;
                float along = Vector3.Dot(toCentre, direction);
                float reach = length + radius;
                if (along < -radius || along > reach)
                {
                    continue;
                }

                float miss2 = toCentre.LengthSquared() - (along * along);
                float r2 = radius * radius;
                if (miss2 > r2)
                {
                    continue;
                }

                // Where the segment enters the sphere; a start inside it (the bus under a canopy) does not count.
                float entry = along - MathF.Sqrt(r2 - miss2);
                if (entry > 0 && entry < length && (best == null || entry < best))
                {
                    best = entry;
                }
            }
        }

        return best;
    }

    private static bool Overlaps(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB)
        => minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    // The spheres in world space and their bounds, placed again only when the owner moves or the list changes: a
    // level's canopies are hundreds of spheres that never move, and the camera asks every frame.
    private (Vector3 Centre, float Radius)[] Placed()
    {
        int version = Owner.Transform.Version;
        if (_placed.Length == Spheres.Count && version == _placedVersion && ReferenceEquals(_placedFrom, Spheres))
        {
            return _placed;
        }

        var toWorld = Owner.Transform.WorldMatrix;
        if (_placed.Length != Spheres.Count)
        {
            _placed = new (Vector3, float)[Spheres.Count];
        }

        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        for (int i = 0; i < Spheres.Count; i++)
        {
            var (centre, radius) = Spheres[i];
            var at = Vector3.Transform(centre, toWorld);
            _placed[i] = (at, radius);
            _min = Vector3.Min(_min, at - new Vector3(radius));
            _max = Vector3.Max(_max, at + new Vector3(radius));
        }

        _placedVersion = version;
        _placedFrom = Spheres;
        return _placed;
    }

    protected internal override void BecameActive()
    {
        if (!ActiveSets.Contains(this))
        {
            ActiveSets.Add(this);
        }
    }

    protected internal override void BecameInactive() => ActiveSets.Remove(this);
}
