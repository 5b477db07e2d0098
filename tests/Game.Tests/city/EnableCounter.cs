using BusGame.Engine.Core;

namespace BusGame.Game.Tests.City;

/// <summary>Counts how often its object became active: a deactivate-and-reactivate shows as one more.</summary>
internal sealed class EnableCounter : Behaviour
{
    public int Enables { get; private set; }

    protected override void OnEnabled() => Enables++;
}
