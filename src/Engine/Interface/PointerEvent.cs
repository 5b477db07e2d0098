using System.Numerics;

namespace BusGame.Engine.Interface;

/// <summary>Where the pointer is, how far it moved this frame and where it went down, all in canvas units.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);
