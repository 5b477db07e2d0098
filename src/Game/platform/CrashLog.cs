using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>
/// Our crash reporter: an exception nobody caught is written with its stack to <see cref="FileName"/> in the data
/// folder (appended, so earlier crashes stay) and to the log, before the runtime ends the process.
/// </summary>
public static class CrashLog
{
    public const string FileName = "crash.log";

    private static string? _folder;
    private static bool _hooked;

    /// <summary>
    /// Hooks the process's unhandled exceptions (once); a folder, when given, is where reports go from now on. The
    /// launch calls it with the data folder, so a crash before the remote configuration starts is kept too.
    /// </summary>
    public static void Enable(string? dataFolder = null)
    {
        _folder = dataFolder ?? _folder;
        if (_hooked)
        {
            return;
        }

        _hooked = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Write(e.ExceptionObject as Exception, e.IsTerminating);
    }

    /// <summary>The data folder crashes are written to, null until enabled.</summary>
    public static string? Folder => _folder;

    /// <summary>Writes one report; it never throws, whatever is wrong with the disk.</summary>
    public static void Write(Exception? error, bool fatal)
    {
        string text = $"{DateTime.UtcNow:O} {(fatal ? "fatal" : "non-fatal")} {error?.ToString() ?? "unknown error"}\n";
        Log.Error("Unhandled exception: " + text.TrimEnd());
        if (_folder == null)
        {
            return;
        }

        try
        {
            File.AppendAllText(Path.Combine(_folder, FileName), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The crash report could not be written to '{_folder}': {e.Message}");
        }
    }
}
