/*
 * Checks when iterator-based sequences resume after a yielded Wait, by stepping a headless engine
 * by hand and watching captured variables and lists. A test creates its host first, because the
 * scene objects and the static Clock are used straight after it without naming a world. It then
 * starts one of the private iterators at the bottom on a Probe component, steps a known span and
 * asserts on what the iterator has reported. The last test does the same for plain scheduled
 * calls. Step spans are chosen to end shortly before or after a wait is due, so changing a span or
 * the frame length means redoing that arithmetic.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Tests.Timing;

public class SequenceTests
{
    /// <summary>
    /// Seconds per frame. At this length a one-second wait at scale 1 spans 20 frames, and spans
    /// such as 0.35 or 0.45 are whole numbers of frames.
    /// </summary>
    private const double Frame = 0.05;

    /// <summary>
    /// Pairs a time scale with the real seconds that one scaled second takes, which is 1 / scale:
    /// at 2 the wait is over after 0.5 s.
    /// </summary>
    public static TheoryData<float, double> ScaledWaits => new()
    {
        { 1f, 1.0 },
        { 2f, 0.5 },
        { 0.5f, 2.0 },
    };

    [Theory]
    [MemberData(nameof(ScaledWaits))]
    public void A_one_second_wait_lasts_one_second_of_scaled_time(float timeScale, double expectedRealSeconds)
    {
        using var host = new HeadlessHost();
        double? actedAt = null;
        var owner = new SceneObject("o").AddComponent<Probe>();
        host.Step(1, Frame);
        Clock.TimeScale = timeScale;
        double startReal = Clock.RealTime;
        owner.StartSequence(WaitThen(Wait.Seconds(1), () => actedAt = Clock.RealTime));

        // The 5 s cap is well above the longest expected wait of 2 s. It only ends the loop if the
        // wait never finishes, and the null check then fails.
        host.StepUntil(() => actedAt != null, 5, Frame);

        Assert.NotNull(actedAt);
        // Three decimals is much finer than one 0.05 s frame, so a wait that ends a frame early or
        // late fails.
        Assert.Equal(expectedRealSeconds, actedAt!.Value - startReal, 3);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_finish_at_once_when_it_returns()
    {
        using var host = new HeadlessHost();
        bool acted = false;
        var owner = new SceneObject("o").AddComponent<Probe>();
        owner.StartSequence(WaitThen(Wait.Seconds(1), () => acted = true));
        // The wait has used 0.6 s when time freezes, and the 10 real seconds at scale zero add
        // nothing. Afterwards 0.35 s brings it to 0.95 s, still waiting, and 0.1 s more to 1.05 s,
        // past its end.
        host.StepSeconds(0.6, Frame);
        Clock.TimeScale = 0;
        host.StepSeconds(10, Frame);
        Assert.False(acted);

        Clock.TimeScale = 1;
        host.StepSeconds(0.35, Frame);
        Assert.False(acted);
        host.StepSeconds(0.1, Frame);
        Assert.True(acted);
    }

    [Fact]
    public void Real_time_waits_run_while_the_time_scale_is_zero()
    {
        using var host = new HeadlessHost();
        bool acted = false;
        // Zero from the start, so scaled time never moves (the last assertion checks this) and
        // only real time can end the wait.
        Clock.TimeScale = 0;
        var owner = new SceneObject("o").AddComponent<Probe>();
        owner.StartSequence(WaitThen(Wait.RealSeconds(0.5), () => acted = true));
        host.StepSeconds(0.45, Frame);
        Assert.False(acted);
        host.StepSeconds(0.1, Frame);
        Assert.True(acted);
        Assert.Equal(0, Clock.Time);
    }

    [Fact]
    public void A_one_frame_wait_resumes_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var frames = new List<long>();
        var owner = new SceneObject("o").AddComponent<Probe>();
        host.Step();
        owner.StartSequence(Frames(frames, 3));
        host.Step(5);
        // Only the spacing matters, so the first recorded frame number is the base. Five steps
        // leave room for the three entries.
        long first = frames[0];
        Assert.Equal(new[] { first, first + 1, first + 2 }, frames);
    }

    [Fact]
    public void Two_sequences_run_side_by_side_and_stopping_one_leaves_the_other()
    {
        using var host = new HeadlessHost();
        int a = 0, b = 0;
        var owner = new SceneObject("o").AddComponent<Probe>();
        var first = owner.StartSequence(Counter(() => a++));
        var second = owner.StartSequence(Counter(() => b++));
        host.Step(3);
        owner.StopSequence(first);
        host.Step(3);

        Assert.Equal(4, a); // the first step runs at start, then one per frame
        // One tick at the start and six frames, including the three after the other sequence was
        // stopped.
        Assert.Equal(7, b);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);

        var done = owner.StartSequence(WaitThen(Wait.NextFrame, () => { }));
        host.Step(2);
        Assert.False(done.IsRunning);
        // Stopping a sequence that has already ended, even twice, must do nothing and leave its
        // neighbour running.
        owner.StopSequence(done);
        owner.StopSequence(done);
        host.Step();
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void A_sequence_can_wait_for_a_condition_and_for_another_sequence()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        bool gate = false;
        var owner = new SceneObject("o").AddComponent<Probe>();
        owner.StartSequence(Outer(owner, log, () => gate));
        host.Step(3);
        Assert.Equal(new[] { "outer start" }, log);
        gate = true;
        // The inner wait takes 0.5 s. The other 0.1 s leaves frames for noticing the open gate and
        // for the outer sequence to see the inner one end.
        host.StepSeconds(0.6);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer end" }, log);
    }

    [Fact]
    public void Starting_a_sequence_on_an_inactive_object_does_nothing_but_warn()
    {
        using var host = new HeadlessHost();
        bool ran = false;
        var obj = new SceneObject("sleeping");
        var owner = obj.AddComponent<Probe>();
        obj.SetActive(false);
        // A handle comes back even though nothing starts, so callers can query it without a null
        // check.
        var handle = owner.StartSequence(WaitThen(Wait.NextFrame, () => ran = true));
        host.Step(3);
        Assert.False(ran);
        Assert.False(handle.IsRunning);
        Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("sleeping"));
    }

    [Fact]
    public void Scheduled_calls_fire_after_their_delay_and_are_dropped_with_their_object()
    {
        using var host = new HeadlessHost();
        var fired = new List<string>();
        var kept = new SceneObject("kept").AddComponent<Probe>();
        var doomed = new SceneObject("doomed").AddComponent<Probe>();
        // The later call is registered first, so the result shows that order follows the delay.
        // The second 0.3 s window runs past the destroyed object's due time and proves its call
        // was dropped, not merely late.
        kept.Schedule(() => fired.Add("late"), 0.5);
        kept.Schedule(() => fired.Add("early"), 0.2);
        doomed.Schedule(() => fired.Add("doomed"), 0.3);
        doomed.Owner.Destroy();
        host.StepSeconds(0.3, Frame);
        Assert.Equal(new[] { "early" }, fired);
        host.StepSeconds(0.3, Frame);
        Assert.Equal(new[] { "early", "late" }, fired);
    }

    private static IEnumerator<Wait> WaitThen(Wait wait, Action act)
    {
        yield return wait;
        act();
    }

    private static IEnumerator<Wait> Frames(List<long> frames, int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return Wait.NextFrame;
            frames.Add(Clock.FrameCount);
        }
    }

    /// <summary>
    /// Ticks before it yields, so the first count comes at the start and not a frame later. It has
    /// no end of its own and runs until stopped.
    /// </summary>
    private static IEnumerator<Wait> Counter(Action tick)
    {
        while (true)
        {
            tick();
            yield return Wait.NextFrame;
        }
    }

    private static IEnumerator<Wait> Outer(Behaviour owner, List<string> log, Func<bool> gate)
    {
        log.Add("outer start");
        yield return Wait.Until(gate);
        var inner = owner.StartSequence(Inner(log));
        yield return Wait.For(inner);
        log.Add("outer end");
    }

    private static IEnumerator<Wait> Inner(List<string> log)
    {
        log.Add("inner start");
        yield return Wait.Seconds(0.5);
        log.Add("inner end");
    }
}
