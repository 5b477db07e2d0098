using BusGame.Engine.Core;

namespace BusGame.Scenes;

/// <summary>
/// Builds an object's heavy content the first time it is switched on: a level or a bus that was not the one played
/// when the scene was built. The content is wired before its own hooks run.
/// </summary>
public sealed class DeferredContent : Behaviour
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
