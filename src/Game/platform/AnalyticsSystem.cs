using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>Writes the analytics queued during a frame at its end, and what is left when the game quits; moves the journal into the file on scene changes and at exit.</summary>
public sealed class AnalyticsSystem : EngineSystem
{
    protected override void EndOfFrame() => AnalyticsLog.Flush();

    protected override void SceneLoaded(Scene scene) => AnalyticsLog.Save();

    protected override void Quitting()
    {
        AnalyticsLog.Flush();
        AnalyticsLog.Save();
    }
}
