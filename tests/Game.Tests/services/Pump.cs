using BusGame.Engine.Core;

namespace BusGame.Game.Tests.Services;

/// <summary>Frames stepped while real time passes, for work that runs on other threads (HTTP) and lands on the main thread.</summary>
public static class Pump
{
    /// <summary>Steps frames of <paramref name="frameSeconds"/> until the condition holds; false after <paramref name="realSeconds"/> of wall-clock time.</summary>
    public static bool Until(this HeadlessHost host, Func<bool> condition, double realSeconds = 10, double frameSeconds = HeadlessHost.DefaultFrame)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            host.World.Frame(frameSeconds);
            Thread.Sleep(1);
        }

        return true;
    }
}
