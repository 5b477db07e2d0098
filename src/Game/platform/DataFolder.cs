using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>Where the player's progress, analytics, settings and log live.</summary>
public static class DataFolder
{
    public const string Option = "--data-dir";

    /// <summary>
    /// The <c>--data-dir</c> value if given, else $XDG_DATA_HOME/busgame, else ~/.local/share/busgame; created when
    /// missing. A folder that cannot be created is still returned: the progress store reports it and runs in memory.
    /// </summary>
    public static string Resolve(string? dataDir)
    {
        string folder = !string.IsNullOrWhiteSpace(dataDir) ? Path.GetFullPath(dataDir) : DefaultPath();
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The data folder '{folder}' could not be created: {e.Message}");
        }

        return folder;
    }

    /// <summary>$XDG_DATA_HOME/busgame when that is an absolute path (the XDG base directory rules ignore relative ones), else ~/.local/share/busgame.</summary>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(HomeFolder(), ".local", "share");
        return Path.Combine(root, "busgame");
    }

    private static string HomeFolder()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        // Without DoNotVerify a home folder that does not exist yet comes back empty, and the path would turn relative.
        return !string.IsNullOrEmpty(home) && Path.IsPathRooted(home)
            ? home
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
    }

    /// <summary>Resolves from a command line: <c>--data-dir PATH</c> or <c>--data-dir=PATH</c>.</summary>
    public static string Resolve(IReadOnlyList<string> args)
    {
        string? value = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == Option && i + 1 < args.Count)
            {
                value = args[i + 1];
            }
            else if (args[i].StartsWith(Option + "=", StringComparison.Ordinal))
            {
                value = args[i][(Option.Length + 1)..];
            }
        }

        return Resolve(value);
    }
}
