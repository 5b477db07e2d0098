using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>Facts about the installed game and the few things it asks of the operating system.</summary>
public static class AppInfo
{
    public const string DefaultOpener = "xdg-open";

    private static readonly WorldLocal<State> Own = new(static () => new State());

    /// <summary>Raised when the game asks to quit; the window closes on it.</summary>
    public static event Action? Quitting
    {
        add => Own.Value.Quitting += value;
        remove => Own.Value.Quitting -= value;
    }

    /// <summary>The version string, from the game assembly's informational version (without any build metadata).</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The application identifier, from the settings.</summary>
    public static string Identifier => GameSettings.Current.AppIdentifier;

    public static bool QuitRequested
    {
        get => Own.Value.QuitRequested;
        private set => Own.Value.QuitRequested = value;
    }

    /// <summary>The program that opens links: it gets the URL as its one argument.</summary>
    public static string Opener
    {
        get => Own.Value.Opener;
        set => Own.Value.Opener = value;
    }

    /// <summary>
    /// Called on the main thread with the address when a link could not be opened (no opener, or it gave up, as
    /// xdg-open does with no browser installed), so the player can be told where it leads.
    /// </summary>
    public static Action<string>? LinkFailed
    {
        get => Own.Value.LinkFailed;
        set => Own.Value.LinkFailed = value;
    }

    /// <summary>Links handed to the opener since the world started, in order.</summary>
    public static IReadOnlyList<string> OpenedUrls => Opened;

    private static List<string> Opened => Own.Value.Opened;

    /// <summary>
    /// Opens an http or https link in the player's browser. Anything else is refused with a log line, and so is a
    /// link with control characters in it. The opener gets the parsed link in its normalised, escaped form (never the
    /// settings' text as it was), as one argument and never through a shell, so nothing in it can run as a command.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (url.Any(char.IsControl))
        {
            Log.Warning($"Refused to open a link with control characters in it: '{Printable(url)}'.");
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }

        url = uri.AbsoluteUri;
        Opened.Add(url);
        try
        {
            var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            var process = Process.Start(start);
            if (process == null)
            {
                Failed(url);
                return false;
            }

            WatchOpener(process, url, World.Current);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open '{url}': the link opener '{Opener}' could not be started ({e.Message}).");
            Failed(url);
            return false;
        }
    }

    // The opener answers after a moment; a failure comes back to the main thread as a notice.
    private static void WatchOpener(Process process, string url, World? world)
    {
        Task.Run(() =>
        {
            using (process)
            {
                if (!process.WaitForExit(15000) || process.ExitCode == 0)
                {
                    return;
                }

                Log.Warning($"Could not open '{url}': the link opener '{process.StartInfo.FileName}' ended with status {process.ExitCode}.");
                world?.Post(() => LinkFailed?.Invoke(url));
            }
        });
    }

    private static void Failed(string url) => LinkFailed?.Invoke(url);

    /// <summary>Asks the game to end; the window observes the event, a headless run only records it.</summary>
    public static void Quit()
    {
        QuitRequested = true;
        Own.Value.Quitting?.Invoke();
    }

    private static string Printable(string text) =>
        string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    private static string ReadVersion()
    {
        var assembly = typeof(AppInfo).Assembly;
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString();
        if (string.IsNullOrEmpty(version))
        {
            return "1.0";
        }

        int plus = version.IndexOf('+');
        return plus >= 0 ? version[..plus] : version;
    }

    private sealed class State
    {
        public readonly List<string> Opened = new();
        public Action? Quitting;
        public Action<string>? LinkFailed;
        public bool QuitRequested;
        public string Opener = DefaultOpener;
    }
}
