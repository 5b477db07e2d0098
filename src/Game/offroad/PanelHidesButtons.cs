using BusGame.Engine.Core;

namespace BusGame.Offroad;

/// <summary>While its panel is shown, keeps the listed stop buttons off, so none of them lingers behind it.</summary>
public class PanelHidesButtons : Behaviour
{
    public SceneObject?[] buttons = Array.Empty<SceneObject?>();

    protected override void OnEnabled() => HideAll();

    protected override void OnUpdate() => HideAll();

    private void HideAll()
    {
        foreach (var b in buttons)
        {
            if (b is { ActiveSelf: true })
            {
                b.SetActive(false);
            }
        }
    }
}
