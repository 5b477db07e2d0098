/*
 * Follows the remote configuration from launch into the game: the fetch, the version gate with its
 * update panel, the advertisement switches and the reading of values; two tests at the end cover
 * the crash log. Launch installs the online services and returns the host, the manager and the
 * advertisement service. Tests then step frames until a log line or the panel shows that the
 * document was dealt with, and compare RemoteConfigManager's static switches, Clock.TimeScale and
 * the panel. One test drives a RemoteConfigService of its own, to tell fetching from activating.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.Services;

namespace BusGame.Game.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    private const string Doc = "/config.json";
    /// <summary>
    /// Contrary to its name, this is the line logged when a fetch did not succeed. Tests wait for
    /// it as the sign that the failure was handled, or check that it is absent when no fetch was
    /// begun.
    /// </summary>
    private const string Fetched = "Remote Config fetch failed or was incomplete. Skipping update check.";
    private readonly LocalWebServer _server = new();

    public void Dispose() => _server.Dispose();

    private static string Version => AppInfo.Version;

    /// <summary>The online services as a launch installs them, with the remote document at <paramref name="url"/>.</summary>
    private static (HeadlessHost Host, RemoteConfigManager Manager, AdService Ads) Launch(string url)
    {
        var host = new HeadlessHost(new SceneRegistry().Add("a", 0, _ => { }));
        host.Load("a");
        // The settings are written after the host is made and before Install, which starts the
        // services that use them. A close delay of 0 lets a test press the interstitial's close
        // button after a single frame.
        GameSettings.Current.RemoteConfigUrl = url;
        GameSettings.Current.InterstitialCloseDelaySeconds = 0;
        AppInfo.Opener = "true"; // a program that opens nothing
        GameServices.Install();
        var manager = host.World.FindFirst<RemoteConfigManager>()!;
        return (host, manager, AdService.Instance!);
    }

    /// <summary>
    /// Compares the eight static switches in this fixed order, which Initial and the arrays in
    /// GateCases must follow. A list of another length fails as well.
    /// </summary>
    private static bool Switches(params bool[] expected) => expected.SequenceEqual(new[]
    {
        RemoteConfigManager.removeAllAds, RemoteConfigManager.removeBannerAds, RemoteConfigManager.enableExtraInterstitial,
        RemoteConfigManager.Disable_App_Open, RemoteConfigManager.showAd_TopLeft, RemoteConfigManager.showAd_TopRight,
        RemoteConfigManager.showAd_TopAdaptive, RemoteConfigManager.Show_App_open_After_Inter,
    });

    /// <summary>
    /// The state before a document is applied: only the top-left and top-right placements are on.
    /// </summary>
    private static readonly bool[] Initial = { false, false, false, false, true, true, false, false };

    /// <summary>
    /// Switches are taken over only if ads_disable_version equals the running version; otherwise
    /// even remove_all_ads is ignored and the panel appears. Removing all ads also forbids app-open
    /// ads, though Disable_App_Open itself stays false. The last row changes six of the eight
    /// switches and leaves out those two, as either would forbid app-open ads. Its mix of 1, true
    /// and the text "false" shows that each form is read as a Boolean.
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool[]> GateCases => new()
    {
        // case, document ({v} the application's version), panel shown, app-open allowed, switches after
        { "no version on the server", "{\"remove_all_ads\": true}", true, true, Initial },
        { "another version", "{\"ads_disable_version\": \"{v}-old\", \"remove_all_ads\": true}", true, true, Initial },
        { "the same version, all ads removed", "{\"ads_disable_version\": \"{v}\", \"remove_all_ads\": true}", false, false, new[] { true, false, false, false, true, true, false, false } },
        { "the same version, app-open off", "{\"ads_disable_version\": \"{v}\", \"Disable_App_Open\": \"TRUE\"}", false, false, new[] { false, false, false, true, true, true, false, false } },
        { "the same version, every switch flipped", "{\"ads_disable_version\": \"{v}\", \"remove_banner_ads\": 1, \"enable_extra_interstitial\": true, \"show_ad_top_left\": false, \"show_ad_top_right\": \"false\", \"show_ad_top_adaptive\": true, \"Show_App_open_After_Inter\": true}", false, true, new[] { false, true, true, false, false, false, true, true } },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void The_version_gate_freezes_the_game_on_another_version_and_sets_the_switches_on_this_one(string what, string document, bool panel, bool appOpen, bool[] switches)
    {
        _server.AnswerJson(Doc, document.Replace("{v}", Version, StringComparison.Ordinal));
        var (host, manager, ads) = Launch(_server.Base + Doc);
        using var _ = host;
        ads.CanShowAppOpen = !appOpen; // so the check visibly sets it
        // The prefix fits both the Enabled and the Disabled line, so the wait does not depend on
        // which result is expected.
        Assert.True(host.Until(() => host.LogSink.Contains("App Open Ads ")), what);

        Assert.Equal(panel, manager.Update_Panel!.ActiveSelf);
        Assert.Equal(panel ? 0f : 1f, Clock.TimeScale);
        Assert.True(Switches(switches), what);
        Assert.Equal(appOpen, ads.CanShowAppOpen);
        Assert.True(host.LogSink.Contains(appOpen ? "App Open Ads Enabled" : "App Open Ads Disabled"));
    }

    /// <summary>
    /// The second column is a keyword of the switch in the test or, through its default branch, the
    /// body itself, sent with status 200. The nested object and the null are therefore valid JSON
    /// that must still be refused.
    /// </summary>
    public static TheoryData<string, string> FailedFetches => new()
    {
        { "refused", "refused" },
        { "HTTP 500", "500" },
        { "not JSON", "<html>maintenance</html>" },
        { "a JSON array", "[1, 2]" },
        { "a nested object", "{\"ads_disable_version\": {\"a\": 1}}" },
        { "null for a value", "{\"remove_all_ads\": null}" },
        { "empty", "" },
        { "huge", "huge" },
        { "garbage", "garbage" },
        { "hangs past the time-out", "hang" },
    };

    [Theory]
    [MemberData(nameof(FailedFetches))]
    public void A_failed_fetch_warns_and_keeps_the_launch_switches_with_no_panel_and_no_check(string what, string answer)
    {
        using var garbage = new GarbageServer();
        string url = _server.Base + Doc;
        switch (answer)
        {
            case "refused":
                url = LocalWebServer.Refused() + Doc;
                break;
            case "500":
                // If this body were read, its missing version would bring up the update panel,
                // which the test expects to stay hidden.
                _server.Answer(Doc, 500, "{\"remove_all_ads\": true}");
                break;
            case "huge":
                // The filler alone has MaxDocumentBytes characters, and the key, quotes and braces
                // add nine more, so the document is just over the limit.
                _server.AnswerJson(Doc, "{\"k\": \"" + new string('x', RemoteConfigService.MaxDocumentBytes) + "\"}");
                break;
            case "garbage":
                url = garbage.Base + Doc;
                break;
            case "hang":
                _server.Hang(Doc);
                break;
            default:
                _server.Answer(Doc, 200, answer, "application/json");
                break;
        }

        var (host, manager, ads) = Launch(url);
        using var _ = host;
        // One second lets the hanging case end well within the ten seconds that Until allows by
        // default.
        RemoteConfigService.DefaultInstance.FetchTimeout = TimeSpan.FromSeconds(1);
        Assert.True(host.Until(() => host.LogSink.Contains(Fetched)), what);
        // The checks below look for things that must not happen, so a few more frames give a
        // wrongly started version check the chance to log or to show the panel.
        host.Step(5);

        Assert.False(manager.Update_Panel!.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(Switches(Initial));
        Assert.False(host.LogSink.Contains("App Open Ads"));
        Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Remote config: fetching", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", "UrlNotConfigured")]
    [InlineData("file:///etc/passwd", "UrlNotHttp")]
    public void Without_an_http_address_nothing_is_fetched_and_the_reason_is_logged(string url, string status)
    {
        var (host, _, _) = Launch(url);
        using var __ = host;
        Assert.True(host.Until(() => host.LogSink.Contains("Remote config init failed")));
        host.Step(3);
        Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message == "Remote config init failed: " + status);
        // Neither the line for a failed fetch nor its warning may appear, because the
        // initialisation ended before a request was made.
        Assert.False(host.LogSink.Contains(Fetched));
        Assert.False(host.LogSink.Contains("Remote config: fetching"));
        Assert.True(Switches(Initial));
    }

    [Fact]
    public void The_no_ads_switch_outranks_the_server()
    {
        _server.AnswerJson(Doc, $"{{\"ads_disable_version\": \"{Version}\", \"remove_all_ads\": false, \"remove_banner_ads\": false, \"Show_App_open_After_Inter\": true}}");
        var (host, _, ads) = Launch(_server.Base + Doc);
        using var _ = host;
        // Called before frames are stepped for the document, which is applied afterwards. Its
        // version matches, so its values would count, yet the two false removals and the app-open
        // switch must lose against this call.
        RemoteConfigManager.ForceAdsOff();
        Assert.True(host.Until(() => host.LogSink.Contains("App Open Ads ")));
        Assert.True(RemoteConfigManager.removeAllAds && RemoteConfigManager.removeBannerAds && !RemoteConfigManager.Show_App_open_After_Inter);
        Assert.False(ads.CanShowAppOpen);
    }

    [Fact]
    public void The_app_open_switch_reaches_the_advertisement_service_whether_fetched_or_set_by_hand()
    {
        _server.AnswerJson(Doc, $"{{\"ads_disable_version\": \"{Version}\", \"Show_App_open_After_Inter\": true}}");
        var (host, _, ads) = Launch(_server.Base + Doc);
        using var _ = host;
        host.Step();
        // The document has not been applied yet, so the service still has the launch value; the
        // line awaited next marks the change.
        Assert.False(ads.ShowAppOpenAfterInterstitial);
        Assert.True(host.Until(() => host.LogSink.Contains("App Open Ads Enabled")));

        ads.ShowInterstitialAd();
        host.Step();
        Assert.True(ads.InterstitialCloseButton.Press());
        Assert.True(ads.IsAppOpenShowing); // an app-open advertisement follows the interstitial
        // Both kinds of advertisement share this button: the first press closed the interstitial,
        // this one closes the app-open advertisement that followed.
        Assert.True(ads.InterstitialCloseButton.Press());

        // Changing the static switch by hand must reach the service too: closing the next
        // interstitial shows nothing further, and the app-open count stays at 1.
        RemoteConfigManager.Show_App_open_After_Inter = false;
        ads.ShowInterstitialAd();
        host.Step();
        Assert.True(ads.InterstitialCloseButton.Press());
        Assert.False(ads.IsInterstitialShowing);
        Assert.Equal(1, ads.AppOpenShown);
    }

    [Fact]
    public void The_update_panel_opens_the_store_page_or_lets_the_player_go_on_later()
    {
        _server.AnswerJson(Doc, "{\"ads_disable_version\": \"9.9.9\"}");
        var (host, manager, _) = Launch(_server.Base + Doc);
        using var _ = host;
        // The store address must be built from these two values: the host's final slash may not be
        // doubled, and the space in the identifier has to become %20.
        GameSettings.Current.StoreHost = "https://store.test/";
        GameSettings.Current.AppIdentifier = "com.studio.bus game";
        Assert.True(host.Until(() => manager.Update_Panel!.ActiveSelf));
        var buttons = new List<Button>();
        manager.Update_Panel!.GetComponentsInChildren(buttons);
        var update = buttons.Single(b => b.Owner.Name == "update");
        var later = buttons.Single(b => b.Owner.Name == "later");

        Assert.True(later.Press());
        Assert.Equal((1f, false), (Clock.TimeScale, manager.Update_Panel.ActiveSelf));
        Assert.Empty(AppInfo.OpenedUrls);

        // Pressing later hid the panel and set the time scale to 1, so the paused state is put
        // back by hand before the other button is tried.
        manager.Update_Panel.SetActive(true);
        Clock.TimeScale = 0;
        Assert.True(update.Press());
        Assert.Equal((1f, false), (Clock.TimeScale, manager.Update_Panel.ActiveSelf));
        Assert.Equal("https://store.test/store/apps/details?id=com.studio.bus%20game", Assert.Single(AppInfo.OpenedUrls));
    }

    [Fact]
    public async Task A_failed_fetch_after_a_good_one_keeps_the_values_that_were_activated()
    {
        using var host = new HeadlessHost();
        // A separate instance, so nothing that the launch installs can activate the fetched
        // values; the test calls each step itself.
        var service = new RemoteConfigService(() => _server.Base + Doc) { FetchTimeout = TimeSpan.FromSeconds(1) };
        await service.SetDefaults(new Dictionary<string, object> { ["n"] = 1, ["s"] = "d" });
        _server.AnswerJson(Doc, "{\"n\": 2.5, \"s\": \"yes\", \"b\": false}");
        await service.Fetch(TimeSpan.Zero);
        Assert.Equal(1, service.GetValue("n").DoubleValue); // not before activation
        Assert.True(await service.Activate());
        Assert.Equal((2.5, "yes", true, false), (service.GetValue("n").DoubleValue, service.GetValue("s").StringValue, service.GetValue("s").BooleanValue, service.GetValue("b").BooleanValue));

        // An array is no valid value, so the whole document is refused and the fetch throws.
        _server.AnswerJson(Doc, "{\"n\": [3]}");
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => service.Fetch(TimeSpan.Zero));
        // There is nothing new to activate after the failure, so this returns false and n stays at
        // 2.5; it does not fall back to the default 1.
        Assert.False(await service.Activate());
        Assert.Equal(2.5, service.GetValue("n").DoubleValue);
        Assert.Equal((RemoteFetchStatus.Failure, RemoteFetchFailureReason.Invalid), (service.Info.LastFetchStatus, service.Info.LastFetchFailureReason));
        // Keys joins defaults and fetched names: b has no default and is known from the first
        // document alone. Sorting keeps the check independent of their order.
        Assert.Equal(new[] { "b", "n", "s" }, service.Keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Text and numbers follow different rules as Booleans: the text "0.25" reads false, while the
    /// number 0.5 reads true and 0.0 false. Text that is no number, such as "Off", reads 0 as a
    /// number and keeps its spelling as text.
    /// </summary>
    [Theory]
    [InlineData("true", true, 0.0, "true")]
    [InlineData("Off", false, 0.0, "Off")]
    [InlineData("1", true, 1.0, "1")]
    [InlineData("0.25", false, 0.25, "0.25")]
    [InlineData(true, true, 1.0, "true")]
    [InlineData(0.5, true, 0.5, "0.5")]
    [InlineData(0.0, false, 0.0, "0")]
    public void Values_read_as_bool_number_and_text(object stored, bool asBool, double asNumber, string asText)
    {
        var v = new RemoteConfigValue(stored);
        Assert.Equal((asBool, asNumber, asText), (v.BooleanValue, v.DoubleValue, v.StringValue));
    }

    [Fact]
    public void An_exception_nobody_catches_ends_the_game_with_its_stack_in_the_crash_log()
    {
        using var folder = new BusGame.Game.Tests.Platform.TempFolder();
        // An exception that nobody catches ends its process, so the crash happens in a child
        // process and not in the test runner. The log is read only after the child has exited.
        using var child = BusGame.Game.Tests.Platform.StoreChild.Start(folder.Path, "crash");
        Assert.True(child.Process.WaitForExit(30_000));
        Assert.NotEqual(0, child.Process.ExitCode);
        string text = File.ReadAllText(Path.Combine(folder.Path, CrashLog.FileName));
        Assert.Contains("fatal System.InvalidOperationException: crash test: nobody caught this", text);
        Assert.Contains("BusGame.StoreChild.Program", text); // the stack
    }

    [Fact]
    public void A_crash_is_written_with_its_stack_to_the_crash_log_and_the_log()
    {
        using var host = new HeadlessHost();
        using var folder = new BusGame.Game.Tests.Platform.TempFolder();
        // Enable names the folder for the crash log, so it has to come before Write.
        CrashLog.Enable(folder.Path);
        // The exception is thrown and caught, not just created, because .NET records the stack
        // only on throwing; the check below looks for this method's name in it.
        Exception thrown;
        try
        {
            throw new InvalidOperationException("the bus fell off the map");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        CrashLog.Write(thrown, fatal: true);
        string text = File.ReadAllText(Path.Combine(folder.Path, CrashLog.FileName));
        Assert.Contains("fatal System.InvalidOperationException: the bus fell off the map", text);
        Assert.Contains(nameof(A_crash_is_written_with_its_stack_to_the_crash_log_and_the_log), text); // the stack
        Assert.True(host.LogSink.Contains("the bus fell off the map"));
    }
}
