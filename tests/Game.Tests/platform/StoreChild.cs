using System.Diagnostics;

namespace BusGame.Game.Tests.Platform;

/// <summary>The store child process (tests/StoreChild): started on a data folder, read line by line, killed.</summary>
internal sealed class StoreChild : IDisposable
{
    private readonly Task<string> _errors;

    private StoreChild(Process process)
    {
        Process = process;
        _errors = process.StandardError.ReadToEndAsync();
    }

    public Process Process { get; }

    public static StoreChild Start(string dataFolder, string? mode = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ChildPath());
        start.ArgumentList.Add(dataFolder);
        if (mode != null)
        {
            start.ArgumentList.Add(mode);
        }

        return new StoreChild(Process.Start(start)!);
    }

    /// <summary>Reads reports until one says at least <paramref name="cash"/> coins; returns the last reported balance.</summary>
    public int ReadCashUntil(int cash, Action<string>? seen = null)
    {
        int last = 0;
        while (last < cash && Process.StandardOutput.ReadLine() is { } line)
        {
            seen?.Invoke(line);
            last = Math.Max(last, Cash(line));
        }

        return last;
    }

    /// <summary>After the child has ended: the highest balance among the reports still unread (0 when none).</summary>
    public int ReadCashToEnd()
    {
        int last = 0;
        while (Process.StandardOutput.ReadLine() is { } line)
        {
            last = Math.Max(last, Cash(line));
        }

        return last;
    }

    public string[] ErrorLines() => _errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill();
            Process.WaitForExit();
        }

        Process.Dispose();
    }

    // A line cut short by the kill reads as a smaller number or none, never a larger one.
    private static int Cash(string line) =>
        line.StartsWith("cash ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(5), out int n) ? n : 0;

    private static string ChildPath()
    {
        // The child is built beside the tests: tests/StoreChild/bin/<configuration>/<framework>/.
        var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = bin.Name;
        string configuration = bin.Parent!.Name;
        var tests = bin.Parent!.Parent!.Parent!.Parent!;
        string path = Path.Combine(tests.FullName, "StoreChild", "bin", configuration, framework, "BusGame.StoreChild.dll");
        Assert.True(File.Exists(path), $"the store child is not built at {path}");
        return path;
    }
}
