using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Engine.Vehicles;

/// <summary>
/// Round shapes the chase camera keeps out of though nothing solid is there, such as tree canopies over thin trunks:
/// spheres in the owner's local space. Sets on objects active in the world are the ones that count.
/// </summary>
public sealed class CameraObstacles : Component
{
    // Ground cells of the grid the spheres are filed in: about a canopy across, so a camera's segment covers a few.
    private const float CellSize = 8f;
    private const int MaxCellsAcross = 512;

    private static readonly WorldLocal<List<CameraObstacles>> OwnSets = new(static () => new List<CameraObstacles>());

    private (Vector3 Centre, float Radius)[] _placed = Array.Empty<(Vector3, float)>();
    private List<(Vector3 Centre, float Radius)>? _placedFrom;
    private int _placedVersion;
    private Vector3 _min;
    private Vector3 _max;
    private int[] _cellStart = new int[1];
    private int[] _filed = Array.Empty<int>();
    private int _columns;
    private int _rows;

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
            set.Place();

            // Only a set whose bounds the segment's box meets can be crossed, and within it only the spheres filed
            // under the ground cells that box covers.
            if (set._placed.Length == 0 || !Overlaps(segmentMin, segmentMax, set._min, set._max))
            {
                continue;
            }

            var (x0, z0) = set.CellOf(segmentMin);
            var (x1, z1) = set.CellOf(segmentMax);
            for (int cz = z0; cz <= z1; cz++)
            {
                for (int cx = x0; cx <= x1; cx++)
                {
                    int cell = (cz * set._columns) + cx;
                    for (int k = set._cellStart[cell]; k < set._cellStart[cell + 1]; k++)
                    {
                        var (centre, radius) = set._placed[set._filed[k]];
                        if (Entry(from, direction, length, centre, radius) is { } entry && (best == null || entry < best))
                        {
                            best = entry;
                        }
                    }
                }
            }
        }

        return best;
    }

    private static float? Entry(Vector3 from, Vector3 direction, float length, Vector3 centre, float radius)
    {
        var toCentre = centre - from;
        float along = Vector3.Dot(toCentre, direction);
        if (along < -radius || along > length + radius)
        {
            return null;
        }

        float miss2 = toCentre.LengthSquared() - (along * along);
        float r2 = radius * radius;
        if (miss2 > r2)
        {
            return null;
        }

        // Where the segment enters the sphere; a start inside it (the bus under a canopy) does not count.
        float entry = along - MathF.Sqrt(r2 - miss2);
        return entry > 0 && entry < length ? entry : null;
    }

    private static bool Overlaps(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB)
        => minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    private (int X, int Z) CellOf(Vector3 point)
        => (Math.Clamp((int)((point.X - _min.X) / CellSize), 0, _columns - 1), Math.Clamp((int)((point.Z - _min.Z) / CellSize), 0, _rows - 1));

    // The spheres in world space, their bounds and a grid of ground cells filing them, made again only when the owner
    // moves or the list changes: a level's canopies are hundreds of spheres that never move, and the camera asks
    // every frame.
    private void Place()
    {
        int version = Owner.Transform.Version;
        if (_placed.Length == Spheres.Count && version == _placedVersion && ReferenceEquals(_placedFrom, Spheres))
        {
            return;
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
        FileInCells();
    }

    private void FileInCells()
    {
        if (_placed.Length == 0)
        {
            _columns = _rows = 0;
            return;
        }

        _columns = Math.Clamp((int)((_max.X - _min.X) / CellSize) + 1, 1, MaxCellsAcross);
        _rows = Math.Clamp((int)((_max.Z - _min.Z) / CellSize) + 1, 1, MaxCellsAcross);
        var counts = new int[(_columns * _rows) + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            // First pass counts each cell's spheres, the second files them in the space the counts left.
            var next = pass == 1 ? (int[])_cellStart.Clone() : counts;
            for (int i = 0; i < _placed.Length; i++)
            {
                var (centre, radius) = _placed[i];
                var (x0, z0) = CellOf(centre - new Vector3(radius));
                var (x1, z1) = CellOf(centre + new Vector3(radius));
                for (int cz = z0; cz <= z1; cz++)
                {
                    for (int cx = x0; cx <= x1; cx++)
                    {
                        int cell = (cz * _columns) + cx;
                        if (pass == 0)
                        {
                            counts[cell + 1]++;
                        }
                        else
                        {
                            _filed[next[cell]++] = i;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (int c = 1; c < counts.Length; c++)
                {
                    counts[c] += counts[c - 1];
                }

                _cellStart = counts;
                _filed = new int[counts[^1]];
            }
        }
    }

    protected internal override void BecameActive()
    {
        if (!ActiveSets.Contains(this))
        {
            ActiveSets.Add(this);
        }

        // Filed now, while the level loads, rather than in the first frame the chase camera asks (after the opening
        // scene): a level's canopies are tens of kilobytes of grid.
        Place();
    }

    protected internal override void BecameInactive() => ActiveSets.Remove(this);
}
