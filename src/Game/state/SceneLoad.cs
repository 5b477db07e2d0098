using BusGame.Engine.Core;

namespace BusGame.State;

/// <summary>Boot: loads the second scene of the build list as soon as the boot scene starts.</summary>
public class SceneLoad : Behaviour
{
    protected override void OnFirstFrame() => World.LoadScene(1);
}
