using System.Runtime.CompilerServices;
using BusGame.Engine.Core;
using BusGame.Platform;

namespace BusGame.Game.Tests.Services;

public sealed class HttpGetTests
{
    /// <summary>
    /// A probe can wait out its whole time-out after its scene, or its world, is gone: it must not keep that world
    /// reachable, or a menu left for a level stays alive with all its pictures until the probe gives up.
    /// </summary>
    [Fact]
    public void A_request_still_waiting_does_not_keep_the_world_that_sent_it()
    {
        using var server = new LocalWebServer();
        server.Hang("/slow");
        var (world, request) = SendFromAWorldThatEnds(server.Base + "/slow");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(request.IsCompleted);
        Assert.False(world.TryGetTarget(out _), "the waiting request keeps the world that sent it");
    }

    // Not inlined, so that no local of the test's own frame holds the world while it collects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference<World> World, Task<HttpGetResult> Request) SendFromAWorldThatEnds(string url)
    {
        using var host = new HeadlessHost();
        var request = HttpGet.Send(url, TimeSpan.FromSeconds(30), Array.Empty<KeyValuePair<string, string>>());
        return (new WeakReference<World>(host.World), request);
    }
}
