/*
 * Plays city levels headless and checks what the screen offers the driver: the objective line, the
 * passenger count, the view button and the pause at a stop. The tests reach the game through
 * CityDrive's C, look up parts of the screen by name, and step the host until the game gets to the
 * state in question. Labels and buttons are read after a further step where the state has just
 * changed.
 */
using BusGame.City;
using BusGame.Driving;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Vehicles;

namespace BusGame.Game.Tests.Scenes;

public class CityDrivingAidsTests
{
    /// <summary>
    /// Searches depth first, starting with the root itself, and returns the first object of that
    /// name or null. Unlike a look at the direct children, it does not depend on how deep the
    /// object is nested.
    /// </summary>
    private static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }

        for (int i = 0; i < root.ChildCount; i++)
        {
            if (Find(root.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static TextLabel Label(SceneObject root, string name) => Find(root, name)!.GetComponent<TextLabel>()!;

    [Fact]
    public void The_objective_line_and_passengers_follow_a_level_from_its_boarding_stop_to_the_terminal()
    {
        using var drive = CityDrive.Load(1, bus: 2);
        var c = drive.C;
        var hud = c.door_btn!.Parent!;
        var objective = Label(hud, "objective");
        var seen = new List<string>();
        bool done = drive.Host.StepUntil(() =>
        {
            // The boarding messages are gone by the time the loop ends, so each text is recorded
            // when it appears. Comparing with the last entry keeps one record for a text that
            // stays up over many steps.
            if (objective.IsActiveInWorld && (seen.Count == 0 || seen[^1] != objective.Text))
            {
                seen.Add(objective.Text);
            }

            // The bus has driven off once the driving controls are up, the door button is gone and
            // somebody is aboard. All three are needed, as passengers are also aboard while the
            // bus still stands at the stop.
            return c.vorn_canvas!.ActiveSelf && c.door_btn!.ActiveSelf == false && ((IRouteGuide)c).PassengersOnBoard > 0;
        }, 200);

        Assert.True(done, "the bus never drove off with passengers");
        // One more step gives the labels an update after the condition came true.
        drive.Host.Step();
        Assert.Equal("Drive to the King's Avenue North stop", objective.Text);
        Assert.Equal($"{((IRouteGuide)c).PassengersOnBoard} aboard", Label(hud, "aboard").Text);
        Assert.NotNull(((IRouteGuide)c).NextTarget);
        Assert.Contains(gameplaubus.ObjectiveBoard, seen);
        Assert.Contains(gameplaubus.ObjectiveClose, seen);

        Assert.True(drive.Host.StepUntil(() => c.door_second_btn!.ActiveSelf, 400), "never reached the terminal");
        drive.Host.Step();
        Assert.Equal(gameplaubus.ObjectiveAlight, objective.Text);
        // At the terminal there is nowhere left to drive, so the guide has no target.
        Assert.Null(((IRouteGuide)c).NextTarget);
    }

    [Fact]
    public void The_view_button_telltales_minimap_radio_and_lamps_are_on_the_city_bus_and_screen()
    {
        using var drive = CityDrive.Load(2, autodrive: false);
        var c = drive.C;
        var controls = c.vorn_canvas!;
        foreach (var name in new[] { "camera_btn", "telltales", "minimap", "cab_overlay" })
        {
            Assert.True(Find(controls, name) != null, $"no {name} on the driving controls");
        }

        Assert.NotNull(c.door_btn!.Parent!.FindChild("radio_btn"));
        Assert.NotNull(c.playerbus!.GetComponent<BusLights>());
        var rig = c.vorn_camera!.GetComponent<DrivingCamera>()!;
        var before = rig.View;
        // This test does not play the level up to the point where the controls appear, so it
        // switches them on itself before pressing the button.
        controls.SetActive(true);
        Assert.True(Find(controls, "camera_btn")!.GetComponent<Button>()!.Press());
        Assert.NotEqual(before, rig.View);
    }

    [Fact]
    public void Escape_at_the_boarding_stop_pauses_and_resuming_leaves_the_stop_as_it_was()
    {
        using var drive = CityDrive.Load(1, autodrive: false);
        var c = drive.C;
        Assert.True(drive.Host.StepUntil(() => c.door_btn!.ActiveSelf, 120), "the intro never ended at the boarding stop");
        var stopPause = c.door_btn!.Parent!.FindChild("stop_pause_btn")!;
        drive.Host.Step();
        Assert.True(stopPause.ActiveSelf, "no pause button while the driving controls are hidden at the stop");
        Assert.False(c.vorn_canvas!.ActiveSelf);
        // The engine state and drag are copied here, and resuming must give back the same pair. A
        // resume that treated the stop like open road could start the engine or release the bus.
        var before = (c.Vehicle!.EngineRunning, c.BusBody!.Drag);

        // The pause is reached through the stop's own button, and its panel may take some steps to
        // appear.
        Assert.True(stopPause.GetComponent<Button>()!.Press());
        Assert.True(drive.Host.StepUntil(() => c.panel[1]!.ActiveSelf, 10), "the pause panel never came");
        Assert.False(stopPause.ActiveSelf);
        var resume = Find(c.panel[1]!, "resume")!.GetComponent<Button>()!;
        Assert.True(resume.Press());
        drive.Host.Step();

        Assert.False(c.panel[1]!.ActiveSelf);
        // The driving controls were hidden before the pause, so resuming must not show them; the
        // door button and the stop's pause button come back instead.
        Assert.False(c.vorn_canvas!.ActiveSelf, "resuming showed the driving controls at the stop");
        Assert.Equal(before, (c.Vehicle!.EngineRunning, c.BusBody!.Drag));
        Assert.True(c.door_btn!.ActiveSelf);
        Assert.True(stopPause.ActiveSelf);
    }
}
