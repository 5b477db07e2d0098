using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// A stream's course across a level: a centre line with its water surface height and half width at each point, carved
/// into the hills as a channel with low banks. The water runs downhill away from the crossing on one side and comes
/// down to it on the other, following the lie of the land but never flowing uphill; where it would have to cut deep into
/// a hill or ride on an embankment, or comes back near the road, the course ends, as a spring or a soak would.
/// </summary>
public sealed class StreamCourse
{
    private const float Step = 4f;
    private const float BankRise = 0.7f;
    private const float BankRun = 3f;
    private const float Blend = 20f;
    private const float MaxCut = 12f;
    private const float MaxFill = 3f;
    private const float MaxSlope = 0.12f;

    /// <summary>Width of the pale band of foam along each shore, in metres.</summary>
    public const float FoamWidth = 1.1f;

    /// <summary>Share of the water's opacity kept over a road, so the road shows through.</summary>
    public const float ClearAlpha = 0.4f;

    private readonly Vector3[] _centre;
    private readonly float[] _halfWidth;
    private readonly float _depth;
    private readonly Vector2 _min;
    private readonly Vector2 _max;

    private StreamCourse(Vector3[] centre, float[] halfWidth, float depth)
    {
        _centre = centre;
        _halfWidth = halfWidth;
        _depth = depth;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        float reach = halfWidth.Max() + BankRun + Blend;
        foreach (var p in centre)
        {
            _min = Vector2.Min(_min, new Vector2(p.X, p.Z) - new Vector2(reach));
            _max = Vector2.Max(_max, new Vector2(p.X, p.Z) + new Vector2(reach));
        }
    }

    /// <summary>Centre-line points from one end to the other; Y is the water surface.</summary>
    public IReadOnlyList<Vector3> Centre => _centre;

    public IReadOnlyList<float> HalfWidth => _halfWidth;

    /// <summary>
    /// Lays a course through <paramref name="crossing"/> (its Y is the water surface there) heading along
    /// <paramref name="direction"/> both ways, at most <paramref name="maxLength"/> metres each way.
    /// <paramref name="pool"/> widens the water near the crossing (a ford's shallow pool), fading out over
    /// <paramref name="poolReach"/> metres; <paramref name="blocked"/> ends the course (another stretch of road, a stop).
    /// </summary>
    public static StreamCourse Lay(Vector3 crossing, Vector3 direction, float halfWidth, float depth, float pool, float poolReach, float maxLength, Func<float, float, float> natural, Func<Vector2, bool> blocked, int seed)
    {
        var dir = Vector3.Normalize(new Vector3(direction.X, 0, direction.Z));
        var side = new Vector3(-dir.Z, 0, dir.X);
        float phase = TerrainNoise.Hash(seed, 17, seed) * MathF.PI * 2;
        int steps = (int)(maxLength / Step);

        // Both arms as plan points with the ground under them, away from the crossing.
        var arms = new List<Vector3>[2];
        for (int a = 0; a < 2; a++)
        {
            float sign = a == 0 ? 1 : -1;
            var arm = new List<Vector3>();
            for (int k = 0; k <= steps; k++)
            {
                float u = k * Step;
                float sway = 14f * Smoothstep(30, 110, u) * MathF.Sin((u / 55f) + phase + (a * 1.7f));
                var p = crossing + (dir * sign * u) + (side * sway);
                if (k > 0 && blocked(new Vector2(p.X, p.Z)))
                {
                    break;
                }

                p.Y = natural(p.X, p.Z);
                arm.Add(p);
            }

            arms[a] = arm;
        }

        // The lower arm runs away downhill; the other comes down to the crossing.
        float Mean(List<Vector3> arm) => arm.Count == 0 ? 0 : arm.Average(p => p.Y);
        int down = Mean(arms[0]) <= Mean(arms[1]) ? 0 : 1;
        var levels = new List<float>[2];
        for (int a = 0; a < 2; a++)
        {
            var arm = arms[a];
            var ground = Smooth(arm.Select(p => p.Y).ToArray(), 4);
            float start = ground.Length > 0 ? ground[0] : crossing.Y;
            var level = new List<float> { crossing.Y };
            for (int k = 1; k < arm.Count; k++)
            {
                float follow = crossing.Y + (ground[k] - start);
                float previous = level[k - 1];
                float h = a == down
                    ? Math.Clamp(follow, previous - (MaxSlope * Step), previous)
                    : Math.Clamp(follow, previous, previous + (MaxSlope * Step));
                if (k * Step > 40 && (arm[k].Y - h > MaxCut || h - arm[k].Y > MaxFill))
                {
                    break;
                }

                level.Add(h);
            }

            levels[a] = level;
        }

        // Upstream end first, through the crossing, to the downstream end.
        var centre = new List<Vector3>();
        var widths = new List<float>();
        int up = 1 - down;
        float Width(float u, float length)
        {
            float w = halfWidth + (pool * (1 - Smoothstep(poolReach * 0.25f, poolReach, u)));
            return w * MathF.Max(0.25f, Smoothstep(0, 24, length - u));
        }

        for (int k = levels[up].Count - 1; k >= 1; k--)
        {
            centre.Add(arms[up][k] with { Y = levels[up][k] });
            widths.Add(Width(k * Step, (levels[up].Count - 1) * Step));
        }

        for (int k = 0; k < levels[down].Count; k++)
        {
            centre.Add(k == 0 ? crossing : arms[down][k] with { Y = levels[down][k] });
            widths.Add(Width(k * Step, (levels[down].Count - 1) * Step));
        }

        return new StreamCourse(centre.ToArray(), widths.ToArray(), depth);
    }

    /// <summary>Distance in plan from a point to the water's edge (negative in the water).</summary>
    public float EdgeDistance(float x, float z)
    {
        var (d, _, w) = Nearest(x, z);
        return d - w;
    }

    /// <summary>The highest point of the water's surface: no bank stands more than its rise above it.</summary>
    public float HighestSurface => _centre.Max(p => p.Y);

    /// <summary>How high a bank rises over the water beside it.</summary>
    public const float BankHeight = BankRise;

    /// <summary>False for points so far from the course that neither its water nor its banks reach them.</summary>
    public bool Near(float x, float z) => x >= _min.X && z >= _min.Y && x <= _max.X && z <= _max.Y;

    /// <summary>The water's surface height over a plan point, or NaN off the water.</summary>
    public float SurfaceAt(float x, float z)
    {
        if (!Near(x, z))
        {
            return float.NaN;
        }

        var (d, water, w) = Nearest(x, z);
        return d <= w ? water : float.NaN;
    }

    /// <summary>The hills with this stream's channel and banks cut into them.</summary>
    public Func<float, float, float> Carve(Func<float, float, float> natural) => (x, z) =>
    {
        float h = natural(x, z);
        if (x < _min.X || z < _min.Y || x > _max.X || z > _max.Y)
        {
            return h;
        }

        var (d, water, w) = Nearest(x, z);
        if (d <= w)
        {
            float r = d / w;
            return water - (_depth * (1 - (r * r)));
        }

        if (d <= w + BankRun)
        {
            return water + (BankRise * Smoothstep(0, BankRun, d - w));
        }

        float bank = water + BankRise;
        return bank + ((h - bank) * Smoothstep(0, Blend, d - w - BankRun));
    };

    /// <summary>
    /// The water surface as one ribbon, reaching a little under the banks so no edge shows, with a band of
    /// <paramref name="foam"/> along each shore. The ground's grid is coarser than a narrow channel, so where its drawn
    /// faces ride up over the carved bed the water rides over them too. Where <paramref name="clear"/> holds (a road
    /// through a ford) the water is drawn thin, with no foam, so the way across always shows through it.
    /// </summary>
    public void PaintWater(OffroadMeshBatch batch, Color colour, Func<float, float, float> drawnGround, Color? foam = null, Func<float, float, bool>? clear = null)
    {
        Vector3 Over(Vector3 p) => p with { Y = MathF.Max(p.Y, drawnGround(p.X, p.Z) + 0.12f) };
        var rows = new Vector3[_centre.Length][];
        for (int i = 0; i < _centre.Length; i++)
        {
            var (l, r) = Across(i);
            float band = MathF.Min(FoamWidth, 0.35f * _halfWidth[i]);
            var inward = Vector3.Normalize(r - l) * band;
            rows[i] = new[] { Over(l), Over(l + inward), Over(_centre[i]), Over(r - inward), Over(r) };
        }

        var thin = colour.WithAlpha((byte)(colour.A * ClearAlpha));
        for (int i = 0; i + 1 < _centre.Length; i++)
        {
            var a = rows[i];
            var b = rows[i + 1];
            for (int k = 0; k < 4; k++)
            {
                bool shore = k == 0 || k == 3;
                var mid = (a[k] + b[k + 1]) / 2;
                bool see = clear != null && clear(mid.X, mid.Z);
                var c = see ? thin : shore && foam is { } f ? f : colour;
                Up(batch, a[k], b[k + 1], a[k + 1], c);
                Up(batch, a[k], b[k], b[k + 1], c);
            }
        }
    }

    // Faces up whichever way the course runs, or the window would cull them from above.
    private static void Up(OffroadMeshBatch batch, Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        if (Vector3.Cross(b - a, c - a).Y >= 0)
        {
            batch.Triangle(a, b, c, colour);
        }
        else
        {
            batch.Triangle(a, c, b, colour);
        }
    }

    private (Vector3 Left, Vector3 Right) Across(int i)
    {
        var f = _centre[Math.Min(_centre.Length - 1, i + 1)] - _centre[Math.Max(0, i - 1)];
        var side = Vector3.Normalize(new Vector3(-f.Z, 0, f.X));
        float w = _halfWidth[i] + 0.6f;
        return (_centre[i] - (side * w), _centre[i] + (side * w));
    }

    private (float Distance, float Water, float HalfWidth) Nearest(float x, float z)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue, water = 0, width = 0;
        for (int i = 0; i + 1 < _centre.Length; i++)
        {
            var a = new Vector2(_centre[i].X, _centre[i].Z);
            var b = new Vector2(_centre[i + 1].X, _centre[i + 1].Z);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0, 1);
            float d = Vector2.DistanceSquared(p, a + (ab * t));
            if (d < best)
            {
                best = d;
                water = _centre[i].Y + ((_centre[i + 1].Y - _centre[i].Y) * t);
                width = _halfWidth[i] + ((_halfWidth[i + 1] - _halfWidth[i]) * t);
            }
        }

        return (MathF.Sqrt(best), water, width);
    }

    private static float[] Smooth(float[] values, int radius)
    {
        var result = new float[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            int from = Math.Max(0, i - radius), to = Math.Min(values.Length - 1, i + radius);
            float sum = 0;
            for (int k = from; k <= to; k++)
            {
                sum += values[k];
            }

            result[i] = sum / (to - from + 1);
        }

        return result;
    }

    private static float Smoothstep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0, 1);
        return t * t * (3 - (2 * t));
    }
}
