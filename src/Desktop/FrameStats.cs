namespace BusGame.Desktop;

/// <summary>Frame times of a run, and the process's peak resident memory.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frames = new();

    public int Count => _frames.Count;

    public void Add(double milliseconds) => _frames.Add(milliseconds);

    public double Median => Percentile(50);

    /// <summary>The frame time that <paramref name="percent"/> per cent of frames do not exceed (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (_frames.Count == 0)
        {
            return 0;
        }

        var sorted = _frames.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Peak resident memory in megabytes (VmHWM), or 0 where /proc is missing.</summary>
    public static double PeakRssMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                    return long.Parse(kb, System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }
}
