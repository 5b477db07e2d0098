using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using System.Text.Json;
using System.Text.Json.Nodes;
using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>
/// The player's settings file, <see cref="FileName"/> in the data folder, and the command-line options that
/// override it for one run. A malformed file is reported and left as it is; the defaults are used instead.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>The most of the file that is read: the settings take a few hundred bytes, so anything larger is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Names only: a number would be read as whichever mode happens to have that position.
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        TypeInfoResolver = GameSettingsJsonContext.Default,
    };

    private static readonly WorldLocal<StrongBox<GameSettings>> Own = new(static () => new(new GameSettings()));

    /// <summary>The settings of this run (defaults until the game loads the file); each world has its own.</summary>
    public static GameSettings Current
    {
        get => Own.Value.Value!;
        set => Own.Value.Value = value;
    }

    /// <summary>What the player chose on the settings panel; the one part of the file the game writes.</summary>
    public PlayerSettings Player { get; set; } = new();

    /// <summary>The file these settings came from, or null when they are not kept in one (tests, a folder of that name).</summary>
    [JsonIgnore]
    public string? FilePath { get; private set; }

    // The file could not be read: it is moved aside, never overwritten, before the player's choices are first written.
    [JsonIgnore]
    private bool _fileUnreadable;

    // The defaults file being written for a missing one, and every such write not yet waited for.
    private static readonly List<Task> PendingWrites = new();
    private Task? _defaultsWrite;

    public AdFillMode AdFill { get; set; } = AdFillMode.Always;

    /// <summary>Chance of a fill, 0 to 1, when <see cref="AdFill"/> is <see cref="AdFillMode.Probability"/>.</summary>
    public double AdFillProbability { get; set; } = 0.8;

    /// <summary>Real seconds a rewarded advertisement runs before it pays.</summary>
    public double RewardedSeconds { get; set; } = 5;

    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public double InterstitialCloseDelaySeconds { get; set; } = 2;

    public string AppIdentifier { get; set; } = "com.studio.busgame";

    /// <summary>The time of day the game starts at, "HH:MM" (it runs on from there); null for the real local time.</summary>
    public string? Clock { get; set; }

    public WeatherMode Weather { get; set; } = WeatherMode.Random;

    /// <summary>Shadows in the window; <see cref="ShadowQuality.Sun"/> falls back to blobs where the GPU has no depth framebuffer.</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.Auto;

    /// <summary>How busy the streets are, from 0 (no traffic) to 1 (the most the town takes).</summary>
    public float TrafficDensity { get; set; } = 0.5f;

    public string StoreUrl { get; set; } = "https://games.example.com/busgame";

    public string PrivacyUrl { get; set; } = "https://games.example.com/busgame/privacy";

    public string MoreGamesUrl { get; set; } = "https://games.example.com/";

    /// <summary>Where the remote configuration document is fetched from (http or https); empty fetches nothing.</summary>
    public string RemoteConfigUrl { get; set; } = string.Empty;

    /// <summary>Scheme and host of the store whose page the update panel opens.</summary>
    public string StoreHost { get; set; } = "https://store.example.com";

    /// <summary>The connectivity watchdog pauses the game without real internet access; off, so the game plays offline.</summary>
    public bool InternetWatchdog { get; set; }

    /// <summary>Scheme and host of the captive-portal detection page (it answers "Success" on an open network).</summary>
    public string CaptivePageProbe { get; set; } = "https://captive.apple.com";

    /// <summary>The domain whose URLs get the detection page's text test.</summary>
    public string CaptivePageDomain { get; set; } = "apple.com";

    /// <summary>Scheme and host of the endpoint that answers 204 on an open network (also the first main probe).</summary>
    public string NoContentProbe { get; set; } = "https://connectivitycheck.gstatic.com";

    /// <summary>The domain whose URLs get the 204 test.</summary>
    public string NoContentDomain { get; set; } = "gstatic.com";

    /// <summary>A public connectivity-check endpoint, asked at its root.</summary>
    public string ConnectivityProbe { get; set; } = "https://www.msftconnecttest.com";

    /// <summary>A content-delivery network whose trace page is asked.</summary>
    public string TraceProbe { get; set; } = "https://www.cloudflare.com";

    /// <summary>The home page of a large public web site.</summary>
    public string HomePageProbe { get; set; } = "https://www.wikipedia.org";

    /// <summary>Reads the file in the data folder; a missing file is written with the defaults so players can find it.</summary>
    public static GameSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (Directory.Exists(path))
        {
            Log.Warning($"'{path}' is a folder, not a settings file; using the default settings.");
            return new GameSettings();
        }

        if (!File.Exists(path))
        {
            // Written on a worker from a copy of its own: working out the file's serialisation cost a first launch a
            // tenth of a second before anything could be built, and nothing reads the file back in this run (the
            // player's choices wait for it before they are written over it; the game waits for it at exit).
            var defaults = new GameSettings { FilePath = path };
            var write = Task.Run(() => WriteDefaults(path));
            defaults._defaultsWrite = write;
            lock (PendingWrites)
            {
                PendingWrites.RemoveAll(static t => t.IsCompleted);
                PendingWrites.Add(write);
            }

            return defaults;
        }

        try
        {
            var settings = JsonSerializer.Deserialize<GameSettings>(ReadCapped(path), Json)
                ?? throw new JsonException("the file holds null");
            settings.Sanitise(path);
            settings.FilePath = path;
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The settings file '{path}' could not be read ({e.Message}); using the default settings and leaving the file as it is.");
            return new GameSettings { FilePath = path, _fileUnreadable = true };
        }
    }

    /// <summary>Waits until every defaults file started by <see cref="Load"/> has been written (or has failed to be).</summary>
    public static void FinishWrites()
    {
        Task[] pending;
        lock (PendingWrites)
        {
            pending = PendingWrites.ToArray();
            PendingWrites.Clear();
        }

        Task.WaitAll(pending);
    }

    private static void WriteDefaults(string path)
    {
        // Written beside and renamed: a full disk leaves no half-written file to complain about at every launch.
        string next = path + ".new";
        try
        {
            File.WriteAllText(next, JsonSerializer.Serialize(new GameSettings(), Json) + "\n");
            File.Move(next, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unwritable data folder is reported once by the progress store.
            try
            {
                File.Delete(next);
            }
            catch (Exception leftover) when (leftover is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// Applies one command-line option (without its leading dashes) if it is a setting: ad-fill (always, never or a
    /// probability 0..1), rewarded-seconds, interstitial-close-delay, app-id. False with a reason when the value is bad;
    /// false with an empty reason when the option is not a setting.
    /// </summary>
    public bool TryApply(string option, string value, out string problem)
    {
        problem = string.Empty;
        switch (option)
        {
            case "ad-fill":
                // A number is always a probability ("0" never fills, "1" always does); only the two words are modes.
                if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double p))
                {
                    if (p is >= 0 and <= 1)
                    {
                        AdFill = AdFillMode.Probability;
                        AdFillProbability = p;
                        return true;
                    }
                }
                else if (value.Equals("always", StringComparison.OrdinalIgnoreCase) || value.Equals("never", StringComparison.OrdinalIgnoreCase))
                {
                    AdFill = value.Equals("always", StringComparison.OrdinalIgnoreCase) ? AdFillMode.Always : AdFillMode.Never;
                    return true;
                }

                problem = $"--ad-fill takes always, never or a probability from 0 to 1, not '{value}'";
                return false;
            case "rewarded-seconds":
                return TrySeconds(value, option, out problem, s => RewardedSeconds = s);
            case "interstitial-close-delay":
                return TrySeconds(value, option, out problem, s => InterstitialCloseDelaySeconds = s);
            case "clock":
                if (!TryTimeOfDay(value, out _))
                {
                    problem = $"--clock takes a time of day HH:MM from 00:00 to 23:59, not '{value}'";
                    return false;
                }

                Clock = value;
                return true;
            case "weather":
                if (!Enum.TryParse(value, ignoreCase: true, out WeatherMode mode) || !Enum.IsDefined(mode) || int.TryParse(value, out _))
                {
                    problem = $"--weather takes random, rain or dry, not '{value}'";
                    return false;
                }

                Weather = mode;
                return true;
            case "app-id":
                if (string.IsNullOrWhiteSpace(value))
                {
                    problem = "--app-id needs a value";
                    return false;
                }

                AppIdentifier = value;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Names of the options <see cref="TryApply"/> understands, for the command line's help.</summary>
    public static IReadOnlyList<string> OptionNames { get; } = new[] { "ad-fill", "rewarded-seconds", "interstitial-close-delay", "app-id", "clock", "weather" };

    /// <summary>
    /// Writes <see cref="Player"/> into the file's "player" section, leaving every other entry as the player wrote it
    /// (and this run's command-line overrides out of it). A file that could not be read is first moved aside with a
    /// log line. False, with a log line, when the file cannot be written.
    /// </summary>
    public bool SavePlayer()
    {
        _defaultsWrite?.Wait();
        if (FilePath is not { } path || Directory.Exists(path))
        {
            return false;
        }

        try
        {
            JsonObject document;
            if (_fileUnreadable && File.Exists(path))
            {
                string aside = path + "." + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + ".unreadable";
                File.Move(path, aside);
                Log.Warning($"The unreadable settings file was kept as '{aside}'; '{path}' now holds the defaults and your new choices.");
                document = (JsonObject)JsonSerializer.SerializeToNode(new GameSettings(), Json)!;
            }
            else
            {
                document = File.Exists(path) && JsonNode.Parse(ReadCapped(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) is JsonObject read
                    ? read
                    : (JsonObject)JsonSerializer.SerializeToNode(new GameSettings(), Json)!;
            }

            _fileUnreadable = false;
            document["player"] = JsonSerializer.SerializeToNode(Player, Json);
            string next = path + ".new";
            File.WriteAllText(next, document.ToJsonString(Json) + "\n");
            File.Move(next, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Your settings could not be written to '{path}' ({e.Message}); they hold until the game closes.");
            return false;
        }
    }

    /// <summary>Sets the device clock to <see cref="Clock"/> today, when it is set; otherwise the clock keeps the real local time.</summary>
    public void PinDeviceClock()
    {
        if (Clock != null && TryTimeOfDay(Clock, out var time))
        {
            DeviceClock.Set(DateTime.Today + time.ToTimeSpan());
        }
    }

    private static bool TryTimeOfDay(string value, out TimeOnly time) =>
        TimeOnly.TryParseExact(value, new[] { "H:mm", "HH:mm" }, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    private static string ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxFileBytes)
        {
            throw new IOException($"it is {stream.Length} bytes, more than the {MaxFileBytes} bytes a settings file can take");
        }

        var buffer = new byte[MaxFileBytes + 1];
        int read = 0;
        for (int n; read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0;)
        {
            read += n;
        }

        if (read > MaxFileBytes)
        {
            throw new IOException($"it holds more than the {MaxFileBytes} bytes a settings file can take");
        }

        int start = read >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0; // a byte-order mark
        return System.Text.Encoding.UTF8.GetString(buffer, start, read - start);
    }

    private static bool TrySeconds(string value, string option, out string problem, Action<double> set)
    {
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s is >= 0 and <= 600)
        {
            set(s);
            problem = string.Empty;
            return true;
        }

        problem = $"--{option} takes a number of seconds from 0 to 600, not '{value}'";
        return false;
    }

    private void Sanitise(string path)
    {
        var defaults = new GameSettings();
        if (!double.IsFinite(AdFillProbability) || AdFillProbability is < 0 or > 1)
        {
            Log.Warning($"{path}: adFillProbability {AdFillProbability} is not between 0 and 1; using {defaults.AdFillProbability}.");
            AdFillProbability = defaults.AdFillProbability;
        }

        if (!double.IsFinite(RewardedSeconds) || RewardedSeconds < 0)
        {
            Log.Warning($"{path}: rewardedSeconds {RewardedSeconds} is not a duration; using {defaults.RewardedSeconds}.");
            RewardedSeconds = defaults.RewardedSeconds;
        }

        if (!double.IsFinite(InterstitialCloseDelaySeconds) || InterstitialCloseDelaySeconds < 0)
        {
            Log.Warning($"{path}: interstitialCloseDelaySeconds {InterstitialCloseDelaySeconds} is not a duration; using {defaults.InterstitialCloseDelaySeconds}.");
            InterstitialCloseDelaySeconds = defaults.InterstitialCloseDelaySeconds;
        }

        if (Clock != null && !TryTimeOfDay(Clock, out _))
        {
            Log.Warning($"{path}: clock '{Clock}' is not a time of day HH:MM; using the real local time.");
            Clock = null;
        }

        if (!float.IsFinite(TrafficDensity) || TrafficDensity is < 0 or > 1)
        {
            Log.Warning($"{path}: trafficDensity {TrafficDensity} is not between 0 and 1; using {defaults.TrafficDensity}.");
            TrafficDensity = defaults.TrafficDensity;
        }

        Player ??= new PlayerSettings();
        Player.Sanitise(path);
        AppIdentifier = string.IsNullOrWhiteSpace(AppIdentifier) ? defaults.AppIdentifier : AppIdentifier;
        StoreUrl ??= defaults.StoreUrl;
        PrivacyUrl ??= defaults.PrivacyUrl;
        MoreGamesUrl ??= defaults.MoreGamesUrl;
        RemoteConfigUrl ??= defaults.RemoteConfigUrl;
        StoreHost = string.IsNullOrWhiteSpace(StoreHost) ? defaults.StoreHost : StoreHost;
        CaptivePageProbe ??= defaults.CaptivePageProbe;
        CaptivePageDomain ??= defaults.CaptivePageDomain;
        NoContentProbe ??= defaults.NoContentProbe;
        NoContentDomain ??= defaults.NoContentDomain;
        ConnectivityProbe ??= defaults.ConnectivityProbe;
        TraceProbe ??= defaults.TraceProbe;
        HomePageProbe ??= defaults.HomePageProbe;
    }
}
