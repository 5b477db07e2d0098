using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>Writes the analytics queued during a frame at its end, and what is left when the game quits.</summary>
public sealed class AnalyticsSystem : EngineSystem
{
    protected override void EndOfFrame() => AnalyticsLog.Flush();

    protected override void Quitting() => AnalyticsLog.Flush();
}
