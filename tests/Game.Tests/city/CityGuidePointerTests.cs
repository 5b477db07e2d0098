/*
 * Builds a bus, two route guides and a pointer by hand in an otherwise empty headless world, steps
 * one frame and checks the picture, distance text and panel that the pointer drives. The guides
 * are then switched off in turn, so one pointer is seen going from the first guide to the second
 * and then to none.
 */
using System.Numerics;
using BusGame.City;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;

namespace BusGame.Game.Tests.City;

/// <summary>The HUD pointer picks the arrow of the first shown guide's bearing from the bus's heading, and hides with no guide.</summary>
public class CityGuidePointerTests
{
    /// <summary>
    /// Sixteen arrows cover the circle in steps of 22.5 degrees, clockwise from straight ahead: 90
    /// degrees to the right is index 4, and 20 right with 20 ahead is 45 degrees, index 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 0)]
    [InlineData(30f, 0f, 4)]
    [InlineData(0f, -30f, 8)]
    [InlineData(-30f, 0f, 12)]
    [InlineData(20f, 20f, 2)]
    public void The_arrow_turns_clockwise_towards_the_drivers_right(float right, float ahead, int bearing)
    {
        using var host = new HeadlessHost(new SceneRegistry());
        var arrows = Enumerable.Range(0, 16).Select(k => new Picture(4, 4, $"a{k}")).ToArray();
        CityGuidePointer pointer = null!;
        SceneObject guide = null!, panel = null!;
        host.World.BuildDeferred(() =>
        {
            var bus = new SceneObject("bus");
            bus.Transform.Position = new Vector3(10, 0, 10);
            // The bus is turned and moved off the origin so that a bearing taken from the world
            // axes would pick the wrong arrow.
            bus.Transform.Rotation = Transform.FromEuler(0, 70, 0);
            var target = bus.Transform.Position + (bus.Transform.Right * right) + (bus.Transform.Forward * ahead);
            guide = new SceneObject("guide");
            var g = guide.AddComponent(new CityRouteGuide { Target = target, ArriveRadius = 1 });
            var other = new SceneObject("later_guide").AddComponent(new CityRouteGuide { Target = bus.Transform.Position - (bus.Transform.Forward * 100) });
            panel = new SceneObject("panel");
            pointer = new SceneObject("hud").AddComponent(new CityGuidePointer
            {
                Guides = new CityRouteGuide?[] { g, other },
                Bus = bus,
                Arrow = panel.AddComponent(new Image()),
                Distance = panel.AddComponent(new TextLabel()),
                Panel = panel,
                Arrows = arrows,
            });
        });
        host.Step();

        Assert.Same(arrows[bearing], pointer.Arrow!.Picture);
        // Distances are rounded to tens: 20 and 20 give 28.28, shown as 30 m.
        Assert.Equal($"{(int)MathF.Round(new Vector2(right, ahead).Length() / 10f) * 10} m", pointer.Distance!.Text);

        // With the first guide gone the next one is pointed at (straight behind); with none the panel hides.
        guide.SetActive(false);
        host.Step();
        Assert.Same(arrows[8], pointer.Arrow.Picture);
        foreach (var g in pointer.Guides)
        {
            g!.Owner.SetActive(false);
        }

        host.Step();
        Assert.False(panel.ActiveSelf);
    }
}
