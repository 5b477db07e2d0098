using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;

namespace BusGame.Scenes;

/// <summary>Gives the player's buses of a driving scene their safety net and the notice it shows after a rescue.</summary>
public static class SafetyNetPlacer
{
    public const int NoticeOrder = 20;

    /// <summary>Puts a net on each bus: <paramref name="areas"/> is where they may drive, <paramref name="onRoad"/> (if any) where the road is.</summary>
    public static void Place(IEnumerable<SceneObject?> buses, IEnumerable<(Vector2 Min, Vector2 Max)> areas, float floorHeight, Func<Vector3, bool>? onRoad = null)
    {
        var canvas = Ui.Canvas("safety_notice_canvas", NoticeOrder);
        var panel = Ui.Panel(canvas, "safety_notice", new Color(18, 24, 40, 220), 18).At(Ui.Top, 0, 150, 700, 52);
        panel.BlocksPointer = false;
        var label = panel.Owner.AddComponent(new TextLabel { FontSize = 24, Color = Color.White, Align = TextAlign.Center, Shadow = true });
        panel.Owner.SetActive(false);

        var list = areas.ToList();
        foreach (var bus in buses)
        {
            bus?.AddComponent(new SafetyNet { Areas = new List<(Vector2, Vector2)>(list), FloorHeight = floorHeight, OnRoad = onRoad, Notice = label });
        }
    }
}
