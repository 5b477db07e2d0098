using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.City;

/// <summary>
/// Holds the bus still while the driving controls are hidden (the intro, the boarding stop), so a key pressed
/// during a cutscene does not move it; a drag set by the level's own rules (a stop, the pause) is left alone.
/// When the controls come back, the held bus gets the driving drag.
/// </summary>
public sealed class CityBusHold : Behaviour
{
    public const float HoldDrag = 50f;

    public SceneObject? Controls;
    public RigidBody? Body;

    protected override void OnUpdate()
    {
        if (Body == null)
        {
            return;
        }

        bool driving = Controls is { IsActiveInWorld: true };
        if (!driving && Body.Drag < CityLevels.BrakeDrag)
        {
            Body.Drag = HoldDrag;
        }
        else if (driving && Body.Drag == HoldDrag)
        {
            Body.Drag = CityLevels.DriveDrag;
        }
    }
}
