/*
 * Runs the game as an unprivileged user against a progress file with restricted permissions, and
 * checks that it exits with 0, says what it will do and leaves the bytes alone. The test process
 * itself stays root: it creates the file with a first run, hands the folder over, and only then
 * tightens the mode. It returns early, logging why, where the user switch or the build's folder
 * makes the run impossible.
 */
using BusGame.Platform;
using Xunit.Abstractions;

namespace BusGame.Desktop.Tests;

/// <summary>The real executable on a progress file its user may not write, or not even read: the file stays, untouched.</summary>
public class PermissionLaunchTests
{
    private const int Nobody = 65534;
    private readonly ITestOutputHelper _output;

    public PermissionLaunchTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData("444", "changes will be written once it can be")]
    [InlineData("000", "progress will not be kept this run")]
    public void A_progress_file_without_write_or_read_permission_is_left_where_it_is(string mode, string said)
    {
        // Root may read and write anything, so the game runs as another user; that needs root and setpriv.
        string? setpriv = new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(File.Exists);
        if (OperatingSystem.IsWindows() || Environment.UserName != "root" || setpriv == null)
        {
            _output.WriteLine("Skipped: running the game as another user needs root and setpriv.");
            return;
        }

        var dir = Directory.CreateTempSubdirectory("busgame-perm");
        Assert.Equal(0, GameExecutable.Run(new[] { "--headless", "--frames", "5", "--data-dir", dir.FullName }).Code);
        string prefs = Path.Combine(dir.FullName, PrefStore.FileName);
        byte[] before = File.ReadAllBytes(prefs);
        // The folder itself is included, since the other user must be able to enter it and create
        // files there; this comes after the first run so that the files exist.
        foreach (var entry in dir.EnumerateFileSystemInfos().Append(dir))
        {
            File.SetUnixFileMode(entry.FullName, entry is DirectoryInfo ? (UnixFileMode)Convert.ToInt32("755", 8) : (UnixFileMode)Convert.ToInt32("644", 8));
            Chown(entry.FullName);
        }

        // The child inherits root's environment, so HOME is pointed at a folder the other user
        // owns.
        var env = new Dictionary<string, string> { ["HOME"] = dir.FullName };
        string[] asNobody = { setpriv, $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "--" };
        // A harmless trial run: a failure here means the user cannot start the game at all, which
        // says nothing about the progress file.
        if (GameExecutable.Run(new[] { "--help" }, env, launcher: asNobody).Code != 0)
        {
            _output.WriteLine("Skipped: the build (or the .NET runtime) lies in a folder that another user may not read.");
            dir.Delete(true);
            return;
        }

        // The mode is read as octal, so "444" is read-only for everybody and "000" denies
        // everything. Root can still read the file for the comparison below.
        File.SetUnixFileMode(prefs, (UnixFileMode)Convert.ToInt32(mode, 8));

        var (code, stdout, stderr) = GameExecutable.Run(new[] { "--headless", "--frames", "30", "--data-dir", dir.FullName }, env, launcher: asNobody);

        _output.WriteLine(stdout + stderr);
        Assert.Equal(0, code);
        Assert.Contains(said, stdout + stderr, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(dir.FullName, "*unreadable*"));
        Assert.Equal(before, File.ReadAllBytes(prefs));
        dir.Delete(true);
    }

    private static void Chown(string path)
    {
        using var p = System.Diagnostics.Process.Start("chown", new[] { $"{Nobody}:{Nobody}", path });
        p.WaitForExit();
    }
}
