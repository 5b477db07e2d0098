using System.Globalization;
using BusGame.Engine.Core;
using BusGame.Platform;

namespace BusGame.Services;

/// <summary>
/// A small registry of remote keys for the advertisement service and for a table set in the scene: it hands their
/// defaults to the remote configuration, fetches and activates, and tells listeners through two class-wide events.
/// Its status lines appear only while the advertisement service is in debug mode.
/// </summary>
public class RemoteConfigHandler : Behaviour
{
    private static readonly WorldLocal<Shared> Own = new(static () => new Shared());

    /// <summary>Keys registered when remote data arrive; set in the scene.</summary>
    public remoteData[] RemoteData = Array.Empty<remoteData>();

    /// <summary>Defaults handed to the service at initialisation; the advertisement service fills it.</summary>
    public Dictionary<string, object> dict = new(StringComparer.Ordinal);

    public bool initialized;

    /// <summary>Raised when fetched data have been activated.</summary>
    public static event Action? RemoteConfigUpdated
    {
        add => Own.Value.Updated += value;
        remove => Own.Value.Updated -= value;
    }

    /// <summary>Raised when a fetch ended in failure.</summary>
    public static event Action? RemoteConfigureFailed
    {
        add => Own.Value.Failed += value;
        remove => Own.Value.Failed -= value;
    }

    /// <summary>The first handler created.</summary>
    public static RemoteConfigHandler? Instance => Own.Value.Instance;

    public RemoteConfigService Service { get; set; } = RemoteConfigService.DefaultInstance;

    /// <summary>Answers the service's value of a key it knows; otherwise registers the default, fetches, and answers <paramref name="value"/>.</summary>
    public string AddOrUpdateKey(string key, string value, object defaultValue)
    {
        if (Service.Keys.Contains(key))
        {
            PrintStatus("Already have this key: " + key);
            return Service.GetValue(key).StringValue;
        }

        Register(key, defaultValue);
        return value;
    }

    public double AddOrUpdateKey_Number(string key, double value, double defaultValue)
    {
        if (Service.Keys.Contains(key))
        {
            return Service.GetValue(key).DoubleValue;
        }

        Register(key, defaultValue);
        return value;
    }

    public bool AddOrUpdateKey_Bool(string key, bool value, bool defaultValue)
    {
        if (Service.Keys.Contains(key))
        {
            return Service.GetValue(key).BooleanValue;
        }

        Register(key, defaultValue);
        return value;
    }

    /// <summary>Registers every entry of <see cref="RemoteData"/>; an entry that does not parse is skipped and the rest go on.</summary>
    public void LoadManual_RemoteData()
    {
        foreach (var entry in RemoteData)
        {
            switch (entry.valueType)
            {
                case remoteData.Type.Bool:
                    if (bool.TryParse(entry.value, out bool b) && bool.TryParse(entry.defaultvalue, out bool bd))
                    {
                        AddOrUpdateKey_Bool(entry.key, b, bd);
                    }
                    else
                    {
                        PrintStatus($"Value is not a valid Boolean at {entry.key}", true);
                    }

                    break;
                case remoteData.Type.Number:
                    if (int.TryParse(entry.value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
                        && int.TryParse(entry.defaultvalue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int nd))
                    {
                        AddOrUpdateKey_Number(entry.key, n, nd);
                    }
                    else
                    {
                        PrintStatus($"Value is not a valid number at {entry.key}", true);
                    }

                    break;
                case remoteData.Type.String:
                    AddOrUpdateKey(entry.key, entry.value, entry.defaultvalue);
                    break;
                default:
                    Log.Error("Unknown value type.");
                    break;
            }

            Log.Info("Processed value: " + entry.value);
        }
    }

    /// <summary>Starts the initialisation once the advertisement service has filled <see cref="dict"/>.</summary>
    public void CheckInitilization()
    {
        if (AdService.RemoteDefaultsFilled)
        {
            InitializeRemoteConfig(dict);
        }
    }

    /// <summary>One pass: dependency check, defaults, fetch; a second call after a completed pass only checks.</summary>
    public void InitializeRemoteConfig(IReadOnlyDictionary<string, object> dictionary)
    {
        Service.CheckDependencies().Then(t =>
        {
            Reported(() =>
            {
                var status = t.Result;
                if (status != RemoteDependencyStatus.Available)
                {
                    Log.Info($"Could not resolve all remote config dependencies RemoteConfig: {status}");
                    return;
                }

                if (initialized)
                {
                    return;
                }

                Service.SetDefaults(dictionary).Then(d => Reported(() =>
                {
                    d.GetAwaiter().GetResult();
                    FetchDataAsync().Then(f => Reported(() =>
                    {
                        f.GetAwaiter().GetResult();
                        initialized = true;
                    }));
                }));
            });
        });
    }

    /// <summary>Fetches with no cache; the task ends when <see cref="FetchComplete"/> has done its part.</summary>
    public Task FetchDataAsync()
    {
        PrintStatus("Fetching data...");
        var done = new TaskCompletionSource();
        Service.Fetch(TimeSpan.Zero).Then(fetch => FetchComplete(fetch).Then(c =>
        {
            if (c.Exception != null)
            {
                done.SetException(c.Exception.InnerExceptions);
            }
            else
            {
                done.SetResult();
            }
        }));
        return done.Task;
    }

    public Task FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled)
        {
            PrintStatus("Fetch canceled.");
        }
        else if (fetchTask.IsFaulted)
        {
            PrintStatus("Fetch encountered an error.");
        }
        else if (fetchTask.IsCompleted)
        {
            PrintStatus("Fetch completed successfully!");
        }

        var info = Service.Info;
        switch (info.LastFetchStatus)
        {
            case RemoteFetchStatus.Success:
                var activated = new TaskCompletionSource();
                Service.Activate().Then(_ =>
                {
                    PrintStatus($"Remote data loaded and ready (last fetch time {info.FetchTime}).");
                    try
                    {
                        Own.Value.Updated?.Invoke();
                        activated.SetResult();
                    }
                    catch (Exception e)
                    {
                        activated.SetException(e);
                    }
                });
                return activated.Task;
            case RemoteFetchStatus.Pending:
                PrintStatus("Latest Fetch call still pending");
                break;
            default:
                Own.Value.Failed?.Invoke();
                if (info.LastFetchFailureReason == RemoteFetchFailureReason.Throttled)
                {
                    PrintStatus("*****Fetch throttled until ****" + info.ThrottledEndTime);
                }
                else if (info.LastFetchFailureReason == RemoteFetchFailureReason.Error)
                {
                    PrintStatus("****************Fetch failed for unknown reason*********");
                }

                break;
        }

        return Task.CompletedTask;
    }

    /// <summary>A status line, written only in the advertisement service's debug mode; the error flag changes nothing.</summary>
    public void PrintStatus(string message, bool isError = false)
    {
        if (AdService.Instance is { DebugMode: true })
        {
            Log.Info(message);
        }
    }

    /// <summary>
    /// What the advertisement service does with the registry: its unit identifiers become the defaults, the
    /// initialisation starts, each identifier is registered as a key, and fresh values replace the identifiers.
    /// </summary>
    public void RegisterAdService(AdService ads)
    {
        foreach (var (key, id) in ads.UnitIds)
        {
            dict[key] = id;
        }

        AdService.RemoteDefaultsFilled = true;
        CheckInitilization();
        foreach (var key in ads.UnitIds.Keys.ToList())
        {
            ads.UnitIds[key] = AddOrUpdateKey(key, ads.UnitIds[key], ads.UnitIds[key]);
        }

        RemoteConfigUpdated += () =>
        {
            if (ads.IsAlive)
            {
                foreach (var key in ads.UnitIds.Keys.ToList())
                {
                    ads.UnitIds[key] = Service.GetValue(key).StringValue;
                }
            }
        };
    }

    protected override void OnCreated()
    {
        var shared = Own.Value;
        if (shared.Instance is { IsAlive: true } && shared.Instance != this)
        {
            return; // the second object stays, but is not the instance
        }

        shared.Instance = this;
        if (Owner.Parent == null)
        {
            Owner.SurviveSceneLoads();
        }
    }

    protected override void OnEnabled() => RemoteConfigUpdated += LoadManual_RemoteData;

    protected override void OnDisabled() => RemoteConfigUpdated -= LoadManual_RemoteData;

    private void Register(string key, object defaultValue)
    {
        Service.SetDefaults(new Dictionary<string, object> { [key] = defaultValue });
        Service.Fetch(TimeSpan.Zero).Then(fetch =>
        {
            if (fetch.IsFaulted || fetch.IsCanceled)
            {
                return;
            }

            Service.Activate().Then(_ => PrintStatus("Key added to Remote Config: " + key));
        });
    }

    // A step that throws ends the sequence and is reported as the application's own unhandled exceptions are.
    private static void Reported(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            CrashLog.Write(e, fatal: false);
        }
    }

    private sealed class Shared
    {
        public RemoteConfigHandler? Instance;
        public Action? Updated;
        public Action? Failed;
    }
}
