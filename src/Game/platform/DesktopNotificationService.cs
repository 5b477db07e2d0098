using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>
/// Notifications on a Linux desktop that appear even after the game has quit: each is a transient timer of the
/// user's service manager (systemd-run --user) that runs notify-send when it fires and again every repeat
/// interval; cancelling stops the timer. Every command gets its arguments as a list and never passes through a
/// shell, so the texts stay data. Where there is no user service manager or no notify-send (a bare machine, CI),
/// nothing is scheduled: one log line says so and the identifiers are still answered, so the game goes on.
/// </summary>
public sealed class DesktopNotificationService : NotificationService
{
    public const string UnitPrefix = "busgame-reminder-";

    private static readonly WorldLocal<DesktopNotificationService> Shared = new(static () => new DesktopNotificationService());
    private static readonly WorldLocal<StrongBox<bool>> SystemWide = new(static () => new());
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private bool? _available;

    /// <summary>
    /// Set by the game's launch: only then does the shared service schedule on the player's desktop, so headless
    /// tests and benchmarks leave no timers behind.
    /// </summary>
    public static bool SystemReminders
    {
        get => SystemWide.Value.Value;
        set => SystemWide.Value.Value = value;
    }

    /// <summary>The service the game uses.</summary>
    public static DesktopNotificationService Default => Shared.Value;

    public string SystemdRun { get; init; } = "systemd-run";

    public string Systemctl { get; init; } = "systemctl";

    public string NotifySend { get; init; } = "notify-send";

    /// <summary>Whether a user service manager answers: its bus socket, or a session bus to reach it through.</summary>
    public Func<bool> HasUserManager { get; init; } = static () =>
        (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } run && File.Exists(Path.Combine(run, "bus")))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _channels;

    /// <summary>Whether reminders can really be scheduled here; asked once, logged once when not.</summary>
    public bool IsAvailable
    {
        get
        {
            if (_available is { } known)
            {
                return known;
            }

            string? missing = ReferenceEquals(this, Default) && !SystemReminders ? "a launched game (this run is headless)"
                : FindProgram(SystemdRun) == null ? SystemdRun
                : FindProgram(NotifySend) == null ? NotifySend
                : !HasUserManager() ? "a user service manager" : null;
            _available = missing == null;
            if (missing != null)
            {
                Log.Info($"Reminders are not scheduled on this machine: {missing} is not available.");
            }

            return _available.Value;
        }
    }

    // The desktop asks no permission for notifications.
    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission)
    {
    }

    public void RegisterChannel(NotificationChannel channel) => _channels[channel.Id] = channel;

    public int Send(Notification notification, string channelId)
    {
        int id = Random.Shared.Next(1, int.MaxValue);
        if (!IsAvailable)
        {
            return id;
        }

        long first = Math.Max(1, (long)Math.Ceiling((notification.FireTime - DeviceClock.Now).TotalSeconds));
        long every = Math.Max(60, (long)Math.Ceiling(notification.RepeatInterval.TotalSeconds));
        bool high = _channels.TryGetValue(channelId, out var channel) && channel.Importance >= 4;
        Start(SystemdRun,
            "--user", "--quiet", "--collect",
            "--unit=" + UnitPrefix + id,
            "--description=Bus game reminder",
            $"--on-active={first}s",
            $"--on-unit-active={every}s",
            "--timer-property=AccuracySec=1min",
            FindProgram(NotifySend)!,
            "--app-name=Bus game",
            "--icon=" + notification.LargeIcon,
            "--urgency=" + (high ? "critical" : "normal"),
            "--", notification.Title, notification.Text);
        return id;
    }

    public void Cancel(int id)
    {
        if (IsAvailable)
        {
            Start(Systemctl, "--user", "stop", UnitPrefix + id + ".timer");
        }
    }

    public void CancelAll()
    {
        if (IsAvailable)
        {
            Start(Systemctl, "--user", "stop", UnitPrefix + "*.timer");
        }
    }

    /// <summary>Starts the program without waiting for it (the game may be quitting); a failure is logged when it ends.</summary>
    private static void Start(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        var world = World.Current;
        try
        {
            var process = new Process { StartInfo = start, EnableRaisingEvents = true };
            process.Exited += (_, _) =>
            {
                string error = process.StandardError.ReadToEnd().Trim();
                if (process.ExitCode != 0)
                {
                    int status = process.ExitCode;
                    MainThread.Post(world, () => Log.Warning($"{Path.GetFileName(program)} ended with status {status}: {error}"));
                }

                process.Dispose();
            };
            process.Start();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not start {program}: {e.Message}");
        }
    }

    private static string? FindProgram(string program)
    {
        if (program.Contains('/'))
        {
            return File.Exists(program) ? program : null;
        }

        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, program);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
