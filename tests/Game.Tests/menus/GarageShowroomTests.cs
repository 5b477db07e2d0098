/*
 * Checks the garage's turning bus in the real menu scene: the shown bus follows the turntable, and
 * switching to the next bus keeps the angle. The test opens the garage from the main menu, lets
 * three seconds pass, then changes bus and compares yaw, height and visibility. Yaw reduces each
 * rotation to a heading so that they can be compared.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.State;
using Xunit;

namespace BusGame.Game.Tests.Menus;

public class GarageShowroomTests
{
    /// <summary>
    /// Turns +Z by the rotation and measures its heading in degrees, from -180 to 180: a quarter
    /// turn about Y gives (1, 0, 0), hence 90.
    /// </summary>
    private static float Yaw(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI;
    }

    [Fact]
    public void The_turntable_turns_the_shown_bus_and_the_next_bus_carries_on_from_the_same_angle()
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 1));
        menu.Press("btn_play");
        Assert.True(menu.Shown("garagepanel"));
        var table = menu.Host.World.FindFirst<GarageTurntable>()!;
        var spot = menu.Find("buspos");
        var first = menu.Find($"bus_{PlayerSelection.currentPlayer}");
        float before = Yaw(first.Transform.Rotation);

        menu.Host.StepSeconds(3);
        // A plain difference, good only while the turn does not cross 180 degrees.
        float turned = Yaw(first.Transform.Rotation) - before;
        Assert.InRange(turned, 10, 30);
        Assert.Equal(Yaw(table.Transform.Rotation), Yaw(first.Transform.Rotation), 1);
        Assert.Equal(GarageShowroom.DeckHeight, first.Transform.Position.Y, 3);

        menu.Garage.Next();
        menu.Host.Step();
        var second = menu.Find($"bus_{PlayerSelection.currentPlayer}");
        Assert.NotSame(first, second);
        Assert.True(second.IsActiveInWorld && !first.IsActiveInWorld);
        Assert.Equal(Yaw(spot.Transform.Rotation), Yaw(second.Transform.Rotation), 1);
        Assert.Equal(Yaw(table.Transform.Rotation), Yaw(second.Transform.Rotation), 1);
        Assert.Equal(GarageShowroom.DeckHeight, second.Transform.Position.Y, 3);

        // The name round the rim belongs to the bus shown.
        Assert.True(second.FindChild("name_band")!.IsActiveInWorld);
        Assert.False(first.FindChild("name_band")!.IsActiveInWorld);
    }
}
