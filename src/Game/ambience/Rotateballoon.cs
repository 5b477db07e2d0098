using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Ambience;

/// <summary>Turns its object about its own vertical axis at <see cref="speed"/> degrees a second.</summary>
public sealed class Rotateballoon : Behaviour
{
    public float speed;

    protected override void OnUpdate() => Transform.Rotate(new System.Numerics.Vector3(0f, speed * Clock.DeltaTime, 0f));
}
