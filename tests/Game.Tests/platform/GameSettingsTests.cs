/*
 * Checks how GameSettings takes its values from the settings file in a data folder and from single
 * command-line options. The file tests put content at one path in a TempFolder, call Load, and
 * compare the returned settings, the lines in the HeadlessHost's log and what is left on disk. The
 * option tests need no folder: they call TryApply on a new instance and look at its result, the
 * problem text and the properties. Load may return before a first file has been written, so
 * FinishWrites must run before a test reads that file back.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using BusGame.Engine.Core;
using BusGame.Platform;

namespace BusGame.Game.Tests.Platform;

public class GameSettingsTests
{
    [Fact]
    public void The_file_is_read_a_missing_one_is_written_and_a_malformed_one_is_left_alone()
    {
        // Disposal runs in reverse order, so the host goes first and the folder last. The folder
        // waits for pending writes before it deletes itself.
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        string path = folder.File(GameSettings.FileName);

        Assert.Equal("com.studio.busgame", GameSettings.Load(folder.Path).AppIdentifier);
        // Load has already returned the defaults, but the new file may still be on its way.
        // Without this wait the read below could find no file.
        GameSettings.FinishWrites();
        // The expected text is serialized from a new instance, so a new setting with a default
        // needs no edit here. The format is pinned: indented, camelCase names, enums as camelCase
        // words and one newline at the end.
        Assert.Equal(JsonSerializer.Serialize(new GameSettings(), new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase, Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) } }) + "\n",
            File.ReadAllText(path));

        // Good entries sit beside two that are refused: a probability of 7 and an empty storeHost.
        // Each of those falls back to its own default while its neighbours keep the file's values.
        File.WriteAllText(path, """{ "adFill": "never", "rewardedSeconds": 2.5, "appIdentifier": "org.test.bus", "adFillProbability": 7, "internetWatchdog": true, "remoteConfigUrl": "https://cdn.test/c.json", "storeHost": "", "shadows": "blobs" }""");
        var read = GameSettings.Load(folder.Path);
        Assert.Equal((AdFillMode.Never, 2.5, "org.test.bus"), (read.AdFill, read.RewardedSeconds, read.AppIdentifier));
        Assert.Equal((true, "https://cdn.test/c.json", new GameSettings().StoreHost), (read.InternetWatchdog, read.RemoteConfigUrl, read.StoreHost));
        Assert.Equal(new GameSettings().AdFillProbability, read.AdFillProbability);
        // The default is checked to be Auto as well, so Blobs can only have come from the file.
        Assert.Equal((ShadowQuality.Blobs, ShadowQuality.Auto), (read.Shadows, new GameSettings().Shadows));
        Assert.True(host.LogSink.Contains("adFillProbability 7 is not between 0 and 1"));

        // The text stops where a value is due, so the document as a whole does not parse. Its
        // adFill comes before the break, and the Always below shows that nothing read up to there
        // is kept.
        const string broken = """{ "adFill": "never", "rewardedSeconds": """;
        File.WriteAllText(path, broken);
        var fallback = GameSettings.Load(folder.Path);
        Assert.Equal(AdFillMode.Always, fallback.AdFill);
        Assert.Equal(broken, File.ReadAllText(path));
        Assert.Single(host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The content is the file's text, except for the words "folder" and "huge", which pick a
    /// special set-up in the switch. An adFill given as a number is refused here, so the file has
    /// to name the mode.
    /// </summary>
    [Theory]
    [InlineData("""{ "adFill": 7 }""", "adFill")]
    [InlineData("""{ "adFill": 1 }""", "adFill")]
    [InlineData("""{ "internetWatchdog": "yes" }""", "internetWatchdog")]
    [InlineData("""{ "shadows": "soft" }""", "shadows")]
    [InlineData("folder", "is a folder")]
    [InlineData("huge", "more than the 65536 bytes")]
    public void A_settings_file_that_is_not_the_games_is_reported_and_the_defaults_are_used(string content, string reported)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        string path = folder.File(GameSettings.FileName);
        switch (content)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "huge":
                // Valid JSON, 50 MB of it: only the first 64 KiB are ever read.
                using (var file = File.CreateText(path))
                {
                    file.Write("{ \"appIdentifier\": \"");
                    // This makes 52,428,800 characters, 800 times the limit of 65,536 bytes that
                    // the warning names.
                    file.Write(new string('a', 50 * 1024 * 1024));
                    file.Write("\" }");
                }

                break;
            default:
                File.WriteAllText(path, content);
                break;
        }

        var settings = GameSettings.Load(folder.Path);
        // The identifier is compared too, because the huge file sets one: a run of the letter a
        // must not get through.
        Assert.Equal((AdFillMode.Always, "com.studio.busgame"), (settings.AdFill, settings.AppIdentifier));
        // Assert.Single with a condition fails on two matches as well as on none, so the problem
        // has to be reported exactly once.
        Assert.Single(host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(reported, StringComparison.Ordinal));
        Assert.True(content == "folder" ? Directory.Exists(path) : File.Exists(path), "the file is left as it is");
    }

    /// <summary>
    /// A probability of 0.8 is the default. Rows that name a mode leave it alone, rows with a
    /// number from 0 to 1 replace it and select Probability, and refused rows change neither
    /// property.
    /// </summary>
    [Theory]
    [InlineData("ad-fill", "never", true, AdFillMode.Never, 0.8)]
    [InlineData("ad-fill", "ALWAYS", true, AdFillMode.Always, 0.8)]
    [InlineData("ad-fill", "0.25", true, AdFillMode.Probability, 0.25)]
    [InlineData("ad-fill", "0", true, AdFillMode.Probability, 0.0)] // numbers are probabilities, never the modes' positions
    [InlineData("ad-fill", "1", true, AdFillMode.Probability, 1.0)]
    [InlineData("ad-fill", "-1", false, AdFillMode.Always, 0.8)]
    [InlineData("ad-fill", "probability", false, AdFillMode.Always, 0.8)]
    [InlineData("ad-fill", "always,never", false, AdFillMode.Always, 0.8)]
    [InlineData("ad-fill", "1.5", false, AdFillMode.Always, 0.8)]
    [InlineData("ad-fill", "sometimes", false, AdFillMode.Always, 0.8)]
    [InlineData("window-size", "800x600", false, AdFillMode.Always, 0.8)]
    public void Command_line_options_override_the_ad_fill(string option, string value, bool applied, AdFillMode fill, double probability)
    {
        var settings = new GameSettings();
        Assert.Equal(applied, settings.TryApply(option, value, out string problem));
        Assert.Equal((fill, probability), (settings.AdFill, settings.AdFillProbability));
        // A problem text is due only when the option is known and its value is bad. With ad-fill
        // 1.5 both halves are true and there is a text; window-size is not in OptionNames, so it
        // returns false with an empty text.
        Assert.Equal(!applied && GameSettings.OptionNames.Contains(option), problem.Length > 0);
    }

    [Fact]
    public void Durations_from_the_command_line_must_be_numbers_of_seconds()
    {
        var settings = new GameSettings();
        Assert.True(settings.TryApply("rewarded-seconds", "1.5", out _));
        Assert.True(settings.TryApply("interstitial-close-delay", "0", out _));
        // Zero was accepted above, but a negative duration is not. The refusal must leave the 1.5
        // set earlier, which the last assertion checks.
        Assert.False(settings.TryApply("rewarded-seconds", "-3", out string problem));
        Assert.Contains("--rewarded-seconds", problem, StringComparison.Ordinal);
        Assert.Equal((1.5, 0.0), (settings.RewardedSeconds, settings.InterstitialCloseDelaySeconds));
    }

    /// <summary>
    /// The hour may have one digit but the minutes need two, so 7:05 passes and 7:5 does not. A
    /// weather is matched by name whatever its case, and a number is refused.
    /// </summary>
    [Theory]
    [InlineData("clock", "07:00", true)]
    [InlineData("clock", "7:05", true)]
    [InlineData("clock", "23:59", true)]
    [InlineData("clock", "24:00", false)]
    [InlineData("clock", "12:60", false)]
    [InlineData("clock", "7:5", false)]
    [InlineData("clock", "noon", false)]
    [InlineData("weather", "rain", true)]
    [InlineData("weather", "DRY", true)]
    [InlineData("weather", "1", false)]
    [InlineData("weather", "snow", false)]
    public void The_clock_and_weather_options_take_a_time_of_day_and_a_weather_by_name(string option, string value, bool applied)
    {
        var settings = new GameSettings();
        Assert.Equal(applied, settings.TryApply(option, value, out string problem));
        Assert.Equal(applied, problem.Length == 0);
        if (!applied)
        {
            Assert.StartsWith($"--{option} takes ", problem, StringComparison.Ordinal);
            // Null and Random are what a new instance starts with, so a refused value has changed
            // nothing.
            Assert.Equal((null, WeatherMode.Random), (settings.Clock, settings.Weather));
        }
    }

    [Fact]
    public void A_set_clock_pins_the_device_clock_to_that_time_today_and_a_bad_one_in_the_file_is_dropped()
    {
        using var host = new HeadlessHost();
        var settings = new GameSettings();
        Assert.True(settings.TryApply("clock", "19:30", out _));
        // DeviceClock is static and shared by the whole process; this call carries the parsed time
        // over to it. Only hour and minute are compared afterwards.
        settings.PinDeviceClock();
        Assert.Equal((19, 30), (DeviceClock.Now.Hour, DeviceClock.Now.Minute));

        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, GameSettings.FileName), "{ \"clock\": \"25:00\", \"weather\": \"rain\" }");
        var loaded = GameSettings.Load(folder.Path);
        // The bad clock is dropped alone: the weather from the same file still counts.
        Assert.Equal((null, WeatherMode.Rain), (loaded.Clock, loaded.Weather));
        Assert.Contains(host.LogSink.Lines, l => l.Message.Contains("clock '25:00'", StringComparison.Ordinal));
    }
}
