using System.Diagnostics;

namespace BusGame.Engine.Core;

/// <summary>
/// Where the every-frame and after-every-frame hooks' time went, summed by behaviour class while it is attached to
/// <see cref="World.BehaviourTimings"/>. Only benchmarks attach one (each call is timed, which costs a little).
/// </summary>
public sealed class BehaviourTimings
{
    private readonly Dictionary<(Type, bool Late), Entry> _entries = new();
    private (Type? Type, bool Late, string? Owner, long Ticks, long Frame) _slowest;

    internal void Add(Behaviour behaviour, bool late, long start, long end, long allocated)
    {
        var key = (behaviour.GetType(), late);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry();
            _entries.Add(key, entry);
        }

        entry.Ticks += end - start;
        entry.Calls++;
        entry.Bytes += allocated;
        if (end - start > _slowest.Ticks)
        {
            // Kept as parts and put into words only when asked: the timed path formats nothing.
            _slowest = (key.Item1, late, behaviour.HasOwner ? behaviour.Owner.Name : "?", end - start, Timing.Clock.FrameCount);
        }
    }

    /// <summary>The one slowest call seen, with its behaviour, object and frame: a hitch is often one call.</summary>
    public string SlowestCall => _slowest.Type == null
        ? "none"
        : $"{_slowest.Type.Name}{(_slowest.Late ? " (after)" : string.Empty)} on '{_slowest.Owner}', {Stopwatch.GetElapsedTime(0, _slowest.Ticks).TotalMilliseconds:0.00} ms in frame {_slowest.Frame}";

    /// <summary>The costliest classes per frame (time, calls and bytes allocated), one per line, over <paramref name="frames"/> frames.</summary>
    public string Summary(long frames, int top = 15)
    {
        if (frames <= 0 || _entries.Count == 0)
        {
            return "none";
        }

        return string.Join(Environment.NewLine, _entries
            .OrderByDescending(p => p.Value.Ticks)
            .Take(top)
            .Select(p => $"  {p.Key.Item1.Name}{(p.Key.Late ? " (after)" : string.Empty)}: {Stopwatch.GetElapsedTime(0, p.Value.Ticks).TotalMilliseconds / frames:0.0000} ms, {p.Value.Calls / (double)frames:0.0} calls, {p.Value.Bytes / (double)frames:0.0} bytes per frame"));
    }

    private sealed class Entry
    {
        public long Ticks;
        public long Calls;
        public long Bytes;
    }
}
