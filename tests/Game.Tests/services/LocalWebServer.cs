using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace BusGame.Game.Tests.Services;

/// <summary>
/// A Kestrel server on loopback only, on two addresses (127.0.0.1 and 127.0.0.2, so two "domains" can be told
/// apart), each on a port the system picks. Each path answers as a test sets it; an unset path answers 404.
/// Requests are counted per path. Disposing stops it and ends any request left hanging.
/// </summary>
public sealed class LocalWebServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, Func<HttpContext, Task>> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stopping = new();

    public LocalWebServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, 0);
            k.Listen(IPAddress.Parse("127.0.0.2"), 0);
        });
        _app = builder.Build();
        _app.Run(async context =>
        {
            string path = context.Request.Path.Value ?? "/";
            _hits.AddOrUpdate(path, 1, static (_, n) => n + 1);
            if (_routes.TryGetValue(path, out var answer))
            {
                await answer(context);
            }
            else
            {
                context.Response.StatusCode = 404;
            }
        });
        _app.StartAsync().GetAwaiter().GetResult();
        var addresses = _app.Urls.Select(u => new Uri(u)).ToList();
        Base = addresses.First(u => u.Host == "127.0.0.1").GetLeftPart(UriPartial.Authority);
        OtherBase = addresses.First(u => u.Host == "127.0.0.2").GetLeftPart(UriPartial.Authority);
    }

    /// <summary>http://127.0.0.1:port</summary>
    public string Base { get; }

    /// <summary>http://127.0.0.2:port, the same server under another address.</summary>
    public string OtherBase { get; }

    /// <summary>A loopback URL on which nothing listens: connecting is refused.</summary>
    public static string Refused()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public int Hits(string path) => _hits.GetValueOrDefault(path);

    public void Answer(string path, int status, string body = "", string contentType = "text/plain", string? location = null) =>
        _routes[path] = async c =>
        {
            c.Response.StatusCode = status;
            if (location != null)
            {
                c.Response.Headers.Location = location;
            }

            if (body.Length > 0)
            {
                c.Response.ContentType = contentType;
                await c.Response.WriteAsync(body);
            }
        };

    public void AnswerJson(string path, string json) => Answer(path, 200, json, "application/json");

    /// <summary>Takes the request and never answers, until the server stops.</summary>
    public void Hang(string path) =>
        _routes[path] = async c =>
        {
            using var both = CancellationTokenSource.CreateLinkedTokenSource(c.RequestAborted, _stopping.Token);
            try
            {
                await Task.Delay(Timeout.Infinite, both.Token);
            }
            catch (OperationCanceledException)
            {
            }
        };

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(timeout.Token);
        await _app.DisposeAsync();
        _stopping.Dispose();
    }
}
