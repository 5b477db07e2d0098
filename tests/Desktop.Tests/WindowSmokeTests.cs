using System.Diagnostics;
using Xunit.Abstractions;

namespace BusGame.Desktop.Tests;

/// <summary>Starts the real executable in a window (under Xvfb when there is no display) and looks at what it drew.</summary>
public class WindowSmokeTests
{
    private readonly ITestOutputHelper _output;

    public WindowSmokeTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void The_demo_scene_draws_a_world_and_its_interface_and_quits_cleanly()
    {
        if (!CanOpenAWindow(out string[]? launcher))
        {
            return;
        }

        var dir = Directory.CreateTempSubdirectory("busgame-smoke");
        var shot = Path.Combine(dir.FullName, "shots", "demo.png");
        var (code, stdout, stderr) = GameExecutable.Run(new[] { "--scene", "demo", "--frames", "240", "--screenshot", shot, "--data-dir", dir.FullName }, launcher: launcher);
        _output.WriteLine(stdout);
        _output.WriteLine(stderr);
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var png = PngReader.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // A real frame has sky, grass, buildings and panels: many colours, not a blank clear.
        Assert.True(png.DistinctColours(step: 4) > 200, $"only {png.DistinctColours(4)} colours");

        // The title bar: a light panel near the top centre, with dark text on it.
        var panel = png.Pixel(360, 30);
        Assert.True(panel.R > 220 && panel.G > 220 && panel.B > 220, $"title panel pixel is {panel}");
        Assert.True(png.CountDarkIn(300, 30, 680, 40, limit: 90) > 50, "no text on the title panel");

        // The card at the bottom left is a dark translucent panel.
        var card = png.Pixel(30, 700 - 60);
        Assert.True(card.R < 90 && card.B < 110, $"card pixel is {card}");
        Assert.True(File.ReadAllText(Path.Combine(dir.FullName, "busgame.log")).Contains("Screenshot saved", StringComparison.Ordinal));
        dir.Delete(true);
    }

    [Fact]
    public void A_level_loaded_again_mid_run_is_batched_as_when_it_was_the_first_scene()
    {
        if (!CanOpenAWindow(out string[]? launcher))
        {
            return;
        }

        // The level is switched on by the scene's first frame; a scene loaded mid-run used to batch before that frame,
        // so its scenery joined late, far stand-ins never, and hundreds more renderers were drawn on their own.
        var dir = Directory.CreateTempSubdirectory("busgame-reload");
        var (code, stdout, stderr) = GameExecutable.Run(new[] { "--bench", "--level", "offroad:7", "--bench-loads", "1", "--data-dir", dir.FullName }, launcher: launcher);
        _output.WriteLine(stdout);
        _output.WriteLine(stderr);
        dir.Delete(true);
        Assert.Equal(0, code);
        var first = Sorted(stdout, "bench: first scene (level 7)");
        var again = Sorted(stdout, "bench: load 1 (level 7)");
        Assert.True(first.Batches > 50, $"the first scene has only {first.Batches} batches");
        Assert.InRange(again.Batches, first.Batches * 9 / 10, first.Batches * 11 / 10);
        Assert.True(again.Loose <= (first.Loose * 5 / 4) + 10, $"{again.Loose} drawn on their own after the load, {first.Loose} the first time");

        static (int Batches, int Loose) Sorted(string output, string linePrefix)
        {
            string line = output.Split('\n').Single(l => l.StartsWith(linePrefix, StringComparison.Ordinal));
            var m = System.Text.RegularExpressions.Regex.Match(line, @"(\d+) batches, (\d+) drawn on their own");
            Assert.True(m.Success, $"no batch figures in: {line}");
            return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
        }
    }

    [Fact]
    public void Without_a_display_it_fails_with_one_sentence_and_no_stack_trace()
    {
        var psi = new ProcessStartInfo(GameExecutable.Path()) { RedirectStandardOutput = true, RedirectStandardError = true };
        // A folder of its own: the player's default folder may be in use by a running game, and is not the test's to write.
        var dir = Directory.CreateTempSubdirectory("busgame-nodisplay");
        foreach (string a in new[] { "--frames", "5", "--data-dir", dir.FullName })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(20000);
        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains("No display", err, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
        dir.Delete(true);
    }

    [Theory]
    [InlineData("--width", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--level", "offroad:11")]
    [InlineData("--level", "stunt:1")]
    public void Bad_arguments_end_with_a_message_and_a_non_zero_exit(string option, string value)
    {
        var dir = Directory.CreateTempSubdirectory("busgame-badarg");
        var (code, stdout, stderr) = GameExecutable.Run(new[] { "--headless", "--frames", "2", "--data-dir", dir.FullName, option, value });
        dir.Delete(true);
        Assert.NotEqual(0, code);
        Assert.False(string.IsNullOrWhiteSpace(stdout + stderr));
        Assert.DoesNotContain("   at ", stdout + stderr, StringComparison.Ordinal);
    }

    /// <summary>How to reach a display: directly when there is one (no launcher), else through xvfb-run; false when neither.</summary>
    /// <summary>Whether a window can open here, directly or under xvfb-run; says in the output why not.</summary>
    private bool CanOpenAWindow(out string[]? launcher)
    {
        if (TryLauncher(out launcher))
        {
            return true;
        }

        _output.WriteLine("Skipped: no display and no xvfb-run; install xvfb and xauth to run the window tests.");
        return false;
    }

    private static bool TryLauncher(out string[]? launcher)
    {
        launcher = null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return true;
        }

        var xvfb = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        if (xvfb == null)
        {
            return false;
        }

        launcher = new[] { xvfb, "-a", "-s", "-screen 0 1280x720x24" };
        return true;
    }
}
