using BusGame.Engine.Core;

namespace BusGame.Offroad;

/// <summary>Shows the engine-start button only while the bus's engine is off.</summary>
public class EngineButtonVisibility : Behaviour
{
    public busoffroad? controller;
    public SceneObject? button;

    protected override void OnUpdate()
    {
        if (controller != null && button != null)
        {
            bool show = !controller.EngineRunning;
            if (button.ActiveSelf != show)
            {
                button.SetActive(show);
            }
        }
    }
}
