using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.City;

/// <summary>Switches its object off a fixed time after it was switched on: a camera shot that ends by itself.</summary>
public sealed class CityShotTimer : Behaviour
{
    public float Seconds = 8f;

    private float _left;

    protected override void OnEnabled() => _left = Seconds;

    protected override void OnUpdate()
    {
        _left -= Clock.DeltaTime;
        if (_left <= 0)
        {
            Owner.SetActive(false);
        }
    }
}
