/*
 * Tests RemoteConfigHandler with real HTTP fetches of a JSON document from LocalWebServer. Start
 * sets the document's address, creates an AdService in the wanted debug mode and adds the handler.
 * Each test then registers keys or starts the initialisation and steps frames with Until, because
 * a fetch finishes on another thread. Results are read from the log, the handler's static events,
 * the server's hit count and the shared RemoteConfigService.DefaultInstance.
 */
using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.Services;

namespace BusGame.Game.Tests.Services;

public sealed class RemoteConfigHandlerTests : IDisposable
{
    private const string Doc = "/config.json";
    private readonly LocalWebServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The address and the debug mode are set before the handler exists, so they hold from its
    /// first frame; a null url means the local server's document. The caller must dispose the host.
    /// </summary>
    private (HeadlessHost Host, RemoteConfigHandler Handler, AdService Ads) Start(bool debug = true, string? url = null)
    {
        var host = new HeadlessHost();
        GameSettings.Current.RemoteConfigUrl = url ?? _server.Base + Doc;
        var ads = AdService.Create();
        ads.DebugMode = debug;
        var handler = new SceneObject("handler").AddComponent<RemoteConfigHandler>();
        host.Step();
        return (host, handler, ads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_entry_that_does_not_parse_is_skipped_and_the_next_still_registers(bool debug)
    {
        _server.AnswerJson(Doc, "{}");
        var (host, handler, _) = Start(debug);
        using var _ = host;
        // One bad field is enough to drop an entry: price has a good value and a bad default, flag
        // a bad value and a good default. Only lives parses in both, and the last entry has a type
        // the handler does not know.
        handler.RemoteData = new[]
        {
            new remoteData { key = "price", value = "12", defaultvalue = "twelve", valueType = remoteData.Type.Number },
            new remoteData { key = "flag", value = "yes", defaultvalue = "false", valueType = remoteData.Type.Bool },
            new remoteData { key = "lives", value = "3", defaultvalue = "5", valueType = remoteData.Type.Number },
            new remoteData { key = "odd", value = "x", valueType = (remoteData.Type)7 },
        };
        handler.LoadManual_RemoteData();

        Assert.Equal(debug, host.LogSink.Contains("Value is not a valid number at price"));
        Assert.Equal(debug, host.LogSink.Contains("Value is not a valid Boolean at flag"));
        Assert.Equal(1, host.LogSink.Count("Processed value: 12")); // in any mode
        // Unlike the two parse messages above, this error is expected with debug mode on or off.
        Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message == "Unknown value type.");
        var keys = RemoteConfigService.DefaultInstance.Keys;
        Assert.Contains("lives", keys);
        Assert.DoesNotContain("price", keys);
        Assert.DoesNotContain("flag", keys);
        // The service holds the entry's default, 5, and not its value, 3. The served document is
        // empty, so nothing fetched replaces it.
        Assert.Equal(5, RemoteConfigService.DefaultInstance.GetValue("lives").DoubleValue);
        if (debug)
        {
            Assert.True(host.Until(() => host.LogSink.Contains("Key added to Remote Config: lives")));
        }
    }

    [Fact]
    public void A_known_key_answers_the_services_value_and_starts_no_fetch()
    {
        _server.AnswerJson(Doc, "{\"greeting\": \"from the server\"}");
        var (host, handler, _) = Start();
        using var _ = host;
        // The key is not known yet, so the caller gets its own value back at once while the fetch
        // goes on. After the key was added, the same call below returns the server's text instead.
        Assert.Equal("passed in", handler.AddOrUpdateKey("greeting", "passed in", "default"));
        Assert.True(host.Until(() => host.LogSink.Contains("Key added to Remote Config: greeting")));
        int fetches = _server.Hits(Doc);

        Assert.Equal("from the server", handler.AddOrUpdateKey("greeting", "passed in", "default"));
        Assert.True(host.LogSink.Contains("Already have this key: greeting"));
        Assert.Equal(0, handler.AddOrUpdateKey_Number("greeting", 1, 2)); // text that is no number reads 0
        // Gives an unwanted fetch time to reach the server before the hits are compared.
        host.Until(() => false, realSeconds: 0.3);
        Assert.Equal(fetches, _server.Hits(Doc));
    }

    [Fact]
    public void One_pass_initialises_and_a_second_call_stops_after_the_dependency_check()
    {
        _server.AnswerJson(Doc, "{\"a\": true}");
        var (host, handler, _) = Start();
        using var _ = host;
        int updated = 0;
        // Subscribed before the initialisation starts, so that its one event is counted.
        RemoteConfigHandler.RemoteConfigUpdated += () => updated++;
        handler.InitializeRemoteConfig(new Dictionary<string, object> { ["a"] = false });
        Assert.True(host.Until(() => handler.initialized));
        Assert.Equal(1, updated);
        Assert.True(host.LogSink.Contains("Fetching data..."));
        Assert.True(host.LogSink.Contains("Fetch completed successfully!"));
        Assert.True(host.LogSink.Contains("Remote data loaded and ready (last fetch time "));
        Assert.True(RemoteConfigService.DefaultInstance.GetValue("a").BooleanValue);
        int fetches = _server.Hits(Doc);

        // The handler is already initialised, so this call must neither fetch nor raise the event
        // again; the frames stepped next give a stray request time to show up.
        handler.InitializeRemoteConfig(handler.dict);
        host.Until(() => false, realSeconds: 0.3);
        Assert.Equal(fetches, _server.Hits(Doc));
        Assert.Equal(1, updated);
    }

    [Fact]
    public void A_failed_fetch_raises_the_failure_event_and_activates_nothing()
    {
        _server.Answer(Doc, 503);
        var (host, handler, _) = Start();
        using var _ = host;
        int failed = 0, updated = 0;
        RemoteConfigHandler.RemoteConfigureFailed += () => failed++;
        RemoteConfigHandler.RemoteConfigUpdated += () => updated++;
        handler.InitializeRemoteConfig(new Dictionary<string, object> { ["a"] = "kept" });
        Assert.True(host.Until(() => host.LogSink.Contains("****************Fetch failed for unknown reason*********")));
        Assert.True(host.LogSink.Contains("Fetch encountered an error."));
        Assert.Equal((1, 0), (failed, updated));
        // The default passed in is registered before the fetch, so it stays readable after the
        // 503.
        Assert.Equal("kept", RemoteConfigService.DefaultInstance.GetValue("a").StringValue);
    }

    [Fact]
    public void The_advertisement_service_registers_its_unit_identifiers_and_takes_the_fetched_ones()
    {
        _server.AnswerJson(Doc, "{\"rewarded_unit_id\": \"unit-from-server\"}");
        // Debug mode is off for the last check, that no status lines appear. For the same reason
        // the wait below watches handler.initialized and not a log line.
        var (host, handler, ads) = Start(debug: false);
        using var _ = host;
        string before = ads.UnitIds["banner_unit_id"];
        handler.RegisterAdService(ads);
        Assert.True(AdService.RemoteDefaultsFilled);
        Assert.True(host.Until(() => handler.initialized));
        // The document names just the rewarded unit, so that one changes while the banner unit
        // keeps the identifier read before registering.
        Assert.Equal("unit-from-server", ads.UnitIds["rewarded_unit_id"]);
        Assert.Equal(before, ads.UnitIds["banner_unit_id"]);
        Assert.DoesNotContain(host.LogSink.Messages, m => m.StartsWith("Fetch", StringComparison.Ordinal)); // status lines only in debug mode
    }
}
