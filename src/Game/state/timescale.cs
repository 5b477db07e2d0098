using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.State;

/// <summary>Sets the time scale of its scene to 2 before the first frame.</summary>
public class timescale : Behaviour
{
    protected override void OnFirstFrame() => Clock.TimeScale = 2;
}
