using System.Text;
using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>
/// The game's HTTP client for short GET requests with a time-out and request headers. It never throws: no
/// connection or a time-out is a connection error, a status outside 200-299 (redirects included, which it does
/// not follow) a protocol error, an unreadable body a data-processing error. At most <see cref="MaxTextBytes"/> of
/// the body are read; the rest is left unread.
/// </summary>
public static class HttpGet
{
    public const int MaxTextBytes = 64 * 1024;

    private static readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = false, PooledConnectionLifetime = TimeSpan.FromMinutes(1) })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request has its own
    };

    public static Task<HttpGetResult> Send(string url, TimeSpan timeout, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        // A request can wait out its whole time-out after the scene that sent it is gone. Its timer and continuations
        // would carry the caller's flow, and with it that world and everything its class-wide values reach; the result
        // is read by polling the task, so nothing here needs the flow.
        return ProcessWide.WithoutFlow(() => SendUnbound(url, timeout, headers));
    }

    private static async Task<HttpGetResult> SendUnbound(string url, TimeSpan timeout, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        using var cancel = new CancellationTokenSource(timeout);
        HttpResponseMessage response;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            foreach (var (name, value) in headers)
            {
                request.Headers.TryAddWithoutValidation(name, value);
            }

            response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException or IOException)
        {
            return new HttpGetResult(HttpOutcome.ConnectionError, 0, string.Empty);
        }

        using (response)
        {
            int code = (int)response.StatusCode;
            string text;
            try
            {
                text = await ReadCapped(response, cancel.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or DecoderFallbackException)
            {
                return new HttpGetResult(HttpOutcome.DataProcessingError, code, string.Empty);
            }

            return new HttpGetResult(code is >= 200 and <= 299 ? HttpOutcome.Success : HttpOutcome.ProtocolError, code, text);
        }
    }

    private static async Task<string> ReadCapped(HttpResponseMessage response, CancellationToken cancel)
    {
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[MaxTextBytes];
        int read = 0;
        for (int n; read < buffer.Length && (n = await body.ReadAsync(buffer.AsMemory(read), cancel).ConfigureAwait(false)) > 0;)
        {
            read += n;
        }

        return Encoding.UTF8.GetString(buffer, 0, read);
    }
}
