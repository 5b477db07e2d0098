/*
 * Checks and copies its keys once, into parallel arrays of times and values, which Evaluate then
 * searches from the start on each call.
 */
namespace BusGame.Engine.Animation;

/// <summary>A value by time: keys joined by straight lines, held flat before the first key and after the last.</summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>Keys as (time, value) pairs in rising time.</summary>
    public Curve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // Equal times are allowed and make a step: the shared time gives the earlier value,
            // and anything just after it starts from the later one.
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("Curve keys must rise in time.", nameof(keys));
            }

            _times[i] = keys[i].Time;
            _values[i] = keys[i].Value;
        }
    }

    public static Curve Constant(float value) => new((0f, value));

    public float Evaluate(float time)
    {
        var t = _times;
        if (time <= t[0])
        {
            return _values[0];
        }

        int last = t.Length - 1;
        if (time >= t[last])
        {
            return _values[last];
        }

        // Finds the first key at or after the time; the checks above guarantee one exists.
        int i = 1;
        while (t[i] < time)
        {
            i++;
        }

        float span = t[i] - t[i - 1];
        // Keys (0, 10) and (2, 20) at time 0.5 give f = 0.25 and a result of 12.5.
        float f = span > 0 ? (time - t[i - 1]) / span : 1f;
        return _values[i - 1] + ((_values[i] - _values[i - 1]) * f);
    }
}
