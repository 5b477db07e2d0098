using BusGame.Engine.Core;

namespace BusGame.Engine.Timing;

/// <summary>Calls an operation of a behaviour after a delay of scaled time; dropped when the behaviour's object is destroyed.</summary>
public sealed class Scheduler
{
    private const double Epsilon = 1e-7;
    private readonly List<Entry> _entries = new();

    public int Count => _entries.Count;

    internal void Add(Behaviour owner, Action action, double delaySeconds)
    {
        _entries.Add(new Entry(owner, action, Clock.Time + Math.Max(0, delaySeconds)));
    }

    // A plain loop rather than RemoveAll with a lambda: it runs for every behaviour that goes, mid-drive too.
    internal void CancelAll(Behaviour owner)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner == owner)
            {
                _entries.RemoveAt(i);
            }
        }
    }

    internal bool HasAny(Behaviour owner)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the calls that are due, in the order they fall due (ties in the order they were made).</summary>
    internal void RunDue()
    {
        if (_entries.Count == 0)
        {
            return;
        }

        double now = Clock.Time + Epsilon;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _entries.Count; i++)
            {
                if (_entries[i].DueAt <= now && (best < 0 || _entries[i].DueAt < _entries[best].DueAt))
                {
                    best = i;
                }
            }

            if (best < 0)
            {
                return;
            }

            var entry = _entries[best];
            _entries.RemoveAt(best);
            if (entry.Owner.HasOwner && !entry.Owner.Owner.IsDestroyed)
            {
                entry.Owner.World.Guard(entry.Action, static a => a());
            }
        }
    }

    internal void Clear() => _entries.Clear();

    private readonly record struct Entry(Behaviour Owner, Action Action, double DueAt);
}
