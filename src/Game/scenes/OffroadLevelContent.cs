using BusGame.Engine.Core;

namespace BusGame.Scenes;

/// <summary>
/// Builds a level's heavy content the first time its root is switched on, for a level that was not the one played
/// when the scene was built. Its objects are wired before their own hooks run.
/// </summary>
public sealed class OffroadLevelContent : Behaviour
{
    public Action? Build;

    public bool IsBuilt { get; private set; }

    protected override void OnCreated()
    {
        var build = Build;
        Build = null;
        if (build != null)
        {
            World.BuildDeferred(build);
            IsBuilt = true;
        }
    }
}
