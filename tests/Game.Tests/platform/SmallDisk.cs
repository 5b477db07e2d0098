using System.Diagnostics;

namespace BusGame.Game.Tests.Platform;

/// <summary>
/// A real file system of one megabyte (tmpfs), mounted for one test, that can be filled to the last byte and freed
/// again. Mounting needs root (as in CI's container); elsewhere <see cref="TryMount"/> says why it could not.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    public static SmallDisk? TryMount(out string why)
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "busgame-small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", path);
        if (code != 0)
        {
            Directory.Delete(path);
            why = $"mounting a small tmpfs failed (status {code}: {output.Trim()}); run as root to test a full disk";
            return null;
        }

        why = string.Empty;
        return new SmallDisk(path);
    }

    /// <summary>Writes a file until the disk says it is full.</summary>
    public void Fill()
    {
        using var stream = new FileStream(Filler, FileMode.Append, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
        }

        Assert.Throws<IOException>(() => File.WriteAllBytes(System.IO.Path.Combine(Path, "probe"), new byte[8192]));
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Output) Run(string file, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args)
            {
                start.ArgumentList.Add(a);
            }

            using var p = Process.Start(start)!;
            string output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
