/*
 * Pairs a routine with the wait it is parked on: SequenceRunner writes the wait fields after a
 * step and reads them back to decide when to step again.
 */
using BusGame.Engine.Core;

namespace BusGame.Engine.Timing;

/// <summary>Handle of a running timed sequence. Stopping a finished one is harmless.</summary>
public sealed class Sequence
{
    internal static readonly Sequence NotStarted = new(null, EmptyRoutine());

    internal Sequence(Behaviour? owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour? Owner { get; }

    public bool IsRunning { get; internal set; }

    internal IEnumerator<Wait> Routine { get; }

    internal WaitKind Kind;
    /// <summary>
    /// In scaled or real clock seconds, depending on Kind.
    /// </summary>
    internal double WakeAt;
    internal long ResumeAfterFrame;
    internal Func<bool>? Condition;
    internal Sequence? Awaited;

    private static IEnumerator<Wait> EmptyRoutine()
    {
        yield break;
    }
}
