using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Desktop.Tests;

/// <summary>The game's quit request ends the run at once, with the progress it made kept on disk.</summary>
public class QuitTests
{
    [Fact]
    public void Asking_to_quit_ends_the_run_within_a_frame_and_the_store_keeps_what_was_written()
    {
        var dir = Directory.CreateTempSubdirectory("busgame-quit");
        try
        {
            int frames = 0;
            bool heardQuitting = false;
            var scenes = new SceneRegistry().Add("quit_after_ten", 0, _ =>
            {
                var obj = new SceneObject("quitter");
                obj.AddComponent(new FrameProbe(() =>
                {
                    // Any update after the tenth would still raise the counter, so the later check
                    // for exactly 10 catches a late stop.
                    if (++frames == 10)
                    {
                        PrefStore.SetInt(PrefKeys.TotalCash, 1234);
                        AppInfo.Quit();
                    }
                }, () => heardQuitting = true));
            });
            // The limit of 600 frames lies far above 10, so reaching it cannot pass for the quit.
            var options = new DesktopOptions { DataDir = dir.FullName, Headless = true, Frames = 600 };
            var plan = new LaunchPlan(scenes, "quit_after_ten", (world, o) => PrefStore.OpenFile(o.DataDir));

            Assert.Equal(0, DesktopApp.Run(options, plan));
            Assert.Equal(10, frames);
            Assert.True(heardQuitting);

            // Leaving the file store and opening it again makes the value checked next come from
            // disk.
            PrefStore.UseMemory();
            PrefStore.OpenFile(dir.FullName);
            Assert.Equal(1234, PrefStore.GetInt(PrefKeys.TotalCash));
        }
        finally
        {
            PrefStore.UseMemory();
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_headless_run_of_many_scene_loads_ends_by_itself_with_a_clean_exit()
    {
        // Its last frame asks to quit; quitting once freed the physics world's native memory while that frame still
        // used it, and the process aborted on a corrupted heap as it exited.
        var dir = Directory.CreateTempSubdirectory("busgame-loads");
        try
        {
            var (code, stdout, stderr) = GameExecutable.Run(new[] { "--headless", "--bench", "--level", "offroad:3", "--bench-loads", "4", "--data-dir", dir.FullName });
            Assert.True(code == 0, $"exit {code}: {stderr}");
            // A restart, then the next level, in turn: from level 3 the fourth load is level 5.
            Assert.Contains("bench: load 4 (level 5):", stdout);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private sealed class FrameProbe : Behaviour
    {
        private readonly Action _frame;
        private readonly Action _quitting;

        public FrameProbe(Action frame, Action quitting)
        {
            _frame = frame;
            _quitting = quitting;
        }

        protected override void OnUpdate() => _frame();

        protected override void OnQuitting() => _quitting();
    }
}
