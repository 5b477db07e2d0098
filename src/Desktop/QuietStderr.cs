/*
 * Redirects file descriptor 2 rather than Console.Error, because native code writes to the
 * descriptor directly. The constructor keeps a duplicate of the old descriptor and Dispose puts it
 * back, so an instance belongs in a using block around the noisy call. The redirection covers the
 * whole process, including other threads.
 */
using System.Runtime.InteropServices;

namespace BusGame.Desktop;

/// <summary>Points the process's standard error at /dev/null while it lives (on Linux), for native libraries that talk too much.</summary>
internal sealed partial class QuietStderr : IDisposable
{
    private const int StderrFd = 2;
    /// <summary>
    /// Duplicate of the earlier stderr; -1 means there is nothing for Dispose to restore.
    /// </summary>
    private readonly int _saved = -1;

    public QuietStderr()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            int devNull = Open("/dev/null", 1);
            if (devNull < 0)
            {
                return;
            }

            // The duplicate must be taken before Dup2 overwrites descriptor 2. Afterwards
            // descriptor 2 refers to /dev/null by itself, so the first handle can be closed.
            _saved = Dup(StderrFd);
            Dup2(devNull, StderrFd);
            Close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public void Dispose()
    {
        if (_saved >= 0)
        {
            Dup2(_saved, StderrFd);
            Close(_saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
