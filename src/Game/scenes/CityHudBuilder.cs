using BusGame.Art;
using BusGame.City;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Offroad;

namespace BusGame.Scenes;

/// <summary>
/// The city driving screen, from the offroad screen's parts: the driving controls with the engine-power and
/// control choices, the pause button, the route pointer, the stop and fast-forward buttons, the level one start
/// button, the cutscene letterbox with its caption and skip, and the pause and complete panels.
/// </summary>
public static class CityHudBuilder
{
    /// <summary>
    /// Alpha 200 of 255 leaves the panels about 78% opaque, so the road stays faintly visible
    /// behind them.
    /// </summary>
    private static readonly Color Glass = new(16, 22, 36, 200);

    /// <summary>Builds the screen into the controller's fields. Returns what shows a cutscene caption (empty text hides it).</summary>
    public static Action<string> Build(gameplaubus c, out CityGuidePointer pointer)
    {
        var controls = Ui.Canvas("vorn_canvas", OffroadHudBuilder.ControlsOrder);
        controls.GetComponent<Canvas>()!.FollowsInterfaceScale = true;
        OffroadHudBuilder.DrivingControls(controls);
        var column = Ui.Panel(controls, "options", Glass, 18).At(Ui.Right, -16, -40, 120, 236);
        column.KeepsSize = true; // the right edge has no room to grow between the top buttons and the pedals
        Ui.Label(column.Owner, "power_title", "POWER", 18, Ui.Muted).At(Ui.Top, 0, 10, 110, 24);
        var two = OffroadHudBuilder.SmallButton(column.Owner, "two_x", "2×", 38, c.two_x).Keys("2", Key.Digit2);
        var four = OffroadHudBuilder.SmallButton(column.Owner, "four_x", "4×", 92, c.four_x).Keys("4", Key.Digit4);
        var twoMark = OffroadHudBuilder.Marker(two.Owner);
        var fourMark = OffroadHudBuilder.Marker(four.Owner);
        two.AddListener(() => OffroadHudBuilder.ShowChoice(twoMark, fourMark));
        four.AddListener(() => OffroadHudBuilder.ShowChoice(fourMark, twoMark));
        Ui.Label(column.Owner, "controls_title", "CONTROLS", 18, Ui.Muted).At(Ui.Top, 0, 150, 110, 24);
        OffroadHudBuilder.SmallButton(column.Owner, "control_change", "SWITCH", 178, c.controlChange).Keys("X", Key.X);
        OffroadHudBuilder.IconButton(controls, "pause_btn", string.Empty, HudArt.Pause, new Color(40, 50, 76), c.pause).At(Ui.TopRight, -16, 62, 72, 72).Keys("Esc", Key.Escape).KeepsSize = true;
        pointer = Pointer(controls);
        controls.SetActive(false);
        c.vorn_canvas = controls;

        var hud = Ui.Canvas("gameplay_canvas", OffroadHudBuilder.HudOrder);
        hud.GetComponent<Canvas>()!.FollowsInterfaceScale = true;
        var door = OffroadHudBuilder.IconButton(hud, "door_btn", "DOORS", HudArt.Door, Ui.Accent, c.Door).At(Ui.Right, -160, 40, 150, 150).Keys("O", Key.O, Key.Enter);
        c.door_btn = door.Owner.Hidden();
        var second = OffroadHudBuilder.IconButton(hud, "door_second_btn", "OPEN DOORS", HudArt.Door, Ui.Accent, c.Door_second).At(Ui.Right, -160, 40, 150, 150).Keys("O", Key.O, Key.Enter);
        c.door_second_btn = second.Owner.Hidden();
        var fast = OffroadHudBuilder.IconButton(hud, "two_x_btn", "2× SPEED", HudArt.FastForward, new Color(60, 120, 220), c.btn_two_x).At(Ui.Right, -160, -110, 150, 110).Keys("F", Key.F);
        c.two_x_btn = fast.Owner.Hidden();
        var start = OffroadHudBuilder.IconButton(hud, "startbutton", "START", HudArt.Next, Ui.Positive, null!).At(Ui.Bottom, 0, -90, 220, 120).Keys("Enter", Key.Enter, Key.S);
        c.startbutton = start.Owner.Hidden();

        var letterbox = new SceneObject("letterbox", hud);
        Ui.Panel(letterbox, "top_bar", Color.Black).At(Ui.Top, 0, 0, 5000, 64).BlocksPointer = false;
        Ui.Panel(letterbox, "bottom_bar", Color.Black).At(Ui.Bottom, 0, 0, 5000, 64).BlocksPointer = false;
        var caption = Ui.Label(letterbox, "caption", string.Empty, 30, Color.White).At(Ui.Bottom, 0, -8, 1100, 48);
        letterbox.SetActive(false);
        var skip = OffroadHudBuilder.IconButton(hud, "skipbtn", "SKIP", HudArt.Skip, new Color(40, 50, 76), c.skip).At(Ui.TopRight, -16, 150, 150, 64).Keys("K", Key.K);
        OffroadHudBuilder.AdBadge(skip.Owner);
        c.skipbtn = skip.Owner.Hidden();

        var panels = Ui.Canvas("panels_canvas", OffroadHudBuilder.PanelOrder);
        var complete = OffroadHudBuilder.Modal(panels, "complete_panel", "LEVEL COMPLETE!", "Every passenger got off at the terminal.", 560);
        DrivingAidsHudBuilder.BuildStars(complete, "city", () => Menus.levelscontrollercity.LevelNo);
        var reward = Ui.Panel(complete, "reward", new Color(255, 255, 255, 24), 16).At(Ui.Center, 0, -10, 300, 64);
        Ui.Panel(reward.Owner, "coin", Color.White, 0, HudArt.Coin).At(Ui.Left, 16, 0, 48, 48).BlocksPointer = false;
        Ui.Label(reward.Owner, "amount", $"+{CityLevels.CompletionCoins}", 38, Ui.Accent).At(Ui.Center, 20, 0, 200, 56);
        OffroadHudBuilder.PanelButton(complete, "home", "HOME", HudArt.Home, new Color(90, 100, 130), c.home, 0).Keys("H", Key.H, Key.Escape);
        OffroadHudBuilder.PanelButton(complete, "restart", "RESTART", HudArt.Restart, new Color(60, 120, 220), c.restart, 1).Keys("R", Key.R);
        c.next_button = OffroadHudBuilder.PanelButton(complete, "next_button", "NEXT", HudArt.Next, Ui.Positive, c.next_btn, 2).Keys("Enter", Key.Enter, Key.N).Owner;
        complete.Parent!.AddComponent(new PanelHidesButtons { buttons = new[] { c.door_btn, c.door_second_btn, c.two_x_btn, c.skipbtn } });

        var pause = OffroadHudBuilder.Modal(panels, "pause_panel", "PAUSED", "The bus waits for you.");
        OffroadHudBuilder.PanelButton(pause, "resume", "RESUME", HudArt.Next, Ui.Positive, c.resume, 0).Keys("Esc", Key.Escape, Key.Enter);
        OffroadHudBuilder.PanelButton(pause, "restart", "RESTART", HudArt.Restart, new Color(60, 120, 220), c.restart, 1).Keys("R", Key.R);
        OffroadHudBuilder.PanelButton(pause, "home", "HOME", HudArt.Home, new Color(90, 100, 130), c.home, 2).Keys("H", Key.H);
        c.panel = new SceneObject?[] { complete.Parent!.Hidden(), pause.Parent!.Hidden() };

        var covers = Ui.Canvas("covers_canvas", OffroadHudBuilder.CoverOrder);
        c.loading = Ui.LoadingCover(covers, "loading", "A short break…", new Color(10, 14, 24), 4f);

        return text =>
        {
            caption.Text = text;
            letterbox.SetActive(text.Length > 0);
        };
    }

    /// <summary>
    /// The driving aids, as on the offroad screen: the view button and cab overlay, the telltales, the objective strip
    /// and minimap, the radio (with its switch on the pause card), and the pause button of the stop screen.
    /// Needs the driving rig, so it comes after the cameras.
    /// </summary>
    public static void BuildAids(gameplaubus c)
    {
        var controls = c.vorn_canvas!;
        var hud = c.door_btn!.Parent!;
        DrivingAidsHudBuilder.BuildCamera(controls, c.vorn_camera, c);
        DrivingAidsHudBuilder.BuildTelltales(controls);
        var route = DrivingAidsHudBuilder.BuildRoute(hud, controls, c);

        // The route pointer right above already says how far the stop is: one distance on the screen, not two.
        route.distance?.Owner.SetActive(false);
        var radio = SoundWidgets.Radio(hud, Ui.TopRight, -100, 62, 72, 120);
        radio.Owner.GetComponent<Widget>()!.KeepsSize = true; // the top-right row sits right above the options column
        SoundWidgets.SoundSwitch(c.panel[1]!.FindChild("card")!, "sound_switch", radio.audioSource!.Owner, Ui.TopRight, -24, 24, 64);

        var stopPause = hud.AddComponent(new CityStopPause { Controller = c });
        var button = OffroadHudBuilder.IconButton(hud, "stop_pause_btn", string.Empty, HudArt.Pause, new Color(40, 50, 76), stopPause.Pause).At(Ui.TopRight, -16, 62, 72, 72).Keys("Esc", Key.Escape);
        button.KeepsSize = true; // it stands where the driving screen's pause button does, beside the radio
        stopPause.Button = button.Owner.Hidden();
    }

    /// <summary>Gives the level one start button its press.</summary>
    public static void WireStart(gameplaubus c, Action press) => c.startbutton!.GetComponent<Button>()!.AddListener(press);

    private static CityGuidePointer Pointer(SceneObject canvas)
    {
        var panel = Ui.Panel(canvas, "route_pointer", Glass, 24).At(Ui.Top, 0, 62, 200, 64);
        panel.KeepsSize = true; // it sits right on top of the objective strip, which keeps its size too
        var arrow = Ui.Panel(panel.Owner, "arrow", Color.White, 0, RouteArrowArt.Pictures[0]).At(Ui.Left, 8, 0, 52, 52);
        arrow.BlocksPointer = false;
        arrow.PreserveAspect = true;
        var distance = Ui.Label(panel.Owner, "distance", "0 m", 30, Color.White, TextAlign.Left).At(Ui.Left, 70, 0, 120, 50);
        return canvas.AddComponent(new CityGuidePointer { Arrow = arrow, Arrows = RouteArrowArt.Pictures, Distance = distance, Panel = panel.Owner });
    }
}
