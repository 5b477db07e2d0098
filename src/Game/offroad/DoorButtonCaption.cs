using BusGame.Engine.Core;
using BusGame.Engine.Interface;

namespace BusGame.Offroad;

/// <summary>Says on the door button what the next press does.</summary>
public class DoorButtonCaption : Behaviour
{
    public busoffroad? controller;
    public TextLabel? caption;

    protected override void OnUpdate()
    {
        if (controller != null && caption != null)
        {
            caption.Text = controller.door ? "OPEN DOORS" : "CLOSE DOORS";
        }
    }
}
