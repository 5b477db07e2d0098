using BusGame.Engine.Core;

namespace BusGame.Art;

/// <summary>A door leaf on its hinge: how far it turns about the vertical when fully open, in degrees.</summary>
public sealed class DoorLeaf : Component
{
    public float OpenAngle = 85f;
}
