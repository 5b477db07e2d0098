/*
 * Checks the commands that reminders turn into, without starting the machine's real systemd
 * programs. Recording points the service at small shell scripts that append their name and
 * arguments to one record file. Because these run as separate processes, Calls polls that file
 * until enough lines are there, and the tests then compare the lines. DeviceClock is set to a
 * fixed time in the scheduling test so that the delay can be predicted.
 */
using BusGame.Engine.Core;
using BusGame.Game.Tests.Platform;
using BusGame.Platform;

namespace BusGame.Game.Tests.Services;

public class DesktopNotificationServiceTests
{
    /// <summary>Programs standing in for systemd-run, systemctl and notify-send: each writes its name and every argument, one a line.</summary>
    private static (DesktopNotificationService Service, string Record) Recording(TempFolder folder, bool userManager = true)
    {
        string record = folder.File("calls.txt");
        string Program(string name)
        {
            string path = folder.File(name);
            // Each call adds a line with the bracketed name, then one line per argument. The
            // quoted "$@" keeps an argument with spaces whole, and printf prints one with a
            // leading dash unchanged.
            File.WriteAllText(path, $"#!/bin/sh\necho '[{name}]' >> '{record}'\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
            if (!OperatingSystem.IsWindows())
            {
                // The script cannot be started without the execute bit. The call is skipped on
                // Windows, where it would throw.
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            return path;
        }

        var service = new DesktopNotificationService
        {
            SystemdRun = Program("systemd-run"),
            Systemctl = Program("systemctl"),
            NotifySend = Program("notify-send"),
            HasUserManager = () => userManager,
        };
        return (service, record);
    }

    /// <summary>
    /// Waits up to 10 seconds for at least the given number of lines, then returns whatever is
    /// there, or an empty array. A call that never comes thus fails in the test's own checks
    /// instead of hanging.
    /// </summary>
    private static string[] Calls(string record, int lines)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && (!File.Exists(record) || File.ReadAllLines(record).Length < lines))
        {
            Thread.Sleep(20);
        }

        return File.Exists(record) ? File.ReadAllLines(record) : Array.Empty<string>();
    }

    [Fact]
    public void A_reminder_is_a_timer_of_the_user_service_manager_whose_texts_stay_arguments()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        var (service, record) = Recording(folder);
        DeviceClock.Set(new DateTime(2026, 12, 23, 14, 0, 0));
        // The texts hold characters that a shell would act on, and one begins with a dash like an
        // option, so any path through a shell or an option parser would show.
        string title = "🚌 Hi!Bus Driver $(touch pwned)!";
        string text = "-rf \"quoted\" `and` ; rm -rf ~";
        int id = service.Send(new Notification(title, text, "icon", "logo", DeviceClock.Now.AddHours(6), TimeSpan.FromHours(6)), "default_channel");

        var args = Calls(record, 16);
        Assert.Equal("[systemd-run]", args[0]);
        Assert.Contains("--user", args);
        Assert.Contains($"--unit={DesktopNotificationService.UnitPrefix}{id}", args);
        // Six hours are 21600 seconds; one less is accepted because the clock may move on between
        // setting the time and computing the delay.
        Assert.Contains(args, a => a is "--on-active=21600s" or "--on-active=21599s");
        Assert.Contains("--on-unit-active=21600s", args);
        Assert.Contains(service.NotifySend, args);
        // The "--" ends the options, so the text beginning with -rf is taken as plain text.
        Assert.Equal(new[] { "--", title, text }, args[^3..]); // each text one argument, exactly as given
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));

        service.Cancel(id);
        // Cancelling adds four lines to the same record: the program name and three arguments.
        args = Calls(record, args.Length + 4);
        Assert.Equal(new[] { "[systemctl]", "--user", "stop", $"{DesktopNotificationService.UnitPrefix}{id}.timer" }, args[^4..]);
    }

    [Fact]
    public void Without_a_user_service_manager_nothing_is_started_and_one_line_says_so()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        var (service, record) = Recording(folder, userManager: false);
        var n = new Notification("t", "x", "icon", "logo", DateTime.Now.AddHours(6), TimeSpan.FromHours(6));
        int first = service.Send(n, "default_channel");
        int second = service.Send(n, "default_channel");
        service.Cancel(first);
        service.CancelAll();

        // Each reminder gets its own id even though nothing is scheduled.
        Assert.NotEqual(first, second);
        Assert.False(File.Exists(record));
        // Two sends and two cancels share a single message.
        Assert.Equal(1, host.LogSink.Messages.Count(m => m.StartsWith("Reminders are not scheduled on this machine", StringComparison.Ordinal)));
    }
}
