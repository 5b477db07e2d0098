using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Menus;

/// <summary>A notice that goes away by itself a few seconds (of real time) after it comes on screen.</summary>
public class TimedNotice : Behaviour
{
    public float seconds = 4f;
    private double _until;

    protected override void OnEnabled() => _until = Clock.RealTime + seconds;

    protected override void OnUpdate()
    {
        if (Clock.RealTime >= _until)
        {
            Owner.SetActive(false);
        }
    }
}
