/*
 * Builds the menu scene in one pass: the garage stage first, then the controller components, then
 * the panels whose buttons call them. The builders pass methods of Mainmenu, main, PlayerSelection
 * and the level controllers as button handlers, and store the widgets they make in those objects'
 * fields, which is how the controllers reach the interface later. TotalCash, ProfilePic, flagpic
 * and NameLabel are slot arrays shared by several panels, so a slot number must not be reused.
 * Order matters in Build: some steps look up children by name or read fields that earlier steps
 * filled. The helpers at the end make the repeated pieces and rely on a button's caption being its
 * child 0.
 */
using System.Globalization;
using System.Numerics;
using BusGame.Art;
using BusGame.Driving;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>
/// The menu scene: a garage stage with the five buses under an orbiting camera, and every menu panel over it.
/// All panels start hidden; the menu's start decides which one shows.
/// </summary>
public static class MainMenuSceneBuilder
{
    /// <summary>
    /// The last number is alpha: 225 of 255 leaves cards slightly see-through, so the stage still
    /// shows faintly behind them.
    /// </summary>
    private static readonly Color Card = new(18, 24, 40, 225);
    /// <summary>
    /// White at alpha 28, about 11 percent, lightens whatever lies under it, so one value serves as
    /// bar track, tile and picker button on differently coloured panels.
    /// </summary>
    private static readonly Color Soft = new(255, 255, 255, 28);
    private static readonly Color Blue = new(52, 120, 230);
    private static readonly Color Red = new(220, 64, 64);
    private static readonly Color Purple = new(140, 84, 220);

    /// <summary>
    /// Assembles the scene by running the panel builders in dependency order. The new panels are
    /// left hidden, so nothing here chooses the first screen.
    /// </summary>
    public static void Build(Scene scene)
    {
        // A world must already be current when this runs. The ! only quiets the compiler and does
        // not check for null.
        var world = World.Current!;
        var stage = BuildStage(world);

        var canvas = Ui.Canvas("menu_canvas");
        // The controllers are created before any panel because the panel builders bind handlers
        // such as menu.setting to these instances.
        var menu = new SceneObject("Mainmenu").AddComponent<Mainmenu>();
        var profile = new SceneObject("main").AddComponent<main>();
        var controllers = new SceneObject("level_controllers");
        var offroad = controllers.AddComponent<LevelsController2>();
        var city = controllers.AddComponent<levelscontrollercity>();

        // Has to be assigned before the profile panels and the rate button further down, since
        // both read menu.mainmenupanel.
        menu.mainmenupanel = BuildMainPanel(canvas, menu, profile);
        menu.settingpanel = BuildSettings(canvas, menu);
        menu.exitpanel = BuildExit(canvas, menu);
        menu.garagepanel = BuildGarage(canvas, menu, profile, stage);
        menu.modepanel = BuildModePanel(canvas, menu);
        // The 3 here and the 4 for the city are TotalCash slots, not level counts. The count is
        // the PrefKeys value before it, and the panel makes one tile per level.
        menu.levelspaneloffrod = BuildLevelPanel(canvas, menu, offroad, "levelspaneloffrod", "OFFROAD LEVELS", PrefKeys.OffroadSlots, 3, new Color(70, 150, 90), "offroad");
        menu.levelspanelcity = BuildLevelPanel(canvas, menu, city, "levelspanelcity", "CITY LEVELS", PrefKeys.CitySlots, 4, new Color(90, 90, 190), "city");
        BuildProfilePanels(canvas, menu, profile);
        BuildDailyReward(menu);
        var rate = RateUsPanelBuilder.Build();
        // The main panel creates btn_rate with an empty handler because the rate panel does not
        // exist yet at that point. The real action is added here, and renaming that button would
        // make this lookup fail.
        menu.mainmenupanel.FindChild("btn_rate")!.GetComponent<Button>()!.AddListener(rate.OpenRatePanel);
        // Walks settingpanel, then card, then page_sound by name, so it must follow BuildSettings
        // and those three names must stay in step.
        SoundWidgets.SoundSwitch(menu.settingpanel.FindChild("card")!.FindChild("page_sound")!, "sound_switch", SoundWidgets.MenuMusic(), Ui.TopRight, -50, 150, 76);

        menu.loading = BuildLoading();
        var nonet = BuildNoNet();
        // Both level controllers share one loading screen and one no-video notice, so these are
        // built once and handed over after the level panels. The array has the base type because
        // the two controllers are of different classes.
        foreach (LevelSelectionController c in new LevelSelectionController[] { offroad, city })
        {
            c.loading = menu.loading;
            c.nonet = nonet;
        }
    }

    // ---- the garage stage ----

    private sealed record Stage(SceneObject[] Buses, SceneObject BusSpot, camermovergarage Camera);

    /// <summary>
    /// Builds the lights, room, buses and camera, and returns what the garage panel needs later.
    /// The position of a bus in the returned array is its catalogue index, and prices, stats and
    /// names are matched on that same index.
    /// </summary>
    private static Stage BuildStage(World world)
    {
        // Fog starts at 40 units, while the camera spots below stand about 14 units from the
        // points they look at, so the bus stays clear of it.
        world.GetSystem<RenderingSystem>().Sky = new SkySettings
        {
            TopColor = new Color(22, 26, 40),
            HorizonColor = new Color(54, 60, 84),
            AmbientColor = new Color(120, 126, 150),
            AmbientIntensity = 1.1f,
            FogColor = new Color(40, 44, 62),
            FogStart = 40,
            FogEnd = 120,
        };

        var sun = new SceneObject("key_light");
        sun.AddComponent(new DirectionalLight { Color = new Color(255, 240, 220), Intensity = 1.15f });
        // The vector is the direction the light travels: mostly down, a little sideways and
        // towards negative z. It must not be vertical, because UnitY is the up hint and a parallel
        // direction would leave the rotation undefined.
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(0.35f, -0.8f, -0.5f), Vector3.UnitY);

        GarageShowroom.BuildRoom();

        var spot = new SceneObject("buspos");
        // The spot is turned 30 degrees, and the buses copy its rotation in the loop below, so
        // they stand at an angle to the room instead of square to it.
        spot.Transform.Rotation = Transform.FromEuler(0, 30, 0);
        var buses = new SceneObject[BusCatalogue.Count];
        // The array holds only nulls at this call. It is passed by reference and the loop below
        // fills the same array, so its entries can be read only once the loop has run.
        GarageShowroom.Turntable(spot, buses);
        // All buses are built at once on the same spot, and switching bus means switching which
        // object is active. The stored index is clamped, so with five buses a stored 9 shows bus 4
        // and a stored -1 shows bus 0.
        for (int i = 0; i < buses.Length; i++)
        {
            buses[i] = new SceneObject($"bus_{i}");
            buses[i].Transform.SetPositionAndRotation(spot.Transform.Position, spot.Transform.Rotation);
            BusModels.Build(i, buses[i], BusCatalogue.All[i].Name);
            GarageShowroom.NameBand(buses[i], BusCatalogue.All[i].Name);

            // Until the garage's set-up runs, the stage shows the stored bus alone.
            buses[i].SetActive(i == Math.Clamp(PrefStore.GetInt(PrefKeys.CurrentPlayer), 0, buses.Length - 1));
        }

        // Camera spots around the turntable, each with the point its orbit turns around.
        var target = new Vector3(0, 1.7f, 0);
        // These two lists run in parallel: target n belongs to spot n. Add to both together, or
        // the camera will turn around the wrong point.
        var spots = new List<SceneObject>();
        var targets = new List<SceneObject>();
        // The second view looks 1.5 units further along z than the other two, so that close side
        // view centres on a different part of the bus.
        foreach (var (pos, look) in new[] { (new Vector3(-9, 4.2f, 11), target), (new Vector3(14, 3, 1), target + new Vector3(0, 0, 1.5f)), (new Vector3(-6, 7, -12), target) })
        {
            // Count is read before the new object is added, so the numbering starts at 0 and
            // matches the list index.
            var s = new SceneObject($"camera_spot_{spots.Count}");
            s.Transform.Position = pos;
            // Look minus position gives the direction from the spot to its target. For the first
            // spot that is (9, -2.5, -11), a slight downward look.
            s.Transform.Rotation = Transform.LookRotation(look - pos, Vector3.UnitY);
            spots.Add(s);
            var t = new SceneObject($"camera_target_{targets.Count}");
            t.Transform.Position = look;
            targets.Add(t);
        }

        var cameraObj = new SceneObject("garage_camera");
        // Starting exactly on spot 0 makes the opening picture agree with the first entry of
        // cameraPositions, without a jump or a transition.
        cameraObj.Transform.SetPositionAndRotation(spots[0].Transform.Position, spots[0].Transform.Rotation);
        cameraObj.AddComponent(new Camera { FieldOfView = 50, Far = 200, ClearColor = new Color(22, 26, 40) });
        // Receives the spots and targets as separate arrays matched by index, so their lengths
        // must stay equal.
        var orbit = cameraObj.AddComponent(new camermovergarage
        {
            cameraPositions = spots.ToArray(),
            cartargets = targets.ToArray(),
            distance = 15,
            transitionDuration = 1,
        });
        return new Stage(buses, spot, orbit);
    }

    // ---- the main menu panel ----

    private static SceneObject BuildMainPanel(SceneObject canvas, Mainmenu menu, main profile)
    {
        // No shade is given, so the panel is clear and lets the pointer through, which leaves
        // drags free for the stage behind it.
        var panel = Screen(canvas, "mainmenupanel");
        // The height of 2000 is far more than the layout needs, so the strip runs from top to
        // bottom at tall window shapes too. It has to let the pointer through, or dragging would
        // stop working over the left side.
        var left = Ui.Panel(panel, "left_shade", new Color(10, 14, 26, 150)).At(Ui.Left, 0, 0, 464, 2000);
        left.BlocksPointer = false;
        Ui.Label(panel, "title", BrandArt.GameTitle, 60, Color.White, TextAlign.Left).At(Ui.TopLeft, 36, 62, 520, 70);
        Ui.Label(panel, "subtitle", BrandArt.GameSubtitle, 24, Ui.Accent, TextAlign.Left).At(Ui.TopLeft, 40, 128, 520, 32);

        // The driver's card.
        var card = Ui.Panel(panel, "profile_card", Card, 20).At(Ui.TopLeft, 36, 172, 340, 110);
        // Slot 1 of ProfilePic and flagpic is this card, slot 0 the large preview in the picker
        // and slot 2 the final confirmation card. Picture 0 stands here until main puts the stored
        // choice in.
        profile.ProfilePic[1] = Picture(card.Owner, "avatar", AvatarArt.Get(0)).At(Ui.Left, 14, 0, 84, 84);
        profile.flagpic[1] = Picture(card.Owner, "flag", FlagArt.Get(0)).At(Ui.TopLeft, 112, 62, 48, 32);
        Ui.Label(card.Owner, "caption", "DRIVER", 18, Ui.Muted, TextAlign.Left).At(Ui.TopLeft, 112, 14, 210, 24);
        // Slot 0 is the name on this card and slot 1 the driver line in the garage. The text
        // starts empty, so nothing wrong shows before the name is set.
        profile.NameLabel[0] = Ui.Label(card.Owner, "name", string.Empty, 28, Color.White, TextAlign.Left).At(Ui.TopLeft, 112, 32, 220, 34);

        // TotalCash slots: 0 main menu, 1 garage, 2 modes, 3 offroad levels, 4 city levels, 5
        // settings, 6 daily reward, 7 not enough coins, 8 exit. A new coin display needs a slot of
        // its own.
        menu.TotalCash[0] = CoinChip(panel, "coins");
        IconButton(panel, "btn_free_coins", "+1000", IconArt.Video, Purple, menu.watchadd, Ui.TopRight, -240, 64, 150, 56, 24);

        // The way on, big and obvious.
        var play = Ui.Button(panel, "btn_play", "PLAY", Ui.Positive, menu.playbutton, 54).At(Ui.BottomRight, -48, -56, 340, 120).Keys("Enter", Key.Enter);
        // The icon is added after the button's own caption, so the caption stays child 0. The next
        // statement depends on that when it moves the caption right to make room.
        Icon(play.Owner, IconArt.Play, 56).At(Ui.Left, 30, 0, 56, 56);
        ((TextLabel)play.Owner.GetChild(0).GetComponent<TextLabel>()!).At(Ui.Center, 30, 0, 240, 80);

        // Everything else as round icons along the left.
        var actions = new (string Name, string Caption, Picture Icon, Color Color, Action Act, string Cap, Key Key)[]
        {
            ("btn_settings", "Settings", IconArt.Gear, Blue, menu.setting, "S", Key.S),
            ("btn_daily", "Daily reward", IconArt.Gift, new Color(230, 70, 110), menu.dailyreward_btn, "D", Key.D),
            ("btn_rate", "Rate us", IconArt.Star, Ui.AccentDark, static () => { }, "R", Key.R),
            ("btn_share", "Share", IconArt.Share, new Color(60, 150, 90), static () => { }, string.Empty, Key.None),
            ("btn_more_games", "More games", IconArt.Games, new Color(40, 160, 170), menu.open_URLMOREGAME, string.Empty, Key.None),
            ("btn_privacy", "Privacy", IconArt.Shield, new Color(80, 96, 130), menu.open_URLPRIVICY, string.Empty, Key.None),
            ("btn_exit", "Exit", IconArt.Power, Red, menu.exit, "Esc", Key.Escape),
        };
        // Lays the icons out four to a row. For i = 5 the column is 1 and the row is 1, giving x =
        // 36 + 104 = 140 and y = 306 + 128 = 434.
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            var b = RoundButton(panel, a.Name, a.Caption, a.Icon, a.Color, a.Act, Ui.TopLeft, 36 + ((i % 4) * 104), 306 + ((i / 4) * 128));
            // Entries with Key.None have an empty key caption too, so they are left without a
            // shortcut or key hint.
            if (a.Key != Key.None)
            {
                b.Keys(a.Cap, a.Key);
            }

            // The share entry in the table has an empty action. SoundWidgets needs the finished
            // button and its panel, neither of which can be written in the table, so it is hooked
            // up here.
            if (a.Name == "btn_share")
            {
                SoundWidgets.ShareButton(b, panel);
            }
        }

        var promo = Ui.Button(panel, "btn_promo", string.Empty, new Color(255, 255, 255, 36), menu.open_URLMAINMANUUTM).At(Ui.BottomLeft, 36, -40, 340, 84);
        Picture(promo.Owner, "art", MenuArt.OffroadCard).At(Ui.Left, 10, 0, 104, 64).CornerRadius = 10;
        Ui.Label(promo.Owner, "line1", "More from us", 18, Ui.Muted, TextAlign.Left).At(Ui.TopLeft, 128, 12, 200, 24);
        Ui.Label(promo.Owner, "line2", "Meadow Express", 26, Color.White, TextAlign.Left).At(Ui.TopLeft, 128, 36, 210, 34);

        Ui.Label(panel, "hint", "Drag anywhere to look around the bus", 20, Ui.Muted).At(Ui.Bottom, 120, -20, 520, 28);
        return panel;
    }

    // ---- settings and exit ----

    private static SceneObject BuildSettings(SceneObject canvas, Mainmenu menu)
    {
        // Modal hands back two objects: the panel, which is shown and hidden, and the card, which
        // receives the content.
        var panel = Modal(canvas, "settingpanel", "SETTINGS", SettingsPanelBuilder.CardWidth, SettingsPanelBuilder.CardHeight, out var card);
        // A little above the middle, so the bottom banner never covers BACK.
        card.GetComponent<Image>()!.At(Ui.Center, 0, -5, SettingsPanelBuilder.CardWidth, SettingsPanelBuilder.CardHeight);
        // Modal places the title across nearly the whole card. Here it is raised and narrowed to
        // 480, so that it shares the top row with the coin chip.
        card.FindChild("title")!.GetComponent<TextLabel>()!.At(Ui.Top, 0, 18, 480, 52);
        menu.TotalCash[5] = CoinChip(card, "coins");
        // CoinChip returns the amount label and not the chip around it, so the chip has to be
        // found by its name to be moved from its usual place into the card's corner.
        card.FindChild("coins")!.GetComponent<Image>()!.At(Ui.TopRight, -36, 16, 190, 56);
        // Build returns three values and only the middle one, the page that takes the driving
        // controls, is needed here.
        var (_, game, _) = SettingsPanelBuilder.Build(card);
        Ui.Label(game, "controls_title", "On-screen driving controls", 28, Color.White, TextAlign.Left).At(Ui.TopLeft, 40, 146, 500, 36);
        // 0 marks the steering wheel and 1 the touch arrows; any other stored value marks neither
        // tile. This sets the opening state only, and later clicks go to the two menu methods.
        int stored = PrefStore.GetInt(PrefKeys.MobileControl);
        menu.sTEERING_button = ChoiceTile(game, "sTEERING_button", "Steering wheel", IconArt.SteeringWheel, menu.SteeringControls, -170, stored == 0);
        menu.Touchscreen_Button = ChoiceTile(game, "Touchscreen_Button", "Touch arrows", IconArt.TouchArrows, menu.Arrowcontrols, 170, stored == 1);
        Ui.Label(game, "controls_note", "Keyboard and gamepad always work too.", 20, Ui.Muted).At(Ui.Top, 0, 366, 600, 28);
        Ui.Button(card, "btn_settings_back", "BACK", Ui.Accent, menu.exitback, 30).At(Ui.Bottom, 0, -24, 240, 64).Keys("Esc", Key.Escape);
        return panel;
    }

    private static SceneObject BuildExit(SceneObject canvas, Mainmenu menu)
    {
        var panel = Modal(canvas, "exitpanel", "LEAVE THE ROAD?", 640, 360, out var card);
        menu.TotalCash[8] = CoinChip(panel, "coins");
        Ui.Label(card, "text", "Your buses and coins will be waiting in the garage.", 24, Ui.Muted).At(Ui.Top, 0, 120, 560, 70).Wrap = true;
        // Enter and Esc are bound on many panels at once, PLAY and Exit on the main menu among
        // them. This works because a button answers its key only while it could also be clicked.
        Ui.Button(card, "btn_exit_yes", "QUIT", Red, menu.Exityes, 30).At(Ui.Bottom, -130, -36, 220, 76).Keys("Enter", Key.Enter);
        Ui.Button(card, "btn_exit_no", "STAY", Ui.Positive, menu.exitback, 30).At(Ui.Bottom, 130, -36, 220, 76).Keys("Esc", Key.Escape);
        return panel;
    }

    // ---- the garage ----

    private static SceneObject BuildGarage(SceneObject canvas, Mainmenu menu, main profile, Stage stage)
    {
        // Clear and open to the pointer like the main menu panel, so the bus can still be looked
        // at by dragging.
        var panel = Screen(canvas, "garagepanel");
        // The three arrays are matched by index: entry 2 of the buses, prices and ownership keys
        // must describe the same bus. All follow the order of BusCatalogue.All, so reorder the
        // catalogue and not one array.
        var garage = panel.AddComponent(new PlayerSelection
        {
            players = stage.Buses,
            buspos = stage.BusSpot,
            CarPrice = BusCatalogue.All.Select(b => b.Price).ToArray(),
            CarPrefName = BusCatalogue.All.Select(b => b.OwnershipKey).ToArray(),
        });

        TopBar(panel, "GARAGE", menu.garageback, "btn_garage_back");
        menu.TotalCash[1] = CoinChip(panel, "coins");
        profile.NameLabel[1] = Ui.Label(panel, "driver", string.Empty, 24, Ui.Muted, TextAlign.Left).At(Ui.TopLeft, 140, 110, 400, 30);

        // The stats card.
        var card = Ui.Panel(panel, "stats_card", Card, 20).At(Ui.Left, 36, 20, 360, 428);
        var name = Ui.Label(card.Owner, "bus_name", string.Empty, 34, Color.White, TextAlign.Left).At(Ui.TopLeft, 24, 18, 320, 44);
        var count = Ui.Label(card.Owner, "bus_count", string.Empty, 20, Ui.Muted, TextAlign.Right).At(Ui.TopRight, -24, 28, 100, 28);
        var owned = Ui.Panel(card.Owner, "owned_tag", Ui.Positive, 12).At(Ui.TopLeft, 24, 66, 120, 30);
        Ui.Label(owned.Owner, "text", "OWNED ✓", 18, Color.White);
        // There is one set of bars, tweens and figures per statistic, shared by all buses.
        // Changing bus changes the values shown, not the widgets.
        var fills = new Image[BusCatalogue.StatNames.Length];
        var tweens = new TweenPlayer[BusCatalogue.StatNames.Length];
        var figures = new TextLabel[BusCatalogue.StatNames.Length];
        for (int i = 0; i < BusCatalogue.StatNames.Length; i++)
        {
            // Rows are 76 apart and each needs 74. A fourth row starts at 114 + 228 = 342 and its
            // figure ends at 416, just inside the card's height of 428, so a fifth would need a
            // taller card.
            float y = 114 + (i * 76);
            Ui.Label(card.Owner, $"stat_{i}", BusCatalogue.StatNames[i], 22, Ui.Muted, TextAlign.Left).At(Ui.TopLeft, 24, y, 300, 28);
            var track = Ui.Panel(card.Owner, $"stat_track_{i}", Soft, 8).At(Ui.TopLeft, 24, y + 30, 312, 16);
            figures[i] = Ui.Label(card.Owner, $"figure_{i}", string.Empty, 19, Color.White, TextAlign.Left).At(Ui.TopLeft, 24, y + 50, 312, 24);
            var fill = Ui.Panel(track.Owner, "fill", Ui.Accent, 8);
            fill.FillMethod = FillMethod.Horizontal;
            fills[i] = fill;
            // A for loop has a single i for all its passes, so a lambda using it directly would
            // see the final value. This copy gives every tween its own statistic.
            int stat = i;
            // The bar is the bus's value times the progress p: a value of 0.8 at p = 0.5 fills
            // 0.4. The value is looked up on every call, so the tween follows the current bus, and
            // _CarStats may be set after this lambda is made.
            tweens[i] = fill.Owner.AddComponent(new TweenPlayer
            {
                Duration = 0.6f,
                Apply = p => fill.FillAmount = StatOf(garage, stat) * p,
            });
        }

        // Every entry points to the same fills array and differs in name and values. Stats[k] is
        // read with the position in All, so those two catalogue lists must keep the same order and
        // length.
        garage._CarStats = BusCatalogue.All.Select((b, k) => (CarStats?)new CarStats
        {
            CarName = b.Name,
            CarStatsFillImg = fills,
            Stats = BusCatalogue.Stats[k].Bars,
        }).ToArray();
        garage.Fillbar = tweens;
        // The figure texts are prepared for all buses in two versions, the second in miles, so a
        // change of bus or unit only has to pick a ready set.
        panel.AddComponent(new GarageBusName
        {
            garage = garage, nameLabel = name, countLabel = count, ownedTag = owned.Owner,
            figureLabels = figures, figureTexts = BusCatalogue.All.Select(b => b.Measured.Texts()).ToArray(),
            figureTextsMiles = BusCatalogue.All.Select(b => b.Measured.Texts(miles: true)).ToArray(),
        });

        // Arrows either side of the bus, and the view buttons under it.
        garage.PreviousButton = ArrowButton(panel, "PreviousButton", IconArt.ArrowLeft, garage.Prev, Ui.Left, 430);
        // The arrows are deliberately not symmetric: the previous one stands at 430, clear of the
        // stats card that runs from 36 to 396, while this one sits 40 from the right edge.
        garage.NextButon = ArrowButton(panel, "NextButon", IconArt.ArrowRight, garage.Next, Ui.Right, -40);
        garage.PreviousButton.GetComponent<Button>()!.Keys("←", Key.Left);
        garage.NextButon.GetComponent<Button>()!.Keys("→", Key.Right);
        int bus = PrefStore.GetInt(PrefKeys.CurrentPlayer);
        // Sets the arrows for the stored bus, so there is no way past either end of the list: bus
        // 0 hides the left arrow and the last bus hides the right one.
        garage.PreviousButton.SetActive(bus > 0);
        garage.NextButon.SetActive(bus < BusCatalogue.Count - 1);
        // These handlers belong to the orbit component made in BuildStage, which is why the stage
        // must exist before this panel.
        IconButton(panel, "btn_view_prev", "View", IconArt.ArrowLeft, new Color(255, 255, 255, 40), stage.Camera.MoveToPreviousPosition, Ui.Bottom, -150, -36, 130, 56, 22);
        IconButton(panel, "btn_view_next", "View", IconArt.ArrowRight, new Color(255, 255, 255, 40), stage.Camera.MoveToNextPosition, Ui.Bottom, -10, -36, 130, 56, 22);

        // Buying, unlocking, and the way on for an owned bus.
        var buy = Ui.Button(panel, "BuyButton", string.Empty, Ui.Accent, garage.PurchaseTruck).At(Ui.BottomRight, -48, -56, 300, 96).Keys("Enter", Key.Enter);
        // The button was made with an empty caption because it shows three parts: this small
        // heading, a coin and the price. The price label is kept in CarPriceText for
        // PlayerSelection to fill.
        Ui.Label(buy.Owner, "caption", "BUY", 22, Color.White).At(Ui.TopLeft, 0, 8, 300, 28);
        Icon(buy.Owner, IconArt.Coin, 40).At(Ui.Left, 70, 12, 40, 40);
        garage.CarPriceText = Ui.Label(buy.Owner, "price", "0", 40, Color.White, TextAlign.Left).At(Ui.Left, 118, 12, 170, 50);
        garage.BuyButton = buy.Owner;
        var reward = IconButton(panel, "rewardbutton", "Unlock free", IconArt.Video, Purple, garage.unlock_bus_through_add, Ui.BottomRight, -48, -168, 300, 70, 26).Keys("U", Key.U);
        garage.rewardbutton = reward.Owner;

        // DRIVE and Free drive sit under one parent so that PlayerSelection can show or hide both
        // through PlayButton. They take the same places and sizes as BUY and Unlock free, and
        // DRIVE shares Enter with BUY, so the two pairs are meant to take turns.
        var playGroup = new SceneObject("PlayButton", panel);
        // The stretched widget gives the group the panel's full area. Without it the bottom-right
        // anchors of its children would have no such area to refer to.
        playGroup.AddComponent<Widget>().Stretch();
        var next = Ui.Button(playGroup, "btn_garage_next", "DRIVE", Ui.Positive, menu.garagenext, 46).At(Ui.BottomRight, -48, -56, 300, 96).Keys("Enter", Key.Enter);
        Icon(next.Owner, IconArt.Play, 44).At(Ui.Left, 28, 0, 44, 44);
        IconButton(playGroup, "btn_test_drive", "Free drive", IconArt.SteeringWheel, Blue, stage.Camera.gameplayy, Ui.BottomRight, -48, -168, 300, 70, 26).Keys("F", Key.F);
        garage.PlayButton = playGroup;

        // Not enough coins.
        var poor = Ui.Panel(panel, "NotEnoughMoneyPanel", new Color(8, 10, 18, 170));
        var poorCard = Ui.Panel(poor.Owner, "card", Card, 24).At(Ui.Center, 0, 0, 560, 320);
        Ui.Label(poorCard.Owner, "title", "Not enough coins", 38, Color.White).At(Ui.Top, 0, 26, 500, 50);
        Ui.Label(poorCard.Owner, "text", "Drive levels to earn coins, or watch a video for 1000.", 22, Ui.Muted).At(Ui.Top, 0, 84, 480, 60).Wrap = true;
        var have = Ui.Panel(poorCard.Owner, "have", Soft, 16).At(Ui.Top, 0, 150, 220, 48);
        Icon(have.Owner, IconArt.Coin, 32).At(Ui.Left, 14, 0, 32, 32);
        menu.TotalCash[7] = Ui.Label(have.Owner, "amount", "0", 28, Color.White, TextAlign.Left).At(Ui.Left, 56, 0, 150, 40);
        IconButton(poorCard.Owner, "btn_poor_video", "+1000", IconArt.Video, Purple, menu.watchadd, Ui.Bottom, -130, -28, 220, 70, 26).Keys("V", Key.V);
        // Closes the notice by hiding it, so it can be shown again. Both Esc and Enter dismiss it.
        Ui.Button(poorCard.Owner, "btn_poor_ok", "OK", Ui.Accent, () => poor.Owner.SetActive(false), 28).At(Ui.Bottom, 130, -28, 220, 70).Keys("Esc", Key.Escape, Key.Enter);
        poor.Owner.AddComponent(new NotEnoughCoinsCheck { garage = garage });
        // Hidden after its content is complete; PlayerSelection reaches it through
        // NotEnoughMoneyPanel.
        poor.Owner.SetActive(false);
        garage.NotEnoughMoneyPanel = poor.Owner;
        return panel;
    }

    /// <summary>
    /// Gives one statistic of the currently selected bus for the bar tweens. An index outside the
    /// stats array, a missing entry or a statistic the bus lacks gives 0, which draws an empty bar
    /// instead of throwing in the middle of an animation.
    /// </summary>
    private static float StatOf(PlayerSelection garage, int stat)
    {
        int bus = PlayerSelection.currentPlayer;
        var stats = bus >= 0 && bus < garage._CarStats.Length ? garage._CarStats[bus] : null;
        return stats != null && stat < stats.Stats.Length ? stats.Stats[stat] : 0f;
    }

    // ---- mode and levels ----

    private static SceneObject BuildModePanel(SceneObject canvas, Mainmenu menu)
    {
        // Passing a shade does two things in Screen: it darkens the stage and makes the panel take
        // the pointer, so drags here do not reach what lies behind.
        var panel = Screen(canvas, "modepanel", new Color(10, 14, 26, 200));
        TopBar(panel, "CHOOSE A MODE", menu.modeback, "btn_mode_back");
        menu.TotalCash[2] = CoinChip(panel, "coins");
        // Cards are 440 wide and centred at -250 and 250, so they span -470 to -30 and 30 to 470,
        // with a gap of 60 between them.
        ModeCard(panel, "btn_mode_offroad", "OFFROAD", "10 levels on mountain tracks", MenuArt.OffroadCard, menu.modeoffroadbus, -250).Keys("1", Key.Digit1);
        ModeCard(panel, "btn_mode_city", "CITY", "5 levels through busy streets", MenuArt.CityCard, menu.modecity, 250).Keys("2", Key.Digit2);
        var promo = Ui.Button(panel, "btn_mode_promo", "More from us: Harbour Haulers", new Color(255, 255, 255, 36), menu.open_URLMODEUTM, 22).At(Ui.Bottom, 0, -30, 420, 56);
        // Child 0 is the caption that Ui.Button made. It is dimmed so the promotion stays quieter
        // than the two modes.
        promo.Owner.GetChild(0).GetComponent<TextLabel>()!.Color = Ui.Muted;
        return panel;
    }

    /// <summary>
    /// The whole card is one button with an empty caption, and the picture and texts are laid over
    /// it. It returns the button so the caller can chain a shortcut key. A picture 408 wide in a
    /// card of 440 leaves 16 on either side, equal to the gap above it.
    /// </summary>
    private static Button ModeCard(SceneObject panel, string name, string title, string line, Picture art, Action act, float x)
    {
        var card = Ui.Button(panel, name, string.Empty, Card, act).At(Ui.Center, x, 30, 440, 400);
        var pic = Picture(card.Owner, "art", art).At(Ui.Top, 0, 16, 408, 245);
        pic.CornerRadius = 14;
        Ui.Label(card.Owner, "title", title, 44, Color.White).At(Ui.Top, 0, 272, 400, 56);
        Ui.Label(card.Owner, "line", line, 22, Ui.Muted).At(Ui.Top, 0, 330, 400, 30);
        return card;
    }

    /// <summary>
    /// Builds the scrolling row of level tiles and hands the lockable ones to the controller. The
    /// levels argument must be at least 1, because the slot array has levels - 1 entries and a
    /// negative size throws. The coinSlot argument is the TotalCash index, and mode tells the star
    /// labels which set of results to read.
    /// </summary>
    private static SceneObject BuildLevelPanel(SceneObject canvas, Mainmenu menu, LevelSelectionController controller, string name, string title, int levels, int coinSlot, Color tileColor, string mode)
    {
        var panel = Screen(canvas, name, new Color(10, 14, 26, 200));
        TopBar(panel, title, menu.levelsback, $"btn_{name}_back");
        menu.TotalCash[coinSlot] = CoinChip(panel, "coins");

        // The window shows four whole cards; the margins either side hold the page arrows.
        const float tileW = 210, tileH = 290, gap = 26, viewW = 4 * (tileW + gap) + gap;
        // The window is 4 × 236 + 26 = 970 wide. The fourth card runs from 734 to 944, which
        // leaves the same gap of 26 at the right as at the left.
        var viewWidget = new SceneObject("scroll", panel).AddComponent(new ScrollView());
        viewWidget.At(Ui.Center, 0, 30, viewW, 330);
        var content = new SceneObject("content", viewWidget.Owner).AddComponent(new Widget());
        // The content grows with the level count: 5 levels need 1206 and 10 need 2386. Whatever
        // exceeds the window's 970 is reached by scrolling.
        content.Place(Ui.Left, Vector2.Zero, new Vector2((levels * (tileW + gap)) + gap, 330));
        viewWidget.Content = content;

        // The first level has no lock and therefore no slot, which is why the array is one shorter
        // than the row of tiles.
        var slots = new SceneObject?[levels - 1];
        for (int level = 0; level < levels; level++)
        {
            // A copy per tile for the click handler; the shared loop variable would send the final
            // count to SelectLevel from every tile.
            int index = level;
            var tileObj = new SceneObject($"level_{level + 1}", content.Owner);
            tileObj.AddComponent(new Image { Color = tileColor, CornerRadius = 20 }).At(Ui.Left, gap + (level * (tileW + gap)), 0, tileW, tileH);
            var tile = tileObj.AddComponent<Button>();
            // SelectLevel receives the index counted from 0, while object names and the printed
            // number count from 1: the tile marked 4 selects 3.
            tile.AddListener(() => controller.SelectLevel(index));

            // Digits 1 to 9 and 0 for the tenth: a card takes its key while it is in view, as it takes a click.
            tile.Shortcuts = new[] { level == 9 ? Key.Digit0 : Key.Digit1 + level };

            // Child 0: the open marker; child 1: the lock cover; the number sits on top of both.
            var marker = new SceneObject("open", tileObj);
            // DRIVE and the star label both hang under this marker, so hiding it on a locked tile
            // removes them together.
            marker.AddComponent<Widget>().Stretch();
            var chip = Ui.Panel(marker, "chip", new Color(255, 255, 255, 60), 16).At(Ui.Bottom, 0, -20, 150, 48);
            chip.BlocksPointer = false;
            Icon(chip.Owner, IconArt.Play, 26).At(Ui.Left, 18, 0, 26, 26);
            Ui.Label(chip.Owner, "text", "DRIVE", 24, Color.White).At(Ui.Center, 14, 0, 100, 40);
            var stars = Ui.Label(marker, "best_stars", string.Empty, 30, new Color(255, 196, 40)).At(Ui.Bottom, 0, -76, 150, 36);
            marker.AddComponent(new LevelCardStars { mode = mode, level = level, label = stars });
            // This is -1 for the first level, where it goes unused. It is declared inside the
            // loop, so the unlock handler below keeps the value of its own tile.
            int slot = level - 1;
            if (level > 0)
            {
                // Slot level - 1 holds this level: completing the level before it opens it.
                var lockCover = Ui.Panel(tileObj, "lock", new Color(14, 18, 30, 215), 18);
                Icon(lockCover.Owner, IconArt.Lock, 48).At(Ui.Top, 0, 124, 48, 48);
                Ui.Label(lockCover.Owner, "text", $"Finish level {level} to open", 17, Ui.Muted).At(Ui.Top, 0, 174, 190, 44).Wrap = true;
                IconButton(lockCover.Owner, $"btn_unlock_{slot}", "Unlock", IconArt.Video, Purple, () => controller.showRewardedAd(slot), Ui.Bottom, 0, -16, 170, 50, 22);
                // Past the first, levels are built locked: cover on, marker hidden and the tile
                // deaf to clicks. Opening one means undoing all three, through the tile stored in
                // the controller's array.
                marker.SetActive(false);
                tile.Interactable = false;
                // Example: the tile marked 4 has level = 3 and goes into slot 2, and its cover
                // reads "Finish level 3 to open".
                slots[slot] = tileObj;
            }

            // Caption and number are added last, which keeps the marker and the lock at child 0
            // and 1 and leaves the number readable over a cover.
            Ui.Label(tileObj, "caption", "LEVEL", 22, new Color(255, 255, 255, 210)).At(Ui.Top, 0, 14, tileW, 28);
            Ui.Label(tileObj, "number", (level + 1).ToString(CultureInfo.InvariantCulture), 80, Color.White).At(Ui.Top, 0, 34, tileW, 90);
        }

        controller.LevelButton = slots;
        // Built hidden and handed to the controller as the single entry of SELECTEDIMG.
        // TimedNotice is given 4 seconds for it, and it ignores the pointer so that it cannot
        // swallow a click.
        var note = Ui.Panel(panel, "progress_note", new Color(52, 186, 98, 200), 14).At(Ui.Bottom, 0, -40, 460, 44);
        note.BlocksPointer = false;
        Ui.Label(note.Owner, "text", "Levels you open stay open", 22, Color.White);
        note.Owner.AddComponent(new TimedNotice { seconds = 4f });
        note.Owner.SetActive(false);
        controller.SELECTEDIMG = new SceneObject?[] { note.Owner };
        panel.AddComponent(new LevelScrollBounce { scrollRect = viewWidget });

        // The component comes before its buttons because they need PageBack and PageForward as
        // handlers. The buttons are then stored back in it. Its perPage of 4 must agree with the 4
        // in the window width.
        var arrows = panel.AddComponent(new LevelScrollArrows { scrollRect = viewWidget, levels = levels, perPage = 4 });
        arrows.previous = ArrowButton(panel, $"btn_{name}_page_back", IconArt.ArrowLeft, arrows.PageBack, Ui.Left, 36);
        arrows.next = ArrowButton(panel, $"btn_{name}_page_next", IconArt.ArrowRight, arrows.PageForward, Ui.Right, -36);
        arrows.previous.GetComponent<Button>()!.Keys("←", Key.Left);
        arrows.next.GetComponent<Button>()!.Keys("→", Key.Right);
        foreach (var arrow in new[] { arrows.previous, arrows.next })
        {
            // ArrowButton centres on the panel, but the card window sits 30 lower, so both arrows
            // are moved down to line up with the cards.
            arrow.GetComponent<Widget>()!.Position += new Vector2(0, 30);
        }

        // The window ends at 30 + 165 = 195 below the centre and this label starts at 214 - 15 =
        // 199, directly under it.
        arrows.position = Ui.Label(panel, "scroll_position", string.Empty, 22, Ui.Muted).At(Ui.Center, 0, 214, 400, 30);
        return panel;
    }

    // ---- profile creation ----

    private static void BuildProfilePanels(SceneObject canvas, Mainmenu menu, main profile)
    {
        profile.Avtars = AvatarArt.All();
        profile.flag = FlagArt.All();

        var avatars = Screen(canvas, "profilepanel", new Color(12, 18, 34, 235));
        Ui.Label(avatars, "title", "Choose your driver", 50, Color.White).At(Ui.Top, 0, 58, 900, 64);
        Ui.Label(avatars, "step", "Step 1 of 3", 22, Ui.Accent).At(Ui.Top, 0, 122, 400, 30);
        profile.ProfilePic[0] = Picture(avatars, "preview", AvatarArt.Get(0)).At(Ui.Left, 120, 0, 240, 240);
        // Five avatars to a row: for i = 7 the column is 2 and the row is 1, giving x = 470 + 292
        // = 762 and y = 340. The index passed on click is also the index in Avtars.
        for (int i = 0; i < AvatarArt.Count; i++)
        {
            int index = i;
            var b = Ui.Button(avatars, $"avatar_{i}", string.Empty, Soft, () => profile.ProfilePicChange(index)).At(Ui.TopLeft, 470 + ((i % 5) * 146), 180 + ((i / 5) * 160), 130, 140);
            Picture(b.Owner, "pic", AvatarArt.Get(i)).At(Ui.Center, 0, 0, 118, 118).BlocksPointer = false;
        }

        NextButton(avatars, "btn_avatar_next", "NEXT", profile.profilepic);

        var flags = Screen(canvas, "FLAGPANEL", new Color(12, 18, 34, 235));
        Ui.Label(flags, "title", "Where do you drive from?", 50, Color.White).At(Ui.Top, 0, 58, 900, 64);
        Ui.Label(flags, "step", "Step 2 of 3", 22, Ui.Accent).At(Ui.Top, 0, 122, 400, 30);
        profile.flagpic[0] = Picture(flags, "preview", FlagArt.Get(0)).At(Ui.Left, 100, -20, 270, 180);
        // Seven flags to a row: for i = 9 the column is 2 and the row is 1, giving x = 450 + 224 =
        // 674 and y = 340. Picture, name and click index all use i, so the flag lists must share
        // one order.
        for (int i = 0; i < FlagArt.Count; i++)
        {
            int index = i;
            var b = Ui.Button(flags, $"flag_{i}", string.Empty, Soft, () => profile.flagPicChange(index)).At(Ui.TopLeft, 450 + ((i % 7) * 112), 190 + ((i / 7) * 150), 100, 134);
            Picture(b.Owner, "pic", FlagArt.Get(i)).At(Ui.Top, 0, 10, 84, 56).BlocksPointer = false;
            var label = Ui.Label(b.Owner, "name", FlagArt.Names[i], 15, Ui.Muted).At(Ui.Top, 0, 74, 96, 50);
            label.Wrap = true;
        }

        NextButton(flags, "btn_flag_next", "NEXT", profile.countryselect);

        var finalize = Screen(canvas, "finalizepanel", new Color(12, 18, 34, 235));
        Ui.Label(finalize, "title", "What should we call you?", 50, Color.White).At(Ui.Top, 0, 58, 900, 64);
        Ui.Label(finalize, "step", "Step 3 of 3", 22, Ui.Accent).At(Ui.Top, 0, 122, 400, 30);
        var preview = Ui.Panel(finalize, "card", Card, 24).At(Ui.Center, 0, -30, 600, 200);
        profile.ProfilePic[2] = Picture(preview.Owner, "avatar", AvatarArt.Get(0)).At(Ui.Left, 24, 0, 150, 150);
        profile.flagpic[2] = Picture(preview.Owner, "flag", FlagArt.Get(0)).At(Ui.TopLeft, 200, 30, 72, 48);
        // Despite its name this is the live preview of the typed name on the card, separate from
        // the input's own Placeholder hint.
        profile.placeholder = Ui.Label(preview.Owner, "placeholder", string.Empty, 36, Color.White, TextAlign.Left).At(Ui.TopLeft, 200, 96, 380, 50);
        var input = new SceneObject("name_input", finalize).AddComponent(new TextInput { Placeholder = "Type your name", FontSize = 32, CharacterLimit = 18, FocusWhenShown = true });
        input.At(Ui.Center, 0, 120, 520, 70);
        // Attached before the stored name is assigned on the next line, so a change raised by that
        // assignment also reaches the preview.
        input.ValueChanged += text => profile.placeholder!.Text = text;
        input.Text = PrefStore.GetString(PrefKeys.username);
        NextButton(finalize, "btn_profile_create", "LET'S DRIVE", profile.Creats);

        // main gets all three steps and the main menu so that it can move from one to the next.
        // The menu itself gets just the first step, the entrance to the sequence.
        profile.profilepanel = avatars;
        profile.FLAGPANEL = flags;
        profile.finalizepanel = finalize;
        profile.mainmenu = menu.mainmenupanel;
        menu.profilepanel = avatars;
    }

    // ---- daily reward, loading and no-network ----

    private static void BuildDailyReward(Mainmenu menu)
    {
        var canvas = Ui.Canvas("dailyrewardcanvas", 50);
        var shade = Ui.Panel(canvas, "dailyreward_panel", new Color(8, 10, 18, 180));
        var card = Ui.Panel(shade.Owner, "card", Card, 26).At(Ui.Center, 0, 0, 900, 420);
        Ui.Label(card.Owner, "title", "DAILY REWARD", 44, Color.White).At(Ui.Top, 0, 24, 700, 56);
        var today = Ui.Label(card.Owner, "today", string.Empty, 26, Ui.Accent).At(Ui.Top, 0, 84, 700, 36);
        // Tile 0 is Monday, and the names, tiles and DailyRewardPanel.Rewards are matched by that
        // index, so Rewards needs at least seven entries.
        var tiles = new Image?[7];
        string[] days = { "Mon", "Tue", "Wed", "Thu", "Fri", "Sat", "Sun" };
        for (int i = 0; i < 7; i++)
        {
            // The last tile starts at 34 + 6 × 120 = 754 and ends at 862, which leaves 38 on the
            // right of the 900-wide card, close to the 34 on the left.
            var t = Ui.Panel(card.Owner, $"day_{i}", Soft, 16).At(Ui.TopLeft, 34 + (i * 120), 140, 108, 150);
            Ui.Label(t.Owner, "day", days[i], 22, Color.White).At(Ui.Top, 0, 10, 100, 30);
            Icon(t.Owner, IconArt.Coin, 48).At(Ui.Center, 0, 0, 48, 48);
            Ui.Label(t.Owner, "amount", DailyRewardPanel.Rewards[i].ToString(CultureInfo.InvariantCulture), 24, Color.White).At(Ui.Bottom, 0, -10, 100, 30);
            tiles[i] = t;
        }

        menu.TotalCash[6] = CoinChip(shade.Owner, "coins");
        // The component is made before the claim button because the button needs daily.claim as
        // its handler. Its claimButton field is therefore empty until the next statement.
        var daily = canvas.AddComponent(new DailyRewardPanel { dayTiles = tiles, todayLabel = today, panel = shade.Owner, canvas = canvas });
        daily.claimButton = Ui.Button(card.Owner, "btn_daily_claim", "CLAIM", Ui.Positive, daily.claim, 28).At(Ui.Bottom, -135, -28, 240, 70).Keys("Enter", Key.Enter);
        Ui.Button(card.Owner, "btn_daily_close", "CLOSE", Ui.Accent, daily.close, 28).At(Ui.Bottom, 135, -28, 240, 70).Keys("Esc", Key.Escape);
        menu.dailyreward_panel = shade.Owner;
        menu.dailyrewardcanvas = canvas;
        // The panel and its canvas are both switched off, so showing the reward takes activating
        // both. Menu and component hold references to the two for that purpose.
        shade.Owner.SetActive(false);
        canvas.SetActive(false);
    }

    /// <summary>
    /// Returns the whole canvas, switched off, so activating that one object brings up the shade,
    /// texts and bar together. Adver_loading gets the bar and the percentage label and a fill time
    /// of 4 seconds.
    /// </summary>
    private static SceneObject BuildLoading()
    {
        var canvas = Ui.Canvas("menu_loading", 40);
        Ui.Panel(canvas, "shade", new Color(10, 14, 24, 235));
        Ui.Label(canvas, "title", BrandArt.GameTitle, 72, Color.White).At(Ui.Center, 0, -120, 900, 90);
        Ui.Label(canvas, "caption", "Loading…", 30, Ui.Muted).At(Ui.Center, 0, -30, 600, 44);
        var track = Ui.Panel(canvas, "track", new Color(255, 255, 255, 50), 11).At(Ui.Center, 0, 40, 560, 22);
        var fill = Ui.Panel(track.Owner, "fill", Ui.Accent, 11);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var percent = Ui.Label(canvas, "percent", "0%", 26, Color.White).At(Ui.Center, 0, 86, 200, 36);
        canvas.AddComponent(new Adver_loading { targetImage = fill, percentText = percent, fillTime = 4f });
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Returns the shade and not the canvas. The canvas stays active, so switching on the returned
    /// object is enough to show the notice, and OK switches that same object off.
    /// </summary>
    private static SceneObject BuildNoNet()
    {
        var canvas = Ui.Canvas("nonet_canvas", 60);
        var shade = Ui.Panel(canvas, "nonet", new Color(8, 10, 18, 190));
        var card = Ui.Panel(shade.Owner, "card", Card, 24).At(Ui.Center, 0, 0, 600, 340);
        Icon(card.Owner, IconArt.NoSignal, 80).At(Ui.Top, 0, 24, 80, 80);
        Ui.Label(card.Owner, "title", "No video right now", 36, Color.White).At(Ui.Top, 0, 112, 560, 46);
        Ui.Label(card.Owner, "text", "Check your internet connection and try again.", 22, Ui.Muted).At(Ui.Top, 0, 162, 520, 60).Wrap = true;
        Ui.Button(card.Owner, "btn_nonet_ok", "OK", Ui.Accent, () => shade.Owner.SetActive(false), 28).At(Ui.Bottom, 0, -26, 220, 70).Keys("Esc", Key.Escape, Key.Enter);
        shade.Owner.SetActive(false);
        return shade.Owner;
    }

    // ---- house pieces ----

    /// <summary>A hidden full-screen panel; a shade colour darkens the stage behind it.</summary>
    private static SceneObject Screen(SceneObject canvas, string name, Color? shade = null)
    {
        var image = Ui.Panel(canvas, name, shade ?? Color.Clear);
        // A clear panel must let the pointer through, or the invisible full-screen image would
        // stop drags from reaching the stage.
        image.BlocksPointer = shade != null;
        image.Owner.SetActive(false);
        return image.Owner;
    }

    /// <summary>
    /// Returns the full-screen panel for showing and hiding, and the centred card through the out
    /// parameter for filling. Callers find the heading under the name "title", so that name is part
    /// of the contract.
    /// </summary>
    private static SceneObject Modal(SceneObject canvas, string name, string title, float w, float h, out SceneObject card)
    {
        var panel = Screen(canvas, name, new Color(8, 10, 18, 170));
        card = Ui.Panel(panel, "card", Card, 26).At(Ui.Center, 0, 0, w, h).Owner;
        Ui.Label(card, "title", title, 44, Color.White).At(Ui.Top, 0, 28, w - 40, 56);
        return panel;
    }

    private static void TopBar(SceneObject panel, string title, Action back, string backName)
    {
        // The round button runs from 36 to 120, so the heading at 140 clears it by 20. The caption
        // is empty because the icon stands alone.
        RoundButton(panel, backName, string.Empty, IconArt.Back, new Color(255, 255, 255, 50), back, Ui.TopLeft, 36, 60, 84).Keys("Esc", Key.Escape);
        Ui.Label(panel, "title", title, 44, Color.White, TextAlign.Left).At(Ui.TopLeft, 140, 60, 600, 52);
    }

    /// <summary>
    /// Returns the amount label, since that is what TotalCash stores. It reads "0" until a real
    /// balance is written, and the chip lets the pointer through because it is a display.
    /// </summary>
    private static TextLabel CoinChip(SceneObject parent, string name)
    {
        var chip = Ui.Panel(parent, name, Card, 28).At(Ui.TopRight, -36, 64, 190, 56);
        chip.BlocksPointer = false;
        Icon(chip.Owner, IconArt.Coin, 40).At(Ui.Left, 10, 0, 40, 40);
        return Ui.Label(chip.Owner, "amount", "0", 30, Color.White, TextAlign.Left).At(Ui.Left, 60, 0, 124, 44);
    }

    private static Image Picture(SceneObject parent, string name, Picture picture)
    {
        // PreserveAspect keeps the picture's proportions inside whatever box the caller gives it.
        // Pictures let the pointer through so that a click on one reaches the button beneath.
        var image = new SceneObject(name, parent).AddComponent(new Image { Picture = picture, PreserveAspect = true });
        image.BlocksPointer = false;
        return image;
    }

    /// <summary>
    /// The size is set here, but callers that chain At pass it again, so both numbers have to be
    /// changed together.
    /// </summary>
    private static Image Icon(SceneObject parent, Picture icon, float size)
    {
        var image = Picture(parent, "icon", icon);
        image.Size = new Vector2(size, size);
        return image;
    }

    private static Button IconButton(SceneObject parent, string name, string caption, Picture icon, Color color, Action act, Vector2 anchor, float x, float y, float w, float h, float captionSize)
    {
        var b = Ui.Button(parent, name, caption, color, act, captionSize).At(anchor, x, y, w, h);
        // Everything scales with the height. For 150 by 56 the icon is 30.8 wide and starts at
        // 16.8, while the caption is 94 wide and moves 19.6 right of centre. The width must exceed
        // the height, or the caption has no room.
        b.Owner.GetChild(0).GetComponent<TextLabel>()!.At(Ui.Center, h * 0.35f, 0, w - h, h);
        Icon(b.Owner, icon, h * 0.55f).At(Ui.Left, h * 0.3f, 0, h * 0.55f, h * 0.55f);
        return b;
    }

    private static Button RoundButton(SceneObject parent, string name, string caption, Picture icon, Color color, Action act, Vector2 anchor, float x, float y, float size = 92)
    {
        var b = Ui.Button(parent, name, string.Empty, color, act).At(anchor, x, y, size, size);
        // A radius of half the side turns the square button into a circle.
        b.Owner.GetComponent<Image>()!.CornerRadius = size / 2;
        Icon(b.Owner, icon, size * 0.5f).At(Ui.Center, 0, 0, size * 0.5f, size * 0.5f);
        if (caption.Length > 0)
        {
            // The caption hangs below the circle, 30 wider than the button, so longer words fit.
            // Rows of these buttons need extra spacing for it.
            Ui.Label(b.Owner, "label", caption, 18, Color.White).At(Ui.Bottom, 0, 30, size + 30, 26);
        }

        return b;
    }

    private static SceneObject ArrowButton(SceneObject panel, string name, Picture icon, Action act, Vector2 anchor, float x)
    {
        var b = RoundButton(panel, name, string.Empty, icon, new Color(255, 255, 255, 60), act, anchor, x, 0, 96);
        // Hands back the object and not the button because the fields that store it use it for
        // showing and hiding. Callers fetch the Button again to add keys.
        return b.Owner;
    }

    /// <summary>
    /// Makes a selectable tile. The mark is created before the icon and caption to hold position 0,
    /// so anything new has to be added after it. The chosen argument sets only the opening state.
    /// </summary>
    private static Image ChoiceTile(SceneObject card, string name, string caption, Picture icon, Action act, float x, bool chosen)
    {
        var obj = new SceneObject(name, card);
        var image = obj.AddComponent(new Image { Color = Soft, CornerRadius = 20 });
        image.At(Ui.Top, x, 184, 300, 176);
        obj.AddComponent<Button>().AddListener(act);
        // Child 0 marks the chosen tile.
        var mark = Ui.Panel(obj, "chosen", new Color(255, 176, 32, 90), 20);
        mark.BlocksPointer = false;
        var tick = Ui.Panel(mark.Owner, "tick", Ui.Positive, 18).At(Ui.TopRight, -12, 12, 36, 36);
        tick.BlocksPointer = false;
        Icon(tick.Owner, IconArt.Check, 26).At(Ui.Center, 0, 0, 26, 26);
        mark.Owner.SetActive(chosen);
        Icon(obj, icon, 80).At(Ui.Top, 0, 24, 80, 80);
        Ui.Label(obj, "caption", caption, 26, Color.White).At(Ui.Bottom, 0, -18, 280, 36);
        return image;
    }

    private static void NextButton(SceneObject panel, string name, string caption, Action act)
    {
        var b = Ui.Button(panel, name, caption, Ui.Positive, act, 34).At(Ui.BottomRight, -48, -40, 300, 88).Keys("Enter", Key.Enter);
        // Moves the caption a little left to balance the arrow at the right edge. This relies on
        // the caption being child 0, so the arrow is added afterwards.
        b.Owner.GetChild(0).GetComponent<TextLabel>()!.At(Ui.Center, -16, 0, 240, 60);
        Icon(b.Owner, IconArt.ArrowRight, 34).At(Ui.Right, -22, 0, 34, 34);
    }
}
