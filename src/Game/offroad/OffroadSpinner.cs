using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Offroad;

/// <summary>Turns a collectible about the vertical axis and bobs it, so it catches the eye from the road.</summary>
public sealed class OffroadSpinner : Behaviour
{
    public float DegreesPerSecond = 120f;
    public float Bob = 0.25f;

    private Vector3 _rest;
    private float _time;

    protected override void OnCreated() => _rest = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        _time += dt;
        Transform.LocalRotation = Transform.FromEuler(0, _time * DegreesPerSecond, 0);
        Transform.LocalPosition = _rest + new Vector3(0, MathF.Sin(_time * 2.5f) * Bob, 0);
    }
}
