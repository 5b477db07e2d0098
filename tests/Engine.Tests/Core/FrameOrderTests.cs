/*
 * Pins down when behaviour hooks and sequences run, and what deactivating, disabling or throwing
 * does to them. Probe behaviours write each hook to a journal or count it, and the host is stepped
 * a known number of frames between checks. Created and enabled hooks run as soon as a component
 * joins an active object, while first, update and late wait for a step. A sequence advances once a
 * frame and depends on its object being active, not on its behaviour being enabled.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void Hooks_run_in_frame_order_and_first_frame_only_once()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var probe = new SceneObject("a").AddComponent(new Probe { Journal = journal });
        // The markers go into the probe's own list, so the expected array also shows which hooks
        // ran before the first step.
        journal.Add("-- frame 1");
        host.Step();
        journal.Add("-- frame 2");
        host.Step();

        Assert.Equal(
            new[] { "probe:created", "probe:enabled", "-- frame 1", "probe:first", "probe:update", "probe:late", "-- frame 2", "probe:update", "probe:late" },
            journal);
        Assert.Equal(1, probe.CountOf("first"));
    }

    [Fact]
    public void An_object_that_was_never_active_gets_no_hooks_at_all()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("never");
        // Deactivated before the component is added; otherwise created and enabled would run
        // inside AddComponent.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        host.Step(5);
        Assert.Empty(probe.Journal);

        obj.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "probe:created", "probe:enabled", "probe:first", "probe:update", "probe:late" }, probe.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_stops_updates_and_sequences_of_the_whole_subtree_for_good()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        int ticks = 0;
        var probe = child.AddComponent(new Probe { Routine = _ => Forever(() => ticks++) });
        host.Step(3);
        // A lower bound only, since the count after three frames depends on the frame in which the
        // sequence first runs.
        Assert.True(ticks >= 2);

        parent.SetActive(false);
        int updatesBefore = probe.CountOf("update");
        int ticksBefore = ticks;
        host.Step(5);
        Assert.Equal(updatesBefore, probe.CountOf("update"));
        Assert.Equal(ticksBefore, ticks);
        Assert.False(probe.Started!.IsRunning);
        Assert.False(child.IsActiveInWorld);
        // ActiveSelf is the object's own switch and stays true; IsActiveInWorld also needs every
        // ancestor to be active.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        host.Step(3);
        Assert.Equal(ticksBefore, ticks); // a stopped sequence does not come back
        Assert.Equal(updatesBefore + 3, probe.CountOf("update"));
        Assert.Equal(1, probe.CountOf("first"));
        // Enabled ran once on adding and once on reactivation, while the first-frame hook is not
        // repeated.
        Assert.Equal(2, probe.CountOf("enabled"));
    }

    [Fact]
    public void A_disabled_behaviour_skips_frame_hooks_but_keeps_its_sequences()
    {
        using var host = new HeadlessHost();
        int ticks = 0;
        var probe = new SceneObject("a").AddComponent(new Probe { Routine = _ => Forever(() => ticks++) });
        host.Step(2);
        probe.Enabled = false;
        int updates = probe.CountOf("update");
        int before = ticks;
        host.Step(3);
        Assert.Equal(updates, probe.CountOf("update"));
        // One tick for each of the three frames, although updates stood still.
        Assert.Equal(before + 3, ticks);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        // The failing object is made first, so the good probe's two updates show that the
        // exception did not end the frame's work.
        new SceneObject("bad").AddComponent(new Probe { OnStart = _ => throw new InvalidOperationException("boom") });
        var good = new SceneObject("good").AddComponent<Probe>();
        host.Step(2);
        Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
        Assert.Equal(2, good.CountOf("update"));
    }

    [Fact]
    public void Application_events_reach_active_behaviours_only()
    {
        using var host = new HeadlessHost();
        var on = new SceneObject("on").AddComponent(new Probe { Label = "on" });
        var offObj = new SceneObject("off");
        var off = offObj.AddComponent(new Probe { Label = "off" });
        offObj.SetActive(false);
        host.Step();
        host.World.RaiseQuitting();
        // The second call must deliver nothing: the active probe still counts one quit.
        host.World.RaiseQuitting();
        Assert.Equal(1, on.CountOf("quit"));
        Assert.Equal(0, off.CountOf("quit"));
    }

    /// <summary>
    /// Ticks before it yields, so the count rises by one in every frame the sequence runs. It has
    /// no end of its own and runs until something stops it.
    /// </summary>
    private static IEnumerator<Wait> Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return Wait.NextFrame;
        }
    }
}
