/*
 * Creates the offroad interface in code and stores in the controller, a busoffroad, the objects it
 * later shows, hides or fills in. Build is the entry point: the driving controls come first, then
 * the gameplay canvas, then panels and covers, because later steps read controller fields that
 * earlier steps set. Clicks and keys go straight to controller methods passed as delegates, while
 * small components such as DoorButtonCaption and ModeCompleteNote are given references to the
 * widgets they look after. Widgets find one another by child index or by name, so the helpers that
 * create buttons and cards also fix an order and names that callers depend on.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;
using BusGame.Offroad;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>
/// The offroad driving screen: the driving controls overlay, the coin and fuel displays, the stop buttons,
/// the cutscene overlay with its skip button, the instruction cards and every panel, wired to the controller.
/// </summary>
public static class OffroadHudBuilder
{
    /// <summary>
    /// The canvas orders rise from status to controls to panels to covers, and only their ranking
    /// matters: a pause card has to lie over the driving controls, and a loading cover over an open
    /// card. Keep 5 &lt; 10 &lt; 50 &lt; 100 in that sense when adding a canvas.
    /// </summary>
    public const int HudOrder = 5;
    public const int ControlsOrder = 10;
    public const int PanelOrder = 50;
    public const int CoverOrder = 100;

    /// <summary>
    /// Alpha 200 of 255 leaves this backing roughly a fifth transparent, so the road stays visible
    /// behind the status displays; cards that hold text to be read use CardColor, which at 240 is
    /// nearly opaque.
    /// </summary>
    private static readonly Color Glass = new(16, 22, 36, 200);
    private static readonly Color CardColor = new(22, 28, 44, 240);

    /// <summary>Builds the screen and assigns the controller's interface fields. Returns the cutscene caption label.</summary>
    public static TextLabel Build(busoffroad c)
    {
        // Must run first: it sets c.vorn_canvas, which the BuildRoute call below takes as
        // non-null.
        BuildControls(c);
        var hud = Ui.Canvas("gameplay_canvas", HudOrder);
        hud.GetComponent<Canvas>()!.FollowsInterfaceScale = true;
        BuildStatus(c, hud);
        BuildStopButtons(c, hud);
        var caption = BuildCutsceneOverlay(c, hud);
        BuildInstructions(c, hud);
        DrivingAidsHudBuilder.BuildRoute(hud, c.vorn_canvas!, c);
        // Runs after the stop buttons and the cutscene overlay, since the complete panel copies
        // door_btn, door_second_btn, two_x_btn and skip_btn into an array as it is built. Moved
        // earlier, that array would be filled before those fields are assigned.
        BuildPanels(c);
        var radio = SoundWidgets.Radio(hud, Ui.TopRight, -100, 62, 72, 120);
        radio.Owner.GetComponent<Widget>()!.KeepsSize = true; // the top-right row sits right above the options column
        // c.pause_panel is the root that Modal made, not the visible card, so the card is looked
        // up under the name Modal gives it. Renaming "card" there breaks this lookup.
        SoundWidgets.SoundSwitch(c.pause_panel!.FindChild("card")!, "sound_switch", radio.audioSource!.Owner, Ui.TopRight, -24, 24, 64);
        return caption;
    }

    // ---- the driving controls (hidden during cutscenes and stops) ----

    private static void BuildControls(busoffroad c)
    {
        var canvas = Ui.Canvas("vorn_canvas", ControlsOrder);
        canvas.GetComponent<Canvas>()!.FollowsInterfaceScale = true;
        c.vorn_canvas = canvas;

        DrivingControls(canvas);

        // Drive modes and the control choice, down the right edge; the column folds away so it never hides a stop.
        var column = Ui.Panel(canvas, "options", Glass, 18).At(Ui.Right, -16, -40, 120, 296);
        column.KeepsSize = true; // the right edge has no room to grow between the top buttons and the pedals
        Ui.Label(column.Owner, "drive_title", "DRIVE", 18, Ui.Muted).At(Ui.Top, 0, 10, 110, 24);
        // Offsets are from the column's top: a button is 46 high and 8 apart from its partner, so
        // 38 + 46 + 8 = 92. The second pair repeats this at 178 and 232, ending at 278 in a column
        // 296 high.
        var twoWheel = SmallButton(column.Owner, "two_x", "4×2", 38, c.two_x).Keys("2", Key.Digit2);
        var fourWheel = SmallButton(column.Owner, "four_x", "4×4", 92, c.four_x).Keys("4", Key.Digit4);
        // Both rings start hidden, so neither drive mode looks chosen until a button is pressed.
        // The listeners below only move the ring; the mode change itself is the c.two_x or
        // c.four_x action given to the button.
        var twoMark = Marker(twoWheel.Owner);
        var fourMark = Marker(fourWheel.Owner);
        twoWheel.AddListener(() => ShowChoice(twoMark, fourMark));
        fourWheel.AddListener(() => ShowChoice(fourMark, twoMark));
        Ui.Label(column.Owner, "controls_title", "CONTROLS", 18, Ui.Muted).At(Ui.Top, 0, 150, 110, 24);
        var wheelChoice = SmallButton(column.Owner, "steering_controls", "WHEEL", 178, c.SteeringControls).Keys("Z", Key.Z);
        var arrowChoice = SmallButton(column.Owner, "arrow_controls", "ARROWS", 232, c.Arrowcontrols).Keys("X", Key.X);
        // These two rings have no listener here, unlike the drive mode pair: the controller holds
        // them and decides which control choice is lit.
        c.steering_ctrl_btn = Marker(wheelChoice.Owner);
        c.arrow_ctrl_btn = Marker(arrowChoice.Owner);
        var fold = Ui.Button(canvas, "options_fold", "HIDE ›", new Color(40, 50, 76, 220), null, 18).At(Ui.Right, -16, -208, 120, 34).Keys("Tab", Key.Tab);
        fold.KeepsSize = true;
        // Child 0 is the caption that Ui.Button creates; it is kept so that the listener below can
        // rewrite it.
        var foldCaption = fold.Owner.GetChild(0).GetComponent<TextLabel>()!.At(Ui.Center, 10, 0, 104, 34);
        fold.AddListener(() =>
        {
            // The column is flipped first and its new state read afterwards, so the caption names
            // what the next press will do: once the column is hidden it reads "‹ OPTIONS". The
            // fold button is a child of the canvas, not of the column, or it would vanish with it.
            column.Owner.SetActive(!column.Owner.ActiveSelf);
            foldCaption.Text = column.Owner.ActiveSelf ? "HIDE ›" : "‹ OPTIONS";
        });

        var engine = IconButton(canvas, "engine_button", "ENGINE", HudArt.Key, Ui.Positive, c.engine).At(Ui.Bottom, 0, -40, 130, 110).Keys(InputAction.Engine);
        // The component sits on the canvas and is only handed the button, so hiding the button
        // does not switch off the component that has to bring it back.
        canvas.AddComponent(new EngineButtonVisibility { controller = c, button = engine.Owner });
        DrivingAidsHudBuilder.BuildCamera(canvas, c.vorn_camera, c);
        DrivingAidsHudBuilder.BuildTelltales(canvas);
    }

    /// <summary>The speedometer and the on-screen wheel, pedals and arrows the vehicle package shows by controller mode.</summary>
    internal static void DrivingControls(SceneObject canvas)
    {
        var dashboard = new SceneObject("dashboard", canvas);
        var speedo = Ui.Panel(dashboard, "speedometer", Color.White, 0, HudArt.Speedometer).At(Ui.BottomRight, -330, -14, 170, 170);
        // The dial is only a display, so presses over it must pass through to what lies below.
        speedo.BlocksPointer = false;
        var speed = Ui.Label(speedo.Owner, "speed", "0", 52, Color.White).At(Ui.Center, 0, -6, 150, 60);
        // The unit name and the dashboard's ShowMiles flag below are both read from the player
        // settings at build time, which keeps the caption and the number in the same unit.
        Ui.Label(speedo.Owner, "unit", GameSettings.Current.Player.UnitName, 18, Ui.Muted).At(Ui.Center, 0, 34, 120, 24);
        var gear = Ui.Label(speedo.Owner, "gear", "N", 24, Ui.Accent).At(Ui.Center, 0, 60, 60, 30);

        var buttons = new SceneObject("controller_buttons", canvas);
        // Both control modes are children of this group, so neither can be seen until the group is
        // switched on, whatever the state of the modes themselves.
        buttons.SetActive(false);

        var wheelMode = new SceneObject("steering_wheel_controls", buttons);
        var wheel = new SceneObject("steering_wheel", wheelMode).AddComponent(new SteeringWheelWidget { Picture = HudArt.SteeringWheel });
        wheel.Place(Ui.BottomLeft, new Vector2(40, -30), new Vector2(230, 230));
        // The pedals are 140 apart and 120 wide, leaving 20 between them. The touch mode below
        // uses the same offsets, so the pedals do not move under the player's thumb when the
        // control choice changes.
        Pedal(wheelMode, "brake_pedal", DriveAction.Brake, false, new Vector2(-190, -40));
        Pedal(wheelMode, "accelerator_pedal", DriveAction.Accelerate, true, new Vector2(-50, -40));

        var touchMode = new SceneObject("touch_button_controls", buttons);
        Arrow(touchMode, "steer_left", DriveAction.SteerLeft, HudArt.ArrowLeft, new Vector2(40, -40));
        Arrow(touchMode, "steer_right", DriveAction.SteerRight, HudArt.ArrowRight, new Vector2(190, -40));
        Pedal(touchMode, "brake_button", DriveAction.Brake, false, new Vector2(-190, -40));
        Pedal(touchMode, "accelerate_button", DriveAction.Accelerate, true, new Vector2(-50, -40));

        // Dashboard gets the group and both modes as references and sits on an object beside them,
        // so it stays active while they are hidden.
        dashboard.AddComponent(new Dashboard
        {
            ControllerButtons = buttons,
            SteeringWheelControls = wheelMode,
            TouchButtonControls = touchMode,
            SpeedLabel = speed,
            ShowMiles = GameSettings.Current.Player.Units == SpeedUnit.Mph,
            GearLabel = gear,
        });
    }

    /// <summary>
    /// The action decides what the pedal does and the accelerator flag only picks its picture.
    /// Nothing ties the two together, so the caller has to pass a matching pair.
    /// </summary>
    private static void Pedal(SceneObject parent, string name, DriveAction action, bool accelerator, Vector2 offset)
    {
        var pedal = new SceneObject(name, parent).AddComponent(new DriveButton { Action = action, Picture = HudArt.Pedal(accelerator) });
        pedal.Place(Ui.BottomRight, offset, new Vector2(120, 150));
    }

    private static void Arrow(SceneObject parent, string name, DriveAction action, Picture picture, Vector2 offset)
    {
        var arrow = new SceneObject(name, parent).AddComponent(new DriveButton { Action = action, Picture = picture });
        arrow.Place(Ui.BottomLeft, offset, new Vector2(130, 130));
    }

    internal static Button SmallButton(SceneObject parent, string name, string caption, float top, Action onClick)
    {
        var button = Ui.Button(parent, name, caption, new Color(60, 72, 100), onClick, 20);
        button.At(Ui.Top, 0, top, 96, 46);
        return button;
    }

    /// <summary>
    /// Makes the two rings exclusive by setting both states every time, so pressing the mode that
    /// is already chosen changes nothing.
    /// </summary>
    internal static void ShowChoice(SceneObject chosen, SceneObject other)
    {
        chosen.SetActive(true);
        other.SetActive(false);
    }

    /// <summary>
    /// Returns a hidden ring that the caller switches on to mark the button as chosen. Call it once
    /// per button: it takes child 0 to be the caption, and after the first call the caption has
    /// been moved to the end.
    /// </summary>
    internal static SceneObject Marker(SceneObject button)
    {
        var ring = Ui.Panel(button, "chosen", new Color(255, 176, 32, 255), 12).Fill(-4);
        ring.BlocksPointer = false;
        // The ring sits behind the caption: move it first among the button's children.
        var caption = button.GetChild(0);
        // Detaching and attaching again appends the caption after the ring, and later children
        // draw on top. Without this the filled ring would cover the text.
        caption.SetParent(null, false);
        caption.SetParent(button, false);
        ring.Owner.SetActive(false);
        return ring.Owner;
    }

    // ---- coins, fuel, pause, level title ----

    private static void BuildStatus(busoffroad c, SceneObject hud)
    {
        var money = Ui.Panel(hud, "usermoney_panel_gameplay", Glass, 30).At(Ui.TopLeft, 16, 62, 230, 60);
        Ui.Panel(money.Owner, "coin_icon", Color.White, 0, HudArt.Coin).At(Ui.Left, 8, 0, 46, 46).BlocksPointer = false;
        var coins = Ui.Label(money.Owner, "coin_text", "0", 32, Color.White, TextAlign.Left).At(Ui.Left, 64, 0, 160, 50);
        money.KeepsSize = true; // the top-left corner holds the coins, the fuel and the map: only the map has room to grow
        c.usermoney_panel_gameplay = money.Owner;
        // The controller takes an array of coin labels; this screen supplies a single one.
        c.coin_text = new[] { coins };

        var fuel = Ui.Panel(hud, "fuel_panel", Glass, 30).At(Ui.TopLeft, 16, 130, 230, 50);
        Ui.Panel(fuel.Owner, "fuel_icon", Color.White, 0, HudArt.Fuel).At(Ui.Left, 10, 0, 36, 36).BlocksPointer = false;
        var track = Ui.Panel(fuel.Owner, "fuel_track", new Color(255, 255, 255, 40), 9).At(Ui.Left, 56, 0, 158, 18);
        var bar = Ui.Panel(track.Owner, "fuel_fillbar", new Color(90, 220, 110), 9);
        // The bar keeps the full size of its track and is cut off horizontally by its fill amount,
        // so a change in fuel does not need its layout touched.
        bar.FillMethod = FillMethod.Horizontal;
        bar.Owner.AddComponent(new FuelGaugeColour { bar = bar });
        fuel.KeepsSize = true;
        c.fuel_panel = fuel.Owner;
        c.fuel_fillbar = bar.Owner;

        // The empty caption makes IconButton take its icon-only branch, where the picture fills
        // the button.
        IconButton(hud, "pause_btn", string.Empty, HudArt.Pause, new Color(40, 50, 76), c.Pause_btn).At(Ui.TopRight, -16, 62, 72, 72).Keys("Esc", Key.Escape).KeepsSize = true;

        // One title per level, indexed from zero like the level itself. They all occupy the same
        // place and start hidden, so just the current level's title should be switched on.
        c.leveltext = new TextLabel?[busoffroad.LevelCount];
        for (int i = 0; i < busoffroad.LevelCount; i++)
        {
            var title = Ui.Label(hud, $"leveltext{i}", OffroadLevelTitles.Title(i), 30, Color.White).At(Ui.Top, 0, 66, 700, 44).Typed(0.06f);
            title.Owner.AddComponent(new LevelTitleFade { label = title });
            title.Owner.SetActive(false);
            c.leveltext[i] = title;
        }
    }

    // ---- doors and fast-forward at the stops ----

    private static void BuildStopButtons(busoffroad c, SceneObject hud)
    {
        // Left of the options column and above the pedals, so nothing else is ever under them.
        var door = IconButton(hud, "door_btn", "DOORS", HudArt.Door, Ui.Accent, c.Door).At(Ui.Right, -160, 40, 150, 150).Keys(InputAction.Doors, Key.Enter);
        // IconButton leaves the icon as child 0 and a non-empty caption as child 1, and this
        // lookup relies on that order.
        door.Owner.AddComponent(new DoorButtonCaption { controller = c, caption = door.Owner.GetChild(1).GetComponent<TextLabel>() });
        c.door_btn = door.Owner.Hidden();

        // Occupies exactly the place of door_btn and answers to the same keys but calls
        // c.Door_second, so the two are meant to be shown one at a time.
        var second = IconButton(hud, "door_second_btn", "OPEN DOORS", HudArt.Door, Ui.Accent, c.Door_second).At(Ui.Right, -160, 40, 150, 150).Keys(InputAction.Doors, Key.Enter);
        second.Owner.AddComponent(new DoorButtonCaption { controller = c, caption = second.Owner.GetChild(1).GetComponent<TextLabel>() });
        c.door_second_btn = second.Owner.Hidden();

        // The centres of this button and the door button are 150 apart and their half heights come
        // to 75 + 55 = 130, so both can show with 20 between them. The offset of 160 from the
        // right edge clears the options column, which takes up 16 + 120.
        var fast = IconButton(hud, "two_x_btn", "2× SPEED", HudArt.FastForward, new Color(60, 120, 220), c.btn_two_x).At(Ui.Right, -160, -110, 150, 110).Keys(InputAction.FastBoarding);
        c.two_x_btn = fast.Owner.Hidden();
    }

    // ---- cutscene letterbox, caption and skip ----

    private static TextLabel BuildCutsceneOverlay(busoffroad c, SceneObject hud)
    {
        // The bars and the caption hang under one object, so the controller shows or hides the
        // whole letterbox through black_panel. The width of 5000 lets the bars span very wide
        // windows.
        var letterbox = new SceneObject("black_panel", hud);
        Ui.Panel(letterbox, "top_bar", Color.Black).At(Ui.Top, 0, 0, 5000, 64).BlocksPointer = false;
        Ui.Panel(letterbox, "bottom_bar", Color.Black).At(Ui.Bottom, 0, 0, 5000, 64).BlocksPointer = false;
        var caption = Ui.Label(letterbox, "caption", string.Empty, 30, Color.White).At(Ui.Bottom, 0, -8, 1100, 48);
        c.black_panel = letterbox;

        var skip = IconButton(hud, "skip_btn", "SKIP", HudArt.Skip, new Color(40, 50, 76), c.skip_add).At(Ui.TopRight, -16, 150, 150, 64).Keys(InputAction.SkipScene);
        AdBadge(skip.Owner);
        // Kept outside the letterbox and hidden on its own, so the controller can offer the skip
        // separately from the black bars.
        c.skip_btn = skip.Owner.Hidden();
        return caption;
    }

    // ---- instructions ----

    private static void BuildInstructions(busoffroad c, SceneObject hud)
    {
        var objective = Ui.Panel(hud, "instructions_all", CardColor, 20).At(Ui.Bottom, 0, -84, 760, 64);
        Ui.Label(objective.Owner, "text", "Pick up the passengers at the bus stop, then drive them to the station.", 24, Color.White).Typed(0.03f);
        c.instructions_all = objective.Owner;

        var howTo = Ui.Panel(hud, "instruction_panel_level_first", CardColor, 20).At(Ui.Left, 16, 40, 330, 250);
        Ui.Label(howTo.Owner, "title", "HOW TO DRIVE", 22, Ui.Accent).At(Ui.Top, 0, 10, 300, 30);
        string[] rows =
        {
            "Steer: ← → or the wheel",
            "Accelerate: ↑ or the green pedal",
            "Brake: space · Reverse: hold ↓",
            "Engine: E · Doors: O or Enter",
            "Faster boarding: F · Pause: Esc",
            "Fuel burns while the engine runs",
        };
        // Sized from the rows, so the array follows the text. Rows are 32 apart from 46 down: the
        // sixth starts at 206 and ends at 236 in a card 250 high, so another row needs a taller
        // card.
        c.instruction_panel = new SceneObject?[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = Ui.Label(howTo.Owner, $"instruction_panel{i}", rows[i], 19, Color.White, TextAlign.Left).At(Ui.TopLeft, 18, 46 + (i * 32), 300, 30);
            c.instruction_panel[i] = row.Owner;
        }

        c.instruction_panel_level_first = howTo.Owner;

        (string Text, bool Engine)[] cards =
        {
            ("Start the engine and drive to the bus stop.", true),
            ("Everyone is aboard. Drive them to the station!", false),
            ("Follow the route markers to the bus stop.", true),
            ("Follow the markers to the station.", false),
            ("The passengers are waiting: start the engine.", true),
            ("Doors closed. Follow the route to the station.", false),
            ("The last run of the day: bring them home safely.", false),
        };
        // The position in this table is the index the controller uses to show a card, so
        // reordering the entries changes which message appears when.
        c.instruction_2nd = new SceneObject?[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            var card = Ui.Panel(hud, $"instruction_2nd{i}", CardColor, 24).At(Ui.Center, 0, -40, 620, 220);
            Ui.Label(card.Owner, "text", cards[i].Text, 30, Color.White).At(Ui.Top, 0, 24, 560, 100).Typed(0.04f);
            // Declared inside the loop so that each button's handler captures its own card and
            // hides that one.
            var obj = card.Owner;
            Action act = cards[i].Engine ? c.engine : c.ok_btn;
            var ok = Ui.Button(obj, "ok", cards[i].Engine ? "START ENGINE" : "OK", cards[i].Engine ? Ui.Positive : Ui.Accent, () =>
            {
                // The card is hidden before the action runs, so whatever the action shows or hides
                // has the last word.
                obj.SetActive(false);
                act();
            }).At(Ui.Bottom, 0, -24, 260, 64);
            if (cards[i].Engine)
            {
                ok.Keys(InputAction.Engine, Key.Enter);
            }
            else
            {
                ok.Keys("Enter", Key.Enter);
            }
            c.instruction_2nd[i] = obj.Hidden();
        }
    }

    /// <summary>A yellow tag on a button, so it says plainly that pressing it plays an advertisement.</summary>
    public static void AdBadge(SceneObject button)
    {
        // The positive x and negative y push the tag 8 past the button's top-right corner, keeping
        // it off the caption.
        var badge = Ui.Panel(button, "ad_badge", new Color(255, 200, 40), 8).At(Ui.TopRight, 8, -8, 36, 22);
        Ui.Label(badge.Owner, "text", "AD", 15, Ui.Ink).Fill();
    }

    // ---- pause, complete, loading covers and the fuel panels ----

    private static void BuildPanels(busoffroad c)
    {
        var panels = Ui.Canvas("panels_canvas", PanelOrder);

        // Modal returns the card, while the controller stores and hides the card's parent. Hiding
        // just the card would leave the dark shade over the screen.
        var pause = Modal(panels, "pause_panel", "PAUSED", "The bus waits for you.");
        PanelButton(pause, "resume", "RESUME", HudArt.Next, Ui.Positive, c.resume_btn, 0).Keys("Esc", Key.Escape, Key.Enter);
        PanelButton(pause, "restart", "RESTART", HudArt.Restart, new Color(60, 120, 220), c.restart_btn, 1).Keys("R", Key.R);
        PanelButton(pause, "home", "HOME", HudArt.Home, new Color(90, 100, 130), c.home_btn, 2).Keys("H", Key.H);
        c.pause_panel = pause.Parent!.Hidden();

        var complete = Modal(panels, "complete_panel", "LEVEL COMPLETE!", "Every passenger arrived.", 560);
        // The level number is passed as a function, so it is read when the stars are worked out
        // and not frozen at the value it has while the screen is built.
        DrivingAidsHudBuilder.BuildStars(complete, "offroad", () => busoffroad.LevelNo);
        var reward = Ui.Panel(complete, "reward", new Color(255, 255, 255, 24), 16).At(Ui.Center, 0, -10, 300, 64);
        Ui.Panel(reward.Owner, "coin", Color.White, 0, HudArt.Coin).At(Ui.Left, 16, 0, 48, 48).BlocksPointer = false;
        Ui.Label(reward.Owner, "amount", $"+{busoffroad.CompletionCoins}", 38, Ui.Accent).At(Ui.Center, 20, 0, 200, 56);
        PanelButton(complete, "home", "HOME", HudArt.Home, new Color(90, 100, 130), c.home_btn, 0).Keys("H", Key.H, Key.Escape);
        PanelButton(complete, "restart", "RESTART", HudArt.Restart, new Color(60, 120, 220), c.restart_btn, 1).Keys("R", Key.R);
        c.next_button = PanelButton(complete, "next_button", "NEXT", HudArt.Next, Ui.Positive, c.next_btn, 2).Keys("Enter", Key.Enter, Key.N).Owner;
        // Shares the subtitle's position and size, so the two must not show together;
        // ModeCompleteNote is given both of them along with the next button.
        var allDone = Ui.Label(complete, "mode_complete", "All ten offroad levels done: the offroad mode is complete!", 24, Ui.Accent).At(Ui.Top, 0, 100, 600, 40);
        allDone.Owner.SetActive(false);
        complete.Parent!.AddComponent(new ModeCompleteNote { next_button = c.next_button, note = allDone.Owner, subtitle = complete.FindChild("subtitle") });
        complete.Parent!.AddComponent(new PanelHidesButtons { buttons = new[] { c.door_btn, c.door_second_btn, c.two_x_btn, c.skip_btn } });
        c.complete_panel = complete.Parent!.Hidden();

        var lowFuel = Modal(panels, "fuel_low_panel", "OUT OF FUEL", "Refill the tank to drive on.");
        // The slot passed to PanelButton gives only a first position: the At call on the next line
        // replaces it with a wider, centred place.
        var refill = PanelButton(lowFuel, "refill_cash_btn", $"REFILL  {busoffroad.RefillPrice}", HudArt.Coin, Ui.Accent, c.refill_cash_btn, 1);
        refill.At(Ui.Bottom, 0, -30, 300, 76).Keys("Enter", Key.Enter);
        c.fuel_low_panel = lowFuel.Parent!.Hidden();

        var done = Modal(panels, "coin_awsome_panel", "TANK FULL!", $"{busoffroad.RefillPrice} coins well spent. Off you go.");
        PanelButton(done, "continue", "CONTINUE", HudArt.Next, Ui.Positive, c.awsome_panel_continue_btn, 1).At(Ui.Bottom, 0, -30, 300, 76).Keys("Enter", Key.Enter);
        c.coin_awsome_panel = done.Parent!.Hidden();

        // The extra height makes room for two rows: the lower buttons end 30 + 70 = 100 above the
        // card's bottom edge and the upper one starts at 116. Restart and home stand 110 to either
        // side of the middle, leaving 20 between them.
        var broke = Modal(panels, "coin_notenoughmoney_panel", "NOT ENOUGH COINS", $"A refill costs {busoffroad.RefillPrice} coins.", 400);
        PanelButton(broke, "reward_refill", "WATCH AD: FREE FUEL", HudArt.Fuel, Ui.Positive, c.fuel_refill_add_btn, 1).At(Ui.Bottom, 0, -116, 420, 70).Keys("Enter", Key.Enter);
        PanelButton(broke, "restart", "RESTART", HudArt.Restart, new Color(60, 120, 220), c.notenoghmoney_restart_btn, 0).At(Ui.Bottom, -110, -30, 200, 70).Keys("R", Key.R);
        PanelButton(broke, "home", "HOME", HudArt.Home, new Color(90, 100, 130), c.notenoghmoney_home_btn, 2).At(Ui.Bottom, 110, -30, 200, 70).Keys("H", Key.H);
        c.coin_notenoughmoney_panel = broke.Parent!.Hidden();

        // The covers have a canvas of their own above the panels, so a cover also hides a card
        // that is still open.
        var covers = Ui.Canvas("covers_canvas", CoverOrder);
        c.loading_panel = Ui.LoadingCover(covers, "loading_panel", "Loading…", new Color(10, 14, 24), 4f);
        c.loading_add_panel = Ui.LoadingCover(covers, "loading_add_panel", "A short break…", new Color(10, 14, 24), 4f);
    }

    /// <summary>
    /// Builds a root holding a full-screen shade and a centred card, and returns the card for the
    /// caller to fill. The names "card" and "subtitle" are looked up elsewhere in this class. The
    /// default height suits one row of buttons; the complete panel asks for 560 to fit the stars
    /// and the reward.
    /// </summary>
    internal static SceneObject Modal(SceneObject canvas, string name, string title, string subtitle, float height = 330)
    {
        var root = new SceneObject(name, canvas);
        // No placement is given, so the shade covers the whole root, and unlike the decorations it
        // keeps blocking the pointer, so presses do not reach the controls behind an open card.
        Ui.Panel(root, "shade", new Color(6, 10, 20, 170));
        var card = Ui.Panel(root, "card", CardColor, 28).At(Ui.Center, 0, 0, 640, height);
        Ui.Panel(card.Owner, "band", Ui.Accent, 3).At(Ui.Top, 0, 14, 120, 6).BlocksPointer = false;
        Ui.Label(card.Owner, "title", title, 52, Color.White).At(Ui.Top, 0, 30, 600, 70);
        Ui.Label(card.Owner, "subtitle", subtitle, 26, Ui.Muted).At(Ui.Top, 0, 100, 600, 40);
        return card.Owner;
    }

    /// <summary>
    /// Slots 0, 1 and 2 put the button at x = -200, 0 and 200 from the middle. At 180 wide that
    /// leaves 20 between buttons and keeps the outer edges at 290, inside the card's half width of
    /// 320.
    /// </summary>
    internal static Button PanelButton(SceneObject card, string name, string caption, Picture icon, Color color, Action onClick, int slot)
    {
        var button = Ui.Button(card, name, caption, color, onClick, 24);
        button.At(Ui.Bottom, -200 + (slot * 200), -30, 180, 76);
        var label = button.Owner.GetChild(0).GetComponent<TextLabel>()!;
        label.Fill();
        // Shifts the centred caption right to balance the icon, which takes up the left side from
        // 14 to 48.
        label.Position = new Vector2(18, 0);
        Ui.Panel(button.Owner, "icon", Color.White, 0, icon).At(Ui.Left, 14, 0, 34, 34).BlocksPointer = false;
        return button;
    }

    internal static Button IconButton(SceneObject parent, string name, string caption, Picture icon, Color color, Action onClick)
    {
        var button = Ui.Button(parent, name, caption, color, onClick, 20);
        var label = button.Owner.GetChild(0).GetComponent<TextLabel>()!;
        var image = Ui.Panel(button.Owner, "icon", Color.White, 0, icon);
        image.BlocksPointer = false;
        // Without a caption the icon fills the button less a margin of 14 and the method stops
        // here, leaving the empty label as child 0. Code that reads the caption as child 1
        // therefore holds only for buttons given a text.
        if (caption.Length == 0)
        {
            image.Fill(14);
            return button;
        }

        image.AnchorMin = new Vector2(0.2f, 0.1f);
        image.AnchorMax = new Vector2(0.8f, 0.68f);
        // With a zero size the anchors alone set the rectangle, so icon and caption scale with the
        // button: at 130 by 110 the icon gets about 78 by 64 and the caption a strip about 35
        // high.
        image.Size = Vector2.Zero;
        image.PreserveAspect = true;
        label.AnchorMin = new Vector2(0, 0.66f);
        label.AnchorMax = new Vector2(1, 0.98f);
        label.Size = Vector2.Zero;
        label.FontSize = 20;

        // The caption stays child 1, after the icon, so it draws on top.
        label.Owner.SetParent(null, false);
        label.Owner.SetParent(button.Owner, false);
        return button;
    }
}
