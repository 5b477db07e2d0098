namespace BusGame.Game.Tests.Menus;

// Pictures are shared by the whole process: another test's menu running beside the release test would keep them alive.
[CollectionDefinition(nameof(MenuReleaseTests), DisableParallelization = true)]
public class MenuReleaseCollection
{
}
