using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>
/// The progress store's turn in the frame: retries writes that failed, and on every scene change and at exit moves
/// the journal into the database file, so that the one file a player copies holds all of the progress.
/// </summary>
public sealed class PrefStoreSystem : EngineSystem
{
    protected override void EndOfFrame() => PrefStore.RetryIfDue();

    protected override void SceneLoaded(Scene scene) => PrefStore.Save();

    protected override void Quitting() => PrefStore.Save();
}
