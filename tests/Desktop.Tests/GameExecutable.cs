/*
 * Locates the built game from the test's own output folder and runs it as a child process,
 * returning its exit code and everything it printed. Run asks Path for the executable before
 * starting anything, so a missing build fails an assertion rather than the process start.
 */
using System.Diagnostics;

namespace BusGame.Desktop.Tests;

/// <summary>The built game next to this test's build (src/Desktop/bin/CONFIG/net10.0/busgame), run as a process.</summary>
internal static class GameExecutable
{
    public static string Path()
    {
        // From tests/Desktop.Tests/bin/Debug/net10.0, the name gives net10.0, the parent Debug,
        // and five parents up is the root.
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = here.Name, config = here.Parent!.Name;
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var exe = System.IO.Path.Combine(root, "src", "Desktop", "bin", config, framework, "busgame");
        Assert.True(File.Exists(exe), $"the game is not built at {exe}");
        return exe;
    }

    /// <summary>Runs the game with <paramref name="args"/>; with a <paramref name="launcher"/> (a program and its arguments) the game is started through it.</summary>
    public static (int Code, string Stdout, string Stderr) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, string? workingDirectory = null, string[]? launcher = null)
    {
        var psi = new ProcessStartInfo(launcher?[0] ?? Path()) { RedirectStandardOutput = true, RedirectStandardError = true };
        // With a launcher, its first entry is the program started; its other entries, the game's
        // path and then the game's arguments follow in that order.
        foreach (var a in launcher == null ? args : launcher.Skip(1).Append(Path()).Concat(args))
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (name, value) in env ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }

        if (workingDirectory != null)
        {
            psi.WorkingDirectory = workingDirectory;
        }

        using var p = Process.Start(psi)!;
        // Both pipes are drained while waiting, since a child blocks once an unread pipe fills up.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Kills the whole process tree, because under a launcher the game may be a child of
            // the process started here.
            p.Kill(true);
            throw new TimeoutException("the game did not quit within two minutes");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
