/*
 * Steps iterator routines that yield waits. Start runs a routine's first step at once; later steps
 * come from Resume, which picks the sequences whose wait has ended. Advance makes the step and
 * stores the yielded wait on the sequence, where IsReady tests it. Stop and StopAll leave the
 * entry in the running list until Resume has finished its pass, so indexes hold while routines
 * start or stop one another.
 */
using BusGame.Engine.Core;

namespace BusGame.Engine.Timing;

/// <summary>Resumes the world's timed sequences once a frame, in the order they were started.</summary>
public sealed class SequenceRunner
{
    /// <summary>
    /// Slack in seconds for rounding in the summed clocks: a wake time of 0.5 counts as reached at
    /// 0.49999995.
    /// </summary>
    private const double Epsilon = 1e-7;
    private readonly List<Sequence> _running = new();
    private bool _needsCompaction;

    public int RunningCount { get; private set; }

    internal Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        if (!owner.IsActiveInWorld)
        {
            Log.Warning($"Sequence couldn't be started because the object '{(owner.HasOwner ? owner.Owner.Name : "?")}' is inactive.");
            // This shared handle has IsRunning false, so Stop ignores it and a sequence waiting
            // for it is ready at its next check.
            return Sequence.NotStarted;
        }

        var sequence = new Sequence(owner, routine) { IsRunning = true };
        (owner.Sequences ??= new List<Sequence>(2)).Add(sequence);
        _running.Add(sequence);
        RunningCount++;
        // The code up to the first yield runs before Start returns, so the handle may come back
        // already finished.
        Advance(sequence);
        return sequence;
    }

    internal void Stop(Sequence sequence)
    {
        if (!sequence.IsRunning)
        {
            return;
        }

        // Cleared before Dispose, so a finally block in the routine that calls Stop again returns
        // early and RunningCount drops only once.
        sequence.IsRunning = false;
        sequence.Owner?.Sequences?.Remove(sequence);
        RunningCount--;
        _needsCompaction = true;
        (sequence.Routine as IDisposable)?.Dispose();
    }

    internal void StopAll(Behaviour owner)
    {
        var list = owner.Sequences;
        if (list == null)
        {
            return;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            var s = list[i];
            list.RemoveAt(i);
            if (s.IsRunning)
            {
                s.IsRunning = false;
                RunningCount--;
                _needsCompaction = true;
                (s.Routine as IDisposable)?.Dispose();
            }
        }
    }

    /// <summary>Step 6 of the frame: resume every sequence whose wait has run out.</summary>
    internal void Resume()
    {
        // Sequences started while resuming are checked in this pass too, but a fresh one-frame wait never resumes in the frame it was made.
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning && IsReady(s))
            {
                Advance(s);
            }
        }

        if (_needsCompaction)
        {
            _running.RemoveAll(static s => !s.IsRunning);
            _needsCompaction = false;
        }
    }

    internal void Clear()
    {
        foreach (var s in _running)
        {
            s.IsRunning = false;
        }

        _running.Clear();
        RunningCount = 0;
        _needsCompaction = false;
    }

    private static bool IsReady(Sequence s) => s.Kind switch
    {
        WaitKind.Frame => Clock.FrameCount > s.ResumeAfterFrame,
        WaitKind.ScaledSeconds => Clock.Time + Epsilon >= s.WakeAt,
        WaitKind.RealSeconds => Clock.RealTime + Epsilon >= s.WakeAt,
        WaitKind.Condition => s.Condition!(),
        WaitKind.Sequence => !s.Awaited!.IsRunning,
        _ => true,
    };

    private void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Sequence of {s.Owner?.GetType().Name} on '{(s.Owner is { HasOwner: true } o ? o.Owner.Name : "?")}' failed: {e}");
            // A routine that throws ends like one that ran out, and Resume goes on to the next.
            more = false;
        }

        if (!s.IsRunning)
        {
            return; // stopped from inside its own step
        }

        if (!more)
        {
            Stop(s);
            return;
        }

        var wait = s.Routine.Current;
        s.Kind = wait.Kind;
        s.Condition = wait.Condition;
        s.Awaited = wait.Other;
        switch (wait.Kind)
        {
            case WaitKind.Frame:
                s.ResumeAfterFrame = Clock.FrameCount;
                break;
            case WaitKind.ScaledSeconds:
                // Counted from now, not from the previous wake time, so overshoot adds up: with
                // 0.1 s frames, a 0.25 s wait from 0 resumes at 0.3 and the next one at 0.6.
                s.WakeAt = Clock.Time + wait.Duration;
                break;
            case WaitKind.RealSeconds:
                s.WakeAt = Clock.RealTime + wait.Duration;
                break;
            case WaitKind.Condition when wait.Condition == null:
            case WaitKind.Sequence when wait.Other == null:
                // IsReady would throw on a null condition or sequence, so such a wait becomes one
                // frame.
                s.Kind = WaitKind.Frame;
                s.ResumeAfterFrame = Clock.FrameCount;
                break;
        }
    }
}
