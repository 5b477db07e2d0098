using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.Services;

namespace BusGame.Bench;

/// <summary>
/// What a hung server costs a frame: every probe of the watchdog and the remote configuration go to a loopback
/// listener that takes connections and never answers, while frames run for a fixed stretch of real time.
/// </summary>
public static class OnlineServicesBenchmark
{
    public static void Run()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(100); // accepted by the kernel's backlog, never read: each request waits for its time-out
        string hung = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        using var host = new HeadlessHost();
        var s = GameSettings.Current;
        s.RemoteConfigUrl = hung + "/config.json";
        s.CaptivePageProbe = s.NoContentProbe = s.ConnectivityProbe = s.TraceProbe = s.HomePageProbe = hung;
        NetworkReachability.Override = true;
        var obj = new SceneObject("online");
        obj.AddComponent(new RemoteConfigManager());
        obj.AddComponent(new InternetChecker());

        var frames = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            long start = Stopwatch.GetTimestamp();
            host.World.Frame(1.0 / 60);
            frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            Thread.Sleep(16);
        }

        // The first frames start the HTTP machinery (JIT, the connection pool); reported apart from the steady frames.
        double warm = frames.Take(10).Max();
        frames = frames.Skip(10).ToList();
        frames.Sort();
        int timeouts = host.LogSink.Messages.Count(m => m.StartsWith("❌ Failed to reach", StringComparison.Ordinal));
        Console.WriteLine($"{frames.Count} frames over 20 s with every request hanging ({timeouts} probe time-outs logged): " +
            $"median {frames[frames.Count / 2]:F3} ms, 99th percentile {frames[(int)(frames.Count * 0.99)]:F3} ms, longest {frames[^1]:F3} ms; the first 10 frames (JIT, first requests) at most {warm:F3} ms");
        listener.Stop();

        // Scheduling a reminder starts a program on the main thread (at focus loss, pause and quit): its cost, with
        // /bin/true standing in for systemd-run.
        var reminders = new DesktopNotificationService { SystemdRun = "/bin/true", Systemctl = "/bin/true", NotifySend = "/bin/true", HasUserManager = static () => true };
        var reminder = new Notification("title", "text", "icon", "logo", DateTime.Now.AddHours(6), TimeSpan.FromHours(6));
        Measure.Report("scheduling one reminder (a program started, not waited for)", 5, 100, () => reminders.Send(reminder, "default_channel"));
    }
}
