using BusGame.Engine.Core;

namespace BusGame.Offroad;

/// <summary>On the completion panel: after the mode's last level, where there is no next level, says the mode is done.</summary>
public class ModeCompleteNote : Behaviour
{
    public SceneObject? next_button;
    public SceneObject? note;
    public SceneObject? subtitle;

    protected override void OnEnabled()
    {
        bool last = next_button is { ActiveSelf: false };
        note?.SetActive(last);
        subtitle?.SetActive(!last);
    }
}
