using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Rendering;

namespace BusGame.Scenes;

/// <summary>
/// The colour of a level's ground at a face: grass that pales with height and dries out in patches, dirt on
/// middling slopes, bare rock on steep ones, snow above the landscape's snow line, wet mud along a stream's banks, and
/// ground worn bare beside the road and round the stops where feet and wheels go.
/// </summary>
public sealed class OffroadGroundPalette
{
    /// <summary>How far round a stop the ground is trodden bare.</summary>
    public const float StopWear = 16f;

    public static readonly Color Snow = new(240, 244, 250);
    public static readonly Color Mud = new(96, 78, 58);

    private readonly OffroadTheme _theme;
    private readonly int _seed;
    private readonly Func<float, float, float, float>? _streamEdge;
    private readonly Vector3[] _stops;
    private readonly bool _snowCovered;

    /// <param name="streamEdge">Distance to a stream's water's edge from a point (x, z) at height y (negative in it).</param>
    public OffroadGroundPalette(OffroadTheme theme, int seed, Func<float, float, float, float>? streamEdge, Vector3[] stops)
    {
        _theme = theme;
        _seed = seed;
        _streamEdge = streamEdge;
        _stops = stops;
        _snowCovered = (theme.Grass.R + theme.Grass.G + theme.Grass.B) / 3 > 200;
    }

    public Color ColorOf(Vector3 centre, Vector3 normal, float roadDistance)
    {
        var theme = _theme;
        float n = TerrainNoise.Value(centre.X / 60f, centre.Z / 60f, _seed + 5);
        var c = Color.Lerp(theme.Grass, theme.GrassHigh, n);

        // Higher ground is drier and paler; the valleys stay lush.
        float height = Math.Clamp((centre.Y + (0.3f * theme.Hills)) / MathF.Max(1.2f * theme.Hills, 1), 0, 1);
        c = TerrainRoad.Shade(Color.Lerp(c, theme.GrassHigh, 0.5f * height), (1 - height) * -8);

        // Dry, bare patches here and there.
        float patch = TerrainNoise.Value(centre.X / 22f, centre.Z / 22f, _seed + 31);
        if (patch > 0.7f)
        {
            c = Color.Lerp(c, theme.Dirt, Math.Clamp((patch - 0.7f) * 2.5f, 0, 0.5f));
        }

        // Middling slopes wear to dirt; under deep snow they only grey a little.
        float slope = 1 - normal.Y;
        if (slope > 0.05f)
        {
            c = Color.Lerp(c, theme.Dirt, Math.Clamp((slope - 0.05f) * 5f, 0, _snowCovered ? 0.15f : 0.45f));
        }

        if (slope > 0.12f)
        {
            c = Color.Lerp(c, theme.Rock, Math.Clamp((slope - 0.12f) * 4f, 0, 1));
        }

        if (theme.SnowLine is { } snowLine && slope < 0.3f)
        {
            float line = snowLine + ((TerrainNoise.Value(centre.X / 30f, centre.Z / 30f, _seed + 47) - 0.5f) * 12f);
            c = Color.Lerp(c, Snow, Math.Clamp((centre.Y - line) / 4f, 0, 1) * (1 - (slope / 0.3f * 0.5f)));
        }

        if (theme.WaterLevel is { } water && centre.Y < water + 0.6f)
        {
            c = Color.Lerp(theme.Dirt, Color.White, 0.35f);
        }

        if (_streamEdge is { } edge)
        {
            float d = edge(centre.X, centre.Z, centre.Y);
            if (d < 4f)
            {
                c = Color.Lerp(c, Mud, Math.Clamp(1 - (d / 4f), 0, 0.75f));
            }
        }

        if (roadDistance < TerrainRoad.HalfWidth + 9f)
        {
            c = Color.Lerp(c, theme.Dirt, Math.Clamp((TerrainRoad.HalfWidth + 9f - roadDistance) / 6f, 0, 0.8f));
        }

        foreach (var stop in _stops)
        {
            float d = Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(stop.X, stop.Z));
            if (d < StopWear)
            {
                c = Color.Lerp(c, theme.Dirt, 0.65f * (1 - (d / StopWear)));
            }
        }

        return TerrainRoad.Shade(c, (TerrainNoise.Hash((int)(centre.X * 3), (int)(centre.Z * 3), _seed) - 0.5f) * 12f);
    }
}
