using System.Numerics;

namespace BusGame.Engine.Interface;

/// <summary>One press (<see cref="Down"/>) or release of the pointer's button, where it happened, in window pixels.</summary>
public readonly record struct PointerButtonEvent(Vector2 Position, bool Down);
