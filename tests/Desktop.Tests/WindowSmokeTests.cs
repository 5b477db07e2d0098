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
        var run = Launcher();
        if (run == null)
        {
            _output.WriteLine("Skipped: no display and no xvfb-run; install xvfb and xauth to run the window smoke test.");
            return;
        }

        var dir = Directory.CreateTempSubdirectory("busgame-smoke");
        var shot = Path.Combine(dir.FullName, "shots", "demo.png");
        var (code, stdout, stderr) = Run(run.Value.File, run.Value.Prefix.Concat(new[] { Executable(), "--scene", "demo", "--frames", "240", "--screenshot", shot, "--data-dir", dir.FullName }));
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
    public void Without_a_display_it_fails_with_one_sentence_and_no_stack_trace()
    {
        var psi = new ProcessStartInfo(Executable()) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("5");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(20000);
        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains("No display", err, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--width", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--level", "offroad:11")]
    [InlineData("--level", "stunt:1")]
    public void Bad_arguments_end_with_a_message_and_a_non_zero_exit(string option, string value)
    {
        var (code, stdout, stderr) = Run(Executable(), new[] { "--headless", "--frames", "2", option, value });
        Assert.NotEqual(0, code);
        Assert.False(string.IsNullOrWhiteSpace(stdout + stderr));
        Assert.DoesNotContain("   at ", stdout + stderr, StringComparison.Ordinal);
    }

    private static (string File, string[] Prefix)? Launcher()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return (Executable(), Array.Empty<string>());
        }

        var xvfb = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        return xvfb == null ? null : (xvfb, new[] { "-a", "-s", "-screen 0 1280x720x24" });
    }

    private static (int Code, string Stdout, string Stderr) Run(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not quit within two minutes");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The built game next to this test's build: src/Desktop/bin/CONFIG/net10.0/busgame.</summary>
    private static string Executable()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = here.Name, config = here.Parent!.Name;
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var exe = Path.Combine(root, "src", "Desktop", "bin", config, framework, "busgame");
        Assert.True(File.Exists(exe), $"the game is not built at {exe}");
        return exe;
    }
}
