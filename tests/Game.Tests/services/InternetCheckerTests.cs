/*
 * Runs InternetChecker against a local web server and checks its verdict, its log lines and when
 * it pauses the game. The constructor points every probe at that server and makes each path answer
 * 500, so a test starts without access and opens only what its case needs. Watchdog builds the
 * checker either with its periodic loop running or idle, for tests that start a check or a retry
 * themselves. Outcomes are read from the checker's fields, the static clock and volume, the
 * server's hit counts and the host's log.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.Services;

namespace BusGame.Game.Tests.Services;

[Collection(ProcessAloneCollection.Name)]
public sealed class InternetCheckerTests : IDisposable
{
    private const string Page = InternetChecker.CaptivePagePath;
    private const string NoContent = InternetChecker.NoContentPath;
    private const string Check = "/check/";
    private const string Trace = InternetChecker.TracePath;
    private const string Home = "/home/";
    private readonly LocalWebServer _server = new();
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Field initialisers run before this body, so the server already has its addresses when the
    /// settings are filled from them.
    /// </summary>
    public InternetCheckerTests()
    {
        NetworkReachability.Override = true;
        // The detection page on 127.0.0.1, the no-content endpoint on 127.0.0.2: two domains of one local server.
        var s = GameSettings.Current;
        s.CaptivePageProbe = _server.Base;
        s.CaptivePageDomain = "127.0.0.1";
        s.NoContentProbe = _server.OtherBase;
        s.NoContentDomain = "127.0.0.2";
        s.ConnectivityProbe = _server.Base + "/check";
        s.TraceProbe = _server.Base;
        s.HomePageProbe = _server.Base + "/home";
        // Failure is the default, so a case that leaves a path alone sees that probe fail.
        foreach (var path in new[] { Page, NoContent, Check, Trace, Home })
        {
            _server.Answer(path, 500);
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Enabled is set before the component is added, so with loop false no periodic check gets
    /// going. The panel comes last because its builder needs the finished checker.
    /// </summary>
    private InternetChecker Watchdog(bool withPanel = true, int required = 2, bool loop = true)
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent(new Canvas());
        var obj = new SceneObject("watchdog", canvas);
        var checker = new InternetChecker { checkInterval = 0.5f, timeoutSeconds = 3, consecutiveFailuresRequired = required, Enabled = loop };
        obj.AddComponent(checker);
        if (withPanel)
        {
            checker.noInternetPanel = OnlineServicesBuilder.NoInternetPanel(canvas, checker);
        }

        return checker;
    }

    private bool? RunOneCheck(InternetChecker checker)
    {
        // Null means no answer yet, which keeps a false verdict apart from a check still running.
        bool? answer = null;
        checker.StartSequence(checker.CheckInternetAccess(a => answer = a));
        Assert.True(_host.Until(() => answer != null, realSeconds: 20));
        return answer;
    }

    private void Open()
    {
        _server.Answer(Page, 200, "<HTML><BODY>Success</BODY></HTML>");
        _server.Answer(NoContent, 204);
    }

    /// <summary>
    /// This data is static while the server belongs to each test instance, so the lines carry
    /// {base} and {other}, filled in by the test.
    /// </summary>
    public static TheoryData<string, bool, string, bool> OneCheck => new()
    {
        // case, real access, a line the log must hold, main probes tried
        { "open network", true, "✅ Successfully connected via {other}/generate_204, response code: 204", true },
        { "captive portal by its text", false, "🔒 Captive portal detected (WiFi login required)", false },
        { "captive portal by a redirect", false, "⚠️ Redirect detected (HTTP 302) - Captive portal likely", false },
        { "captive portal by a permanent redirect of the second probe", false, "⚠️ Redirect detected (HTTP 301) - Captive portal likely", false },
        { "only the home page answers, with a huge page", true, "✅ Successfully connected via {base}/home/, response code: 200", true },
        { "both captive probes fail, the trace answers", true, "✅ Successfully connected via {base}/cdn-cgi/trace, response code: 200", true },
        { "only the no-content check passes the portal test", true, "✅ No captive portal detected (no-content check passed)", true },
        { "the first probe hangs, the second answers 204", true, "❌ Failed to reach {other}/generate_204: ConnectionError - Response code: 0", true },
        { "every probe fails", false, "❌ Failed to reach {base}/home/: ProtocolError - Response code: 500", true }, // the last of the four
        { "no network at all", false, "📡 No network reachability at all", false },
    };

    [Theory]
    [MemberData(nameof(OneCheck))]
    public void One_check_tells_real_access_from_a_portal_and_a_dead_network(string what, bool access, string line, bool mainTried)
    {
        // The names must match the table exactly: one that matches no case leaves every path at
        // 500. "every probe fails" relies on just that and has no case here.
        switch (what)
        {
            case "open network":
                Open();
                break;
            case "captive portal by its text":
                // Status 200 alone is no pass: neither body holds the success text, and the second
                // probe should have sent 204.
                _server.Answer(Page, 200, "<html>Please sign in to the hotel Wi-Fi</html>");
                _server.Answer(NoContent, 200, "login");
                break;
            case "captive portal by a redirect":
                _server.Answer(Page, 302, location: "http://portal.invalid/login");
                break;
            case "captive portal by a permanent redirect of the second probe":
                _server.Answer(NoContent, 301, location: "http://portal.invalid/");
                break;
            case "only the home page answers, with a huge page":
                // 3,145,728 characters, to show that a very large body still counts as an answer.
                _server.Answer(Home, 200, new string('w', 3 * 1024 * 1024), "text/html");
                break;
            case "both captive probes fail, the trace answers":
                _server.Answer(Trace, 200, "fl=1\nh=local\n");
                break;
            case "only the no-content check passes the portal test":
                _server.Answer(NoContent, 204);
                break;
            case "the first probe hangs, the second answers 204":
                _server.Answer(Page, 200, "Success");
                // This probe never answers, so the checker's 3 second time-out has to end it; the
                // 20 seconds RunOneCheck allows leave room for that.
                _server.Hang(NoContent);
                _server.Answer(Check, 204);
                break;
            case "no network at all":
                NetworkReachability.Override = false;
                break;
        }

        var checker = Watchdog(loop: false);
        Assert.Equal(access, RunOneCheck(checker));
        string expected = line.Replace("{base}", _server.Base, StringComparison.Ordinal).Replace("{other}", _server.OtherBase, StringComparison.Ordinal);
        Assert.True(_host.LogSink.Contains(expected), $"{what}: {expected}\n{string.Join("\n", _host.LogSink.Messages)}");
        // The no-content path is left out of this sum because the portal test asks it as well.
        if (!mainTried)
        {
            Assert.Equal(0, _server.Hits(Check) + _server.Hits(Trace) + _server.Hits(Home));
        }

        if (what == "captive portal by a redirect")
        {
            Assert.Equal(0, _server.Hits(NoContent)); // no further probe after a redirect
        }

        if (what == "the first probe hangs, the second answers 204")
        {
            // Exactly one failure: the hanging probe is given up, the next one answers 204 and the
            // search stops there.
            Assert.Equal(1, _host.LogSink.Messages.Count(m => m.StartsWith("❌ Failed to reach", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void Enough_failed_checks_in_a_row_pause_and_a_passing_retry_resumes()
    {
        var checker = Watchdog(required: 3);
        // Neither 2 nor 0.3 is a value the checker writes, so the later 0 and 1 are plainly its
        // own. Resuming sets both to 1 and does not bring back what was there before.
        Clock.TimeScale = 2;
        PlatformSettings.MasterVolume = 0.3f;
        Assert.True(_host.Until(() => checker.failureCount == 2, realSeconds: 30));
        Assert.Equal(2f, Clock.TimeScale); // two failures are not enough
        Assert.True(_host.Until(() => !checker.isConnected, realSeconds: 30));
        Assert.Equal((0f, 0f, true), (Clock.TimeScale, PlatformSettings.MasterVolume, checker.noInternetPanel!.ActiveSelf));
        Assert.True(_host.LogSink.Contains("❌ No real internet access. Failure count: 3/3"));
        Assert.True(_host.LogSink.Contains("📱 Network connected but no internet package or captive portal. Game paused."));

        // Paused: the loop's wait never runs out, so nothing more is asked.
        int asked = _server.Hits(Page);
        // The condition is never met, so this only runs the host for one real second, twice the
        // 0.5 check interval.
        _host.Until(() => false, realSeconds: 1);
        Assert.Equal(asked, _server.Hits(Page));

        Open();
        var retry = FindButton(checker.noInternetPanel!, "retry");
        // Pressing the real button also tests that the panel builder wired it to the checker.
        Assert.True(retry.Press());
        Assert.True(_host.Until(() => checker.isConnected));
        Assert.Equal((1f, 1f, false, 0), (Clock.TimeScale, PlatformSettings.MasterVolume, checker.noInternetPanel.ActiveSelf, checker.failureCount));
        var lines = _host.LogSink.Messages.ToList();
        // The resume line must come directly before the retry line, with nothing logged between
        // them.
        Assert.Equal(lines.IndexOf("🎮 Game resumed - Internet available") + 1, lines.IndexOf("✅ Retry successful! Internet package is active."));
    }

    [Fact]
    public void A_single_failure_between_passes_never_pauses()
    {
        Open();
        // The limit is 2 by default, so the one failure below stays under it.
        var checker = Watchdog();
        // Waits for a first pass, so that the failure really falls between two passes.
        Assert.True(_host.Until(() => _host.LogSink.Contains("✅ Successfully connected via")));
        _server.Answer(NoContent, 500);
        _server.Answer(Page, 500);
        Assert.True(_host.Until(() => checker.failureCount == 1, realSeconds: 20));
        // Reopened as soon as the count reaches 1, before another periodic check can fail and
        // reach the limit.
        Open();
        Assert.True(_host.Until(() => _host.LogSink.Contains("✅ Real internet access available! Package is active."), realSeconds: 20));
        // A count of 0 shows that a pass clears earlier failures, so only failures in a row add
        // up.
        Assert.Equal((0, true, 1f), (checker.failureCount, checker.isConnected, Clock.TimeScale));
    }

    [Fact]
    public void A_failing_retry_counts_but_never_pauses_and_a_retry_during_a_check_does_nothing()
    {
        var checker = Watchdog(loop: false);
        for (int i = 1; i <= 3; i++)
        {
            checker.OnRetryButtonPressed();
            // Each press waits for its result, since a press made during a running check would be
            // ignored and the count would fall behind.
            Assert.True(_host.Until(() => checker.failureCount == i, realSeconds: 20));
        }

        Assert.True(_host.LogSink.Contains("❌ No active internet package. Failure count: 1"));
        // Three failed retries give only two of these warnings, which fits a limit of 2 reached at
        // the second press.
        Assert.Equal(2, _host.LogSink.Count("⚠️ Still no active internet package. Please subscribe to continue."));
        // The count is past the limit, yet nothing is paused and the panel stays hidden: only the
        // periodic loop pauses.
        Assert.Equal((true, 1f, false), (checker.isConnected, Clock.TimeScale, checker.noInternetPanel!.ActiveSelf));

        checker.isChecking = true; // as while a periodic check runs
        int asked = _server.Hits(Page);
        checker.OnRetryButtonPressed();
        _host.Until(() => false, realSeconds: 0.3);
        Assert.Equal(asked, _server.Hits(Page));
    }

    [Fact]
    public void Without_a_panel_the_failures_are_logged_but_the_game_goes_on()
    {
        var checker = Watchdog(withPanel: false);
        // The count passes the limit of 2 and goes on to 3, so the loop is still checking; with a
        // panel it would have stopped at the pause.
        Assert.True(_host.Until(() => checker.failureCount >= 3, realSeconds: 30));
        Assert.True(_host.LogSink.Contains("❌ No real internet access. Failure count: 2/2"));
        Assert.Equal((1f, 1f), (Clock.TimeScale, PlatformSettings.MasterVolume));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_watchdog_is_installed_only_when_the_settings_ask_for_it(bool enabled)
    {
        GameSettings.Current.InternetWatchdog = enabled;
        GameServices.Install();
        // Inactive objects are searched too, so null means the checker was not installed at all,
        // not merely switched off.
        Assert.Equal(enabled, _host.World.FindFirst<InternetChecker>(includeInactive: true) != null);
    }

    /// <summary>
    /// Searches inactive children as well, so a hidden panel works too; Single throws if the name
    /// is missing or used twice.
    /// </summary>
    private static Button FindButton(SceneObject panel, string name)
    {
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.Owner.Name == name);
    }
}
