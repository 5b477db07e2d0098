/*
 * Copies the keys into two parallel arrays, checking their order once, so that Evaluate can walk
 * them in sequence, find the pair around a position and leave the mixing to Color.Lerp.
 */
namespace BusGame.Engine.Rendering;

/// <summary>A colour by position from 0 to 1: keys blended linearly, held flat beyond the first and last.</summary>
public sealed class ColorGradient
{
    private readonly float[] _positions;
    private readonly Color[] _colors;

    /// <summary>Keys as (position, colour) pairs in rising position.</summary>
    public ColorGradient(params (float Position, Color Color)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        }

        _positions = new float[keys.Length];
        _colors = new Color[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // Equal positions pass and make a hard step between two colours.
            if (i > 0 && keys[i].Position < keys[i - 1].Position)
            {
                throw new ArgumentException("Gradient keys must rise in position.", nameof(keys));
            }

            _positions[i] = keys[i].Position;
            _colors[i] = keys[i].Color;
        }
    }

    public Color Evaluate(float position)
    {
        var p = _positions;
        if (position <= p[0])
        {
            return _colors[0];
        }

        int last = p.Length - 1;
        if (position >= p[last])
        {
            return _colors[last];
        }

        // The position now lies strictly between the first and last keys, so the walk ends at the
        // last key at the latest.
        int i = 1;
        while (p[i] < position)
        {
            i++;
        }

        float span = p[i] - p[i - 1];
        // With keys at 0.2 and 0.6, position 0.3 is 0.1 into a span of 0.4, so t is 0.25.
        return Color.Lerp(_colors[i - 1], _colors[i], span > 0 ? (position - p[i - 1]) / span : 1f);
    }
}
