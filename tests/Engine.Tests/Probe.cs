/*
 * Records lifecycle hooks as "label:hook" text and lets a test inject code into the first frame.
 * Several probes can be given one journal, which then shows the order of hooks across objects.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Tests;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public List<string> Journal = new();
    /// <summary>
    /// Read each time a hook runs, so a later change affects new entries and what CountOf matches,
    /// but not entries already written.
    /// </summary>
    public string Label = "probe";
    public Func<Probe, IEnumerator<Wait>>? Routine;
    public Action<Probe>? OnStart;
    public Sequence? Started;

    protected override void OnCreated() => Journal.Add($"{Label}:created");

    protected override void OnEnabled() => Journal.Add($"{Label}:enabled");

    protected override void OnDisabled() => Journal.Add($"{Label}:disabled");

    protected override void OnFirstFrame()
    {
        Journal.Add($"{Label}:first");
        OnStart?.Invoke(this);
        // Checked after OnStart has run, so that callback can still set the routine. Started stays
        // null when there is none.
        if (Routine != null)
        {
            Started = StartSequence(Routine(this));
        }
    }

    protected override void OnUpdate() => Journal.Add($"{Label}:update");

    protected override void OnLateUpdate() => Journal.Add($"{Label}:late");

    protected override void OnDestroyed() => Journal.Add($"{Label}:destroyed");

    protected internal override void OnQuitting() => Journal.Add($"{Label}:quit");

    public int CountOf(string hook) => Journal.Count(e => e == $"{Label}:{hook}");
}
