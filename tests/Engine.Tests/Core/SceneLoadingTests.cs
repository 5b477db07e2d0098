/*
 * Checks how a world swaps scenes, resets process-wide values and runs work posted from another
 * thread. Most tests build a HeadlessHost, drive it frame by frame and compare a shared journal
 * list that the scene builders and behaviours write to. LoadScene only requests a swap; the next
 * Step runs a frame of the old scene and then replaces it, so the tests assert on both sides of
 * that Step. Survivor and ReferenceReader are the behaviours whose hooks show what lives through a
 * swap and when references are visible.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Tests.Core;

public class SceneLoadingTests
{
    /// <summary>
    /// The builder callbacks run when their scene is loaded, not when the registry is made, so the
    /// journal stays empty until then. The numbers 0 and 1 are the build indices that can be loaded
    /// in place of the names.
    /// </summary>
    private static SceneRegistry TwoScenes(List<string> journal) => new SceneRegistry()
        .Add("first", 0, _ =>
        {
            var service = new SceneObject("service");
            service.AddComponent(new Survivor { Journal = journal });
            var plain = new SceneObject("plain");
            plain.AddComponent(new Probe { Journal = journal, Label = "plain" });
        })
        .Add("second", 1, _ =>
        {
            // Wired before any hook runs: the created hook sees the reference.
            var target = new SceneObject("target");
            // Target is set only after AddComponent has returned, so this scene works only if
            // adding a component does not run its created hook at once.
            var reader = new SceneObject("reader").AddComponent(new ReferenceReader { Journal = journal });
            reader.Target = target;
        });

    [Fact]
    public void A_surviving_object_keeps_its_sequences_while_the_scene_is_replaced()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(TwoScenes(journal));
        host.Load("first").Step();
        var plain = host.World.FindByName("plain")!;
        var survivor = host.World.FindFirst<Survivor>()!;

        host.World.LoadScene("second");
        Assert.Equal("first", host.Scene.Name); // loads happen at the end of the frame
        host.Step();

        Assert.Equal("second", host.Scene.Name);
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.True(plain.IsDestroyed);
        Assert.Contains("plain:destroyed", journal);
        Assert.False(survivor.Owner.IsDestroyed);
        Assert.Same(survivor, host.World.FindFirst<Survivor>());

        // The sequence started in the first scene waits one second; 1.1 seconds leaves room for it
        // to end inside the second scene.
        host.StepSeconds(1.1);
        Assert.Contains("survivor waited", journal);
        Assert.Contains("reader saw target", journal);
    }

    [Fact]
    public void The_old_scene_is_gone_before_the_new_one_is_built_and_a_scene_loaded_at_a_frame_end_has_run_no_frame()
    {
        var journal = new List<string>();
        var registry = TwoScenes(journal).Add("third", 2, _ => journal.Add("third built"));
        using var host = new HeadlessHost(registry);
        host.Load("first").Step();
        var plain = host.World.FindByName("plain")!;
        // Both handlers are attached after the first scene is up, so they record the swap to the
        // third scene and not the initial load.
        host.World.SceneUnloaded += old => journal.Add($"{old.Name} unloaded, plain destroyed: {plain.IsDestroyed}");
        host.World.SceneLoaded += scene => journal.Add($"{scene.Name} loaded, frames run: {scene.FramesRun}");

        host.World.LoadScene("third");
        // This step gives the first scene its last frame and builds the third at the end of it,
        // which is why the third still counts 0 frames and reaches 1 only with the next step.
        host.Step();
        var third = host.Scene;
        Assert.Equal(0, third.FramesRun);
        host.Step();
        Assert.Equal(1, third.FramesRun);
        // The filter drops the entries of other behaviours but keeps the order, so this proves
        // unload, then build, then the loaded event.
        Assert.Equal(
            new[] { "first unloaded, plain destroyed: True", "third built", "third loaded, frames run: 0" },
            journal.Where(l => l.StartsWith("first unloaded", StringComparison.Ordinal) || l.StartsWith("third", StringComparison.Ordinal)));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_changes_nothing()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(TwoScenes(journal));
        host.Load(0).Step();
        host.World.LoadScene("nowhere");
        // Only indices 0 and 1 are registered, so 7 fails in the same way as the unknown name.
        host.World.LoadScene(7);
        host.Step();
        Assert.Equal("first", host.Scene.Name);
        Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'nowhere'"));
        Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("7"));
    }

    [Fact]
    public void A_new_world_resets_process_wide_values()
    {
        // The first host is disposed before the second is made, so the changed values could reach
        // the second only by outliving their world.
        using (new HeadlessHost())
        {
            Clock.TimeScale = 3;
            PlatformSettings.MasterVolume = 0.2f;
        }

        using var host = new HeadlessHost();
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(1f, PlatformSettings.MasterVolume);
        Assert.Equal(0, Clock.FrameCount);
    }

    [Fact]
    public void Posted_continuations_run_on_the_main_thread_at_the_start_of_the_next_frame()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        long? frame = null;
        var t = new Thread(() => host.World.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            frame = Clock.FrameCount;
        }));
        t.Start();
        // Joining guarantees that Post has returned before the null check, so a null here means
        // the action was queued and not run by the posting thread.
        t.Join();
        Assert.Null(ranOn);
        host.Step();
        Assert.Equal(mainThread, ranOn);
        // A new world starts at frame 0 and the first step makes it frame 1, so the action ran
        // inside that step with the count already raised.
        Assert.Equal(1, frame);
    }

    private sealed class Survivor : Behaviour
    {
        public List<string> Journal = new();

        /// <summary>
        /// Asking to survive in the created hook settles it before any later load can destroy the
        /// owner.
        /// </summary>
        protected override void OnCreated() => Owner.SurviveSceneLoads();

        protected override void OnFirstFrame() => StartSequence(WaitLong());

        private IEnumerator<Wait> WaitLong()
        {
            yield return Wait.Seconds(1);
            Journal.Add("survivor waited");
        }
    }

    private sealed class ReferenceReader : Behaviour
    {
        public List<string> Journal = new();
        public SceneObject? Target;

        protected override void OnCreated() => Journal.Add(Target != null ? "reader saw target" : "reader saw nothing");
    }
}
