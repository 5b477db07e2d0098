namespace BusGame.Game.Tests.Menus;

// Pictures are shared by the whole process: another test's menu running beside the release tests would keep them alive.
[CollectionDefinition(nameof(SceneReleaseTests), DisableParallelization = true)]
public class SceneReleaseCollection
{
}
