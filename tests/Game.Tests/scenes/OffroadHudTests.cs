/*
 * Checks the driving screen that OffroadHudBuilder builds for a busoffroad controller. Four of the
 * tests build only the controller and its interface in a bare host, then look at fields,
 * listeners, panels and key shortcuts. The last loads the full offroad scene, because the typed
 * title and the radio need it running. Where behaviour is tested, the host is stepped after the
 * build and again after a change, so that components can react before the assertions.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Offroad;
using BusGame.Scenes;

namespace BusGame.Game.Tests.Scenes;

public class OffroadHudTests
{
    [Fact]
    public void The_driving_screen_fills_every_interface_field_of_the_controller()
    {
        using var host = new HeadlessHost();
        busoffroad c = null!;
        // The callback assigns c, which is null until then. It has run by the time BuildDeferred
        // returns, so c can be used right after.
        host.World.BuildDeferred(() =>
        {
            c = new SceneObject("controller").AddComponent<busoffroad>();
            OffroadHudBuilder.Build(c);
        });

        var single = new[]
        {
            c.vorn_canvas, c.door_btn, c.door_second_btn, c.two_x_btn, c.complete_panel, c.pause_panel, c.loading_panel,
            c.black_panel, c.loading_add_panel, c.fuel_panel, c.fuel_fillbar, c.fuel_low_panel, c.coin_awsome_panel,
            c.coin_notenoughmoney_panel, c.next_button, c.skip_btn, c.usermoney_panel_gameplay, c.steering_ctrl_btn,
            c.arrow_ctrl_btn, c.instructions_all, c.instruction_panel_level_first,
        };
        Assert.All(single, Assert.NotNull);
        // The arrays may hold empty entries, so the filled ones are counted instead of taking the
        // length.
        Assert.Equal(6, c.instruction_panel.Count(p => p != null));
        Assert.Equal(7, c.instruction_2nd.Count(p => p != null));
        Assert.Equal(busoffroad.LevelCount, c.leveltext.Count(t => t != null));
        Assert.NotNull(c.coin_text[0]);
        Assert.NotNull(c.fuel_fillbar!.GetComponent<Image>());
        Assert.NotNull(c.vorn_canvas!.GetComponentInChildren<Engine.Vehicles.Dashboard>(includeInactive: true)?.ControllerButtons);
    }

    [Fact]
    public void Every_panel_button_is_wired_and_an_instruction_card_closes_itself()
    {
        using var host = new HeadlessHost();
        busoffroad c = null!;
        host.World.BuildDeferred(() =>
        {
            c = new SceneObject("controller").AddComponent<busoffroad>();
            OffroadHudBuilder.Build(c);
        });
        host.Step();

        // Inactive buttons are included because most panels start hidden. The check for a
        // non-empty list matters, since Assert.All passes on no items.
        var buttons = host.World.FindAll<Button>(includeInactive: true);
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.True(b.ListenerCount > 0, $"{b.Owner.Name} does nothing"));

        var card = c.instruction_2nd[1]!;
        card.SetActive(true);
        // Press reports whether the button took the press, so a card that closed for another
        // reason would not pass.
        Assert.True(card.FindChild("ok")!.GetComponent<Button>()!.Press());
        Assert.False(card.ActiveSelf);
        Assert.True(c.vorn_canvas!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_completion_panel_says_the_mode_is_complete_only_where_there_is_no_next_level(bool hasNext)
    {
        using var host = new HeadlessHost();
        busoffroad c = null!;
        host.World.BuildDeferred(() =>
        {
            c = new SceneObject("controller").AddComponent<busoffroad>();
            OffroadHudBuilder.Build(c);
        });
        host.Step();
        // The stop button is shown on purpose before the panel opens; the last assertion then
        // proves that opening the panel puts it away.
        c.door_second_btn!.SetActive(true);
        // The panel's wording follows whether next_button is active, so this is set before the
        // panel is shown.
        c.next_button!.SetActive(hasNext);
        c.complete_panel!.SetActive(true);
        host.Step();

        var card = c.complete_panel.FindChild("card")!;
        Assert.Equal(!hasNext, card.FindChild("mode_complete")!.IsActiveInWorld);
        Assert.Equal(hasNext, card.FindChild("subtitle")!.IsActiveInWorld);
        Assert.False(c.door_second_btn.ActiveSelf);
    }

    [Fact]
    public void Every_button_of_the_driving_screen_has_a_key_and_the_key_presses_it()
    {
        using var host = new HeadlessHost();
        busoffroad c = null!;
        host.World.BuildDeferred(() =>
        {
            c = new SceneObject("controller").AddComponent<busoffroad>();
            OffroadHudBuilder.Build(c);
        });
        host.Step();

        var buttons = host.World.FindAll<Button>(includeInactive: true);
        Assert.All(buttons, b => Assert.True(b.Shortcuts.Length > 0, $"{b.Owner.Name} has no key"));

        // The stop buttons take O and Enter, fast-forward F, once they are shown.
        c.door_btn!.SetActive(true);
        host.Step();
        Input.PressKey(Key.O);
        host.Step();
        Assert.False(c.door, "the doors opened");
        // Pressing door_btn by its key brings up two_x_btn, which the F key needs next.
        Assert.True(c.two_x_btn!.ActiveSelf);
        Input.PressKey(Key.F);
        host.Step();
        // The time scale sits on the static Clock, so the effect of F is read there and not from
        // the controller.
        Assert.Equal(2f, Engine.Timing.Clock.TimeScale);
    }

    [Fact]
    public void The_level_title_types_itself_out_and_the_radio_plays_the_first_station_from_the_start()
    {
        using var drive = OffroadDrive.Load(0, autodrive: false);
        var title = drive.C.leveltext[0]!;
        string full = OffroadLevelTitles.Title(0);
        Assert.True(title.Owner.IsActiveInWorld);
        // Load has already run one step, so at least one letter is out, but the title must not be
        // complete yet.
        Assert.InRange(title.Text.Length, 1, full.Length - 1);
        Assert.StartsWith(title.Text, full, StringComparison.Ordinal);
        // Allows 0.1 s for each letter, so a title of 20 letters gets 2 s to finish.
        drive.Host.StepSeconds(full.Length * 0.1);
        Assert.Equal(full, title.Text);

        var radio = drive.Host.World.FindFirst<BusGame.Menus.radiobuttonscript>()!;
        Assert.True(radio.audioSource!.IsPlaying);
        Assert.Equal(BusGame.Art.MusicSynth.Stations()[0].Name, radio.audioSource.Clip!.Name);
        Assert.True(radio.GetComponent<Button>()!.Press());
        // One press moves from station 0 to station 1, recognised by the name of the clip.
        Assert.Equal(BusGame.Art.MusicSynth.Stations()[1].Name, radio.audioSource.Clip!.Name);
    }
}
