using System.Net;
using System.Text.Json;
using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>
/// Remote values from one JSON document (an object of key to string, bool or number) at the URL in the settings, so
/// any static web server or CDN can serve it. Defaults answer until a fetched document is activated. A failed fetch
/// (no answer, an HTTP error, a document that is not such an object or is too large) keeps the values that were
/// active and faults its task with the reason, which is also logged once. Callers attach their continuations with
/// <see cref="MainThread.Then(Task, Action{Task})"/> so they run on the main thread.
/// </summary>
public sealed class RemoteConfigService
{
    /// <summary>The most of a document that is read: a handful of switches take a few hundred bytes.</summary>
    public const int MaxDocumentBytes = 256 * 1024;


    private static readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each fetch has its own
    };

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, object> _active = new(StringComparer.Ordinal);
    private Dictionary<string, object>? _fetched;
    private RemoteConfigInfo _info = new(RemoteFetchStatus.Pending, RemoteFetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    // Each world has its own, reading its URL from that world's settings.
    private static readonly WorldLocal<RemoteConfigService> Shared = new(static () => new RemoteConfigService(static () => GameSettings.Current.RemoteConfigUrl));

    public RemoteConfigService(Func<string> url) => Url = url;

    /// <summary>The instance both remote-configuration classes share, reading its URL from the settings of the run.</summary>
    public static RemoteConfigService DefaultInstance => Shared.Value;

    public Func<string> Url { get; }

    /// <summary>How long a fetch waits for the whole document.</summary>
    public TimeSpan FetchTimeout { get; set; } = TimeSpan.FromSeconds(15);

    public RemoteConfigInfo Info
    {
        get
        {
            lock (_gate)
            {
                return _info;
            }
        }
    }

    /// <summary>Every key with a default or an active value.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return _defaults.Keys.Union(_active.Keys, StringComparer.Ordinal).ToList();
            }
        }
    }

    /// <summary>Available when an http or https URL is configured; otherwise the reason there is nothing to fetch.</summary>
    public Task<RemoteDependencyStatus> CheckDependencies()
    {
        string url = Url() ?? string.Empty;
        var status = string.IsNullOrWhiteSpace(url) ? RemoteDependencyStatus.UrlNotConfigured
            : Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? RemoteDependencyStatus.Available
            : RemoteDependencyStatus.UrlNotHttp;
        return Task.FromResult(status);
    }

    /// <summary>Adds or replaces defaults; values other than string, bool or a number are refused with a log line.</summary>
    public Task SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_gate)
        {
            foreach (var (key, value) in defaults)
            {
                if (Normalise(value) is { } v)
                {
                    _defaults[key] = v;
                }
                else
                {
                    Log.Warning($"Remote config: the default of '{key}' is not a string, bool or number; it is left out.");
                }
            }
        }

        return Task.CompletedTask;
    }

    public RemoteConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            return new RemoteConfigValue(_active.TryGetValue(key, out var v) ? v : _defaults.GetValueOrDefault(key));
        }
    }

    /// <summary>
    /// Downloads the document unless one was fetched successfully less than <paramref name="cacheExpiration"/> ago
    /// (zero always downloads). The values wait for <see cref="Activate"/>.
    /// </summary>
    public async Task Fetch(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            if (cacheExpiration > TimeSpan.Zero && _info.LastFetchStatus == RemoteFetchStatus.Success && DateTime.Now - _info.FetchTime < cacheExpiration)
            {
                return;
            }

            _info = _info with { LastFetchStatus = RemoteFetchStatus.Pending };
        }

        string url = Url() ?? string.Empty;
        var world = World.Current;
        var usable = await CheckDependencies().ConfigureAwait(false);
        if (usable != RemoteDependencyStatus.Available)
        {
            // The dependency check has said so already; there is nothing to ask.
            lock (_gate)
            {
                _info = _info with { LastFetchStatus = RemoteFetchStatus.Failure, LastFetchFailureReason = RemoteFetchFailureReason.Error, FetchTime = DateTime.Now };
            }

            throw new RemoteConfigFetchException($"no remote config to fetch ({usable})", null);
        }

        try
        {
            var values = await Download(url).ConfigureAwait(false);
            lock (_gate)
            {
                _fetched = values;
                _info = new RemoteConfigInfo(RemoteFetchStatus.Success, _info.LastFetchFailureReason, DateTime.MinValue, DateTime.Now);
            }
        }
        catch (Exception e) when (e is HttpRequestException or InvalidDataException or OperationCanceledException or IOException or UriFormatException or InvalidOperationException)
        {
            var reason = e is InvalidDataException ? RemoteFetchFailureReason.Invalid : RemoteFetchFailureReason.Error;
            lock (_gate)
            {
                _info = _info with { LastFetchStatus = RemoteFetchStatus.Failure, LastFetchFailureReason = reason, FetchTime = DateTime.Now };
            }

            string why = e is OperationCanceledException ? $"no answer within {FetchTimeout.TotalSeconds:0} s" : e.Message;
            MainThread.Post(world, () => Log.Warning($"Remote config: fetching '{url}' failed ({why}); the values in force are kept."));
            throw new RemoteConfigFetchException(why, e);
        }
    }

    /// <summary>Makes the last fetched values current; true when that changed anything.</summary>
    public Task<bool> Activate()
    {
        lock (_gate)
        {
            if (_fetched == null)
            {
                return Task.FromResult(false);
            }

            bool changed = _fetched.Count != _active.Count || _fetched.Any(kv => !_active.TryGetValue(kv.Key, out var old) || !old.Equals(kv.Value));
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(changed);
        }
    }

    private async Task<Dictionary<string, object>> Download(string url)
    {
        using var timeout = new CancellationTokenSource(FetchTimeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };
        using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new HttpRequestException($"the server answered HTTP {(int)response.StatusCode}", null, response.StatusCode);
        }

        if (response.Content.Headers.ContentLength > MaxDocumentBytes)
        {
            throw new InvalidDataException($"the document is {response.Content.Headers.ContentLength} bytes, more than {MaxDocumentBytes}");
        }

        await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        for (int n; (n = await body.ReadAsync(chunk, timeout.Token).ConfigureAwait(false)) > 0;)
        {
            if (buffer.Length + n > MaxDocumentBytes)
            {
                throw new InvalidDataException($"the document is more than {MaxDocumentBytes} bytes");
            }

            buffer.Write(chunk, 0, n);
        }

        return Parse(buffer.GetBuffer().AsMemory(0, (int)buffer.Length));
    }

    /// <summary>A JSON object of key to string, bool or number; anything else is refused whole.</summary>
    internal static Dictionary<string, object> Parse(ReadOnlyMemory<byte> json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the document is not JSON ({e.Message})");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"the document is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of keys");
            }

            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number when p.Value.TryGetDouble(out double d) && double.IsFinite(d) => d,
                    _ => throw new InvalidDataException($"'{p.Name}' is a JSON {p.Value.ValueKind.ToString().ToLowerInvariant()}, not a string, bool or number"),
                };
            }

            return values;
        }
    }

    private static object? Normalise(object? value) => value switch
    {
        string or bool or double => value,
        int or long or float or short or byte or decimal => Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture),
        _ => null,
    };
}
