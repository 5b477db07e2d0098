using System.Net;
using System.Net.Sockets;

namespace BusGame.Game.Tests.Services;

/// <summary>A loopback listener that answers every connection with bytes that are not HTTP and hangs up; at most <c>max</c> connections.</summary>
public sealed class GarbageServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Task _loop;

    public GarbageServer(int max = 20)
    {
        _listener.Start();
        Base = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _loop = Task.Run(async () =>
        {
            for (int i = 0; i < max; i++)
            {
                try
                {
                    using var client = await _listener.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    _ = await stream.ReadAsync(buffer); // the request line, so the client has sent before it hears
                    await stream.WriteAsync("\u0001\u0002\u0003 this is no HTTP answer \u00ff\r\n\r\n"u8.ToArray());
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
                {
                    return;
                }
            }
        });
    }

    public string Base { get; }

    public void Dispose()
    {
        _listener.Stop();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
