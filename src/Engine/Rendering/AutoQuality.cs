namespace BusGame.Engine.Rendering;

/// <summary>
/// Chooses the <see cref="RenderQuality"/> level from the frame times it is fed: a second of frames slower than
/// <see cref="SlowFrameMs"/> (median) steps down at once; several seconds in a row faster than
/// <see cref="FastFrameMs"/> step back up, so the level does not see-saw on its boundary.
/// </summary>
public sealed class AutoQuality
{
    public const int WindowFrames = 60;
    public const double SlowFrameMs = 1000.0 / 40;
    public const double FastFrameMs = 1000.0 / 70;
    public const int FastWindowsToRise = 5;

    private readonly double[] _window = new double[WindowFrames];
    private int _count;
    private int _fastWindows;

    public AutoQuality(int level = RenderQuality.High) => Level = level;

    public int Level { get; private set; }

    /// <summary>Adds one frame's time; true when the level changed.</summary>
    public bool Feed(double frameMs)
    {
        if (!double.IsFinite(frameMs) || frameMs <= 0)
        {
            return false;
        }

        _window[_count++] = frameMs;
        if (_count < WindowFrames)
        {
            return false;
        }

        _count = 0;
        Array.Sort(_window);
        double median = _window[WindowFrames / 2];
        if (median > SlowFrameMs && Level > RenderQuality.Low)
        {
            Level--;
            _fastWindows = 0;
            return true;
        }

        _fastWindows = median < FastFrameMs ? _fastWindows + 1 : 0;
        if (_fastWindows >= FastWindowsToRise && Level < RenderQuality.High)
        {
            Level++;
            _fastWindows = 0;
            return true;
        }

        return false;
    }
}
