using BusGame.Engine.Core;

namespace BusGame.Game.Tests.City;

/// <summary>Notes, at the moment its object becomes active, whether another object was active then.</summary>
internal sealed class ActivationProbe : Behaviour
{
    public SceneObject? Watched;

    public bool? WatchedWasActive { get; private set; }

    protected override void OnEnabled() => WatchedWasActive = Watched?.ActiveSelf;
}
