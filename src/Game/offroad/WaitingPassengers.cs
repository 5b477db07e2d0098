using BusGame.Engine.Core;

namespace BusGame.Offroad;

/// <summary>Marks the figures waiting at a stop; a boarding group takes their places and hides them when it starts.</summary>
public sealed class WaitingPassengers : Behaviour
{
}
