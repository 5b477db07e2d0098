using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.City;

/// <summary>Swings a scripted walker's legs and arms while its object moves, and stands it still when it stops.</summary>
public sealed class CityWalkerStride : Behaviour
{
    /// <summary>Poses the figure's limbs for a walk phase and amplitude (0 stands still).</summary>
    public Action<float, float>? Stride;

    private Vector3 _last;
    private float _phase;
    private bool _moving = true;

    protected override void OnEnabled() => _last = Transform.Position;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (Stride == null || dt <= 0)
        {
            return;
        }

        var here = Transform.Position;
        float speed = Vector3.Distance(here, _last) / dt;
        _last = here;
        bool moving = speed > 0.2f;
        if (moving)
        {
            _phase += dt * speed * 2.6f;
            Stride(_phase, 32);
        }
        else if (_moving)
        {
            Stride(0, 0);
        }

        _moving = moving;
    }
}
