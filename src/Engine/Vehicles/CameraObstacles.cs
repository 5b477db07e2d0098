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

    public List<(Vector3 Centre, float Radius)> Spheres { get; set; } = new();

    internal static IReadOnlyList<CameraObstacles> Active => ActiveSets;

    // The running world's sets.
    private static List<CameraObstacles> ActiveSets => OwnSets.Value;

    /// <summary>How far along the segment from <paramref name="from"/> (unit <paramref name="direction"/>, <paramref name="length"/> long) the first sphere begins, if one is crossed.</summary>
    internal static float? FirstHit(Vector3 from, Vector3 direction, float length)
    {
        float? best = null;
        foreach (var set in ActiveSets)
        {
            var toWorld = set.Owner.Transform.WorldMatrix;
            foreach (var (centre, radius) in set.Spheres)
            {
                var toCentre = Vector3.Transform(centre, toWorld) - from;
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

    protected internal override void BecameActive()
    {
        if (!ActiveSets.Contains(this))
        {
            ActiveSets.Add(this);
        }
    }

    protected internal override void BecameInactive() => ActiveSets.Remove(this);
}
