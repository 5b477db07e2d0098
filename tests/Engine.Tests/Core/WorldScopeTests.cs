using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Tests.Core;

public class WorldScopeTests
{
    /// <summary>
    /// One static field for the class, but each world gets its own list, built by the factory.
    /// </summary>
    private static readonly WorldLocal<List<string>> Journal = new(static () => new List<string>());

    [Fact]
    public async Task Worlds_on_two_threads_keep_their_own_clock_input_log_and_class_wide_values()
    {
        using var start = new Barrier(2);
        (double Time, bool Key, int Lines, string Journal) Run(float timeScale, Key key, string word)
        {
            using var host = new HeadlessHost();
            // Both threads wait here until each has made its world, so the two exist together
            // before any value is set.
            start.SignalAndWait();
            Clock.TimeScale = timeScale;
            Input.SetKey(key, true);
            for (int i = 0; i < 30; i++)
            {
                // The word goes in before each step, so a mix-up between worlds would show in the
                // joined distinct words or in the line count.
                Journal.Value.Add(word);
                Log.Info(word);
                host.Step();
                Thread.Yield();
            }

            return (Clock.Time, Input.GetKey(Key.Space), host.LogSink.Messages.Count(m => m == word), string.Join(",", Journal.Value.Distinct()));
        }

        // LongRunning asks for a thread of its own, as the barrier blocks until both runs are
        // under way.
        var slow = Task.Factory.StartNew(() => Run(0.5f, Key.Space, "slow"), TaskCreationOptions.LongRunning);
        var fast = Task.Factory.StartNew(() => Run(2f, Key.A, "fast"), TaskCreationOptions.LongRunning);
        var (s, f) = (await slow, await fast);

        // Thirty frames of 1/60 s are half a second, scaled to 0.25 s here and to 1 s in the fast
        // world.
        Assert.Equal(0.5 * 30 / 60, s.Time, 6);
        Assert.Equal(2.0 * 30 / 60, f.Time, 6);
        Assert.True(s.Key);
        // The fast world holds A and asks about Space, so true would mean the other world's input
        // leaked in.
        Assert.False(f.Key);
        Assert.Equal((30, 30), (s.Lines, f.Lines));
        Assert.Equal(("slow", "fast"), (s.Journal, f.Journal));
    }

    [Fact]
    public void A_new_world_starts_from_launch_state_and_is_the_one_its_flow_steps()
    {
        using var first = new HeadlessHost();
        Clock.TimeScale = 0;
        Journal.Value.Add("first");
        PlatformSettings.MasterVolume = 0.2f;

        using var second = new HeadlessHost();
        Assert.Equal((1f, 1f), (Clock.TimeScale, PlatformSettings.MasterVolume));
        Assert.Empty(Journal.Value);
        Assert.Same(second.World, World.Current);

        // Stepping the first world again makes it the flow's world, with what it had.
        first.Step();
        Assert.Same(first.World, World.Current);
        Assert.Equal((0f, 0.2f), (Clock.TimeScale, PlatformSettings.MasterVolume));
        Assert.Equal(new[] { "first" }, Journal.Value);
    }

    /// <summary>
    /// Work for the whole process started from a world must not hold that world while it runs: a task carries its
    /// starter's flow, and a menu's music still being composed kept the whole menu alive after a level replaced it.
    /// </summary>
    [Fact]
    public async Task Work_for_the_whole_process_keeps_no_world_alive_while_it_runs()
    {
        using var release = new ManualResetEventSlim();
        var (world, work) = StartFromAWorldThatEnds(release);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        bool kept = world.TryGetTarget(out _);
        release.Set();
        await work.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(kept, "the running work keeps the world that started it");
    }

    // Not inlined, so that no local of the test's own frame holds the world while it collects.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference<World> World, Task Work) StartFromAWorldThatEnds(ManualResetEventSlim release)
    {
        using var host = new HeadlessHost();
        var work = ProcessWide.Run(() => release.Wait());
        return (new WeakReference<World>(host.World), work);
    }
}
