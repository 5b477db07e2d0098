using System.Globalization;
using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Offroad;

/// <summary>
/// The controller of the offroad scene: it switches on the selected level and bus, runs the opening cutscene,
/// the stops and doors, the fuel, the pause/restart/home/next actions and the completion with its coins.
/// The scene holds all ten levels and every bus at once; everything here is indexed by level and by bus.
/// </summary>
public class busoffroad : Behaviour
{
    public const int LevelCount = 10;
    public const float HoldDrag = 50f;
    public const float BrakeDrag = 5f;
    public const float BurnPerSecond = 0.005f;
    public const float EmptyThreshold = 0.001f;
    public const int RefillPrice = 500;
    public const int CompletionCoins = 450;

    // Cutscene end delays and cutscene elements by level index; level 7 (index 6) has no cutscene.
    private static readonly float[] CutsceneEndDelay = { 25f, 18.3f, 33.3f, 31.15f, 48.7f, 15f, 0f, 15f, 10f, 10f };
    private static readonly int[] CutsceneOfLevel = { 0, 1, 2, 3, 4, 5, -1, 6, 7, 8 };

    // Boarding: passenger group P, seated group S, route marker switched off (checkpoint_collect index, -1 none), dummy passenger (-1 none).
    private static readonly int[] BoardingGroup = { 0, 2, 3, 0, 1, 1, 3, 2, 2, 3 };
    private static readonly int[] BoardingMarkerOff = { -1, 1, 2, 3, 4, -1, -1, -1, 5, 6 };
    private static readonly int[] BoardingDummyOff = { -1, -1, -1, -1, -1, -1, -1, 0, 1, 2 };

    // Alighting group A by level index.
    private static readonly int[] AlightingGroup = { 0, 1, 2, 0, 1, 1, 2, 0, 0, 2 };

    public SceneObject? all_sounds;
    public SceneObject? vorn_canvas;
    public SceneObject? vorn_camera;
    public SceneObject? door_btn;
    public SceneObject? door_second_btn;
    public SceneObject? two_x_btn;
    public SceneObject? cutscene_object;
    public SceneObject? parking_point;
    public SceneObject? parking_area;
    public SceneObject? complete_panel;
    public SceneObject? pause_panel;
    public SceneObject? loading_panel;
    public SceneObject? black_panel;
    public SceneObject? loading_add_panel;
    public SceneObject? fuel_panel;
    public SceneObject? fuel_fillbar;
    public SceneObject? fuel_low_panel;
    public SceneObject? coin_awsome_panel;
    public SceneObject? coin_notenoughmoney_panel;
    public SceneObject? level_4_sitting_chracter;
    public SceneObject? next_button;
    public SceneObject? skip_btn;
    public SceneObject? Solvane_camera;
    public SceneObject? usermoney_panel_gameplay;
    public SceneObject? steering_ctrl_btn;
    public SceneObject? arrow_ctrl_btn;
    public SceneObject? instructions_all;
    public SceneObject? instruction_panel_level_first;
    public SceneObject?[] cars = Array.Empty<SceneObject?>();
    public SceneObject?[] level = Array.Empty<SceneObject?>();
    public SceneObject?[] bus_positions = Array.Empty<SceneObject?>();
    public SceneObject?[] pickpos = new SceneObject?[2];
    public SceneObject?[] parking_point_positions = Array.Empty<SceneObject?>();
    public SceneObject?[] instruction_panel = new SceneObject?[6];
    public SceneObject?[] instruction_2nd = new SceneObject?[7];
    public SceneObject?[] door_camera = Array.Empty<SceneObject?>();
    public SceneObject?[] trigercube = Array.Empty<SceneObject?>();
    public SceneObject?[] passengers = Array.Empty<SceneObject?>();
    public SceneObject?[] passengers_second = Array.Empty<SceneObject?>();
    public SceneObject?[] people_sitting = Array.Empty<SceneObject?>();
    public SceneObject?[] pickup_trigger = Array.Empty<SceneObject?>();
    public SceneObject?[] animated_camera = Array.Empty<SceneObject?>();
    public SceneObject?[] collected_particle = Array.Empty<SceneObject?>();
    public SceneObject?[] checkpoint_collect = new SceneObject?[7];
    public SceneObject?[] checkpoint_drop = new SceneObject?[8];
    public SceneObject?[] doors = Array.Empty<SceneObject?>();
    public SceneObject?[] dummycharacter = new SceneObject?[3];
    public TextLabel?[] coin_text = Array.Empty<TextLabel?>();
    public TextLabel?[] leveltext = Array.Empty<TextLabel?>();
    public Animator?[] door_animator = Array.Empty<Animator?>();
    public CutscenePlayer?[] cutscene = new CutscenePlayer?[9];
    public SceneObject? night_directional_light;
    public SceneObject? day_directional_light;
    public Material? day_sky_material;
    public Material? night_sky_material;
    public AudioSource? firework_sound;
    public AudioSource? dooropen;
    public AudioSource? clap_sound;
    public AudioSource? brake_sound;
    public AudioSource? checkpoint_sound;
    public AudioSource? doorclose;
    public bool is_fueling;
    private bool isFuelLowPanelActive;
    public bool door = true;
    private bool isSkipped;
    private Sequence? cutsceneSequence;
    private static busoffroad? _instance;
    public SceneObject? enginesound;
    public Transform? cameraTransform;
    public float shakeAmount = 0.1f;
    public float shakeDuration = 0.2f;
    private Vector3 originalPosition;
    private float shakeTime;

    static busoffroad() => ProcessWide.OnReset(static () => _instance = null);

    /// <summary>The live controller of the scene, found on first use.</summary>
    public static busoffroad? Instance => SingleInstance.Lazy(ref _instance);

    /// <summary>The selected level index.</summary>
    public static int LevelNo => LevelsController2.LevelNo;

    /// <summary>The selected bus index.</summary>
    public static int Bus => PlayerSelection.currentPlayer;

    /// <summary>True while the out-of-fuel handling has run and no refill has cleared it.</summary>
    public bool IsFuelLowPanelActive => isFuelLowPanelActive;

    public bool IsSkipped => isSkipped;

    /// <summary>The fuel level, 0..1: the fill of the gauge.</summary>
    public float Fuel
    {
        get => FuelImage?.FillAmount ?? 0f;
        set
        {
            if (FuelImage != null)
            {
                FuelImage.FillAmount = value;
            }
        }
    }

    private Image? FuelImage => fuel_fillbar?.GetComponent<Image>();

    private static bool LevelInRange => LevelNo >= 0 && LevelNo < LevelCount;

    private static string LevelNumber => (LevelNo + 1).ToString(CultureInfo.InvariantCulture);

    // ---- set-up and every frame ----

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1;
        PlatformSettings.ScreenNeverSleeps = true;
        On(vorn_camera);
        PlatformSettings.TargetFrameRate = 0;

        PlayerSelection.currentPlayer = PrefStore.GetInt(PrefKeys.CurrentPlayer);
        if (PlayerSelection.currentPlayer < 0 || PlayerSelection.currentPlayer >= cars.Length)
        {
            Log.Warning($"Stored bus {PlayerSelection.currentPlayer} is not in this scene; driving bus 0.");
            PlayerSelection.currentPlayer = 0;
        }

        Off(vorn_camera);
        On(At(cars, Bus));
        SetEngine(false);

        On(At(level, LevelNo));
        levells();
        positions();
        controls();
        Fuel = 1;
        if (cameraTransform != null)
        {
            // The shake returns the camera to where the scene placed it.
            originalPosition = cameraTransform.LocalPosition;
        }

        StartSequence(TopBannerAfter(0.2));
        CallAds.instance?.HideBottomBanner();
    }

    protected override void OnUpdate()
    {
        if (cameraTransform != null)
        {
            if (shakeTime > 0)
            {
                cameraTransform.LocalPosition = originalPosition + (GameRandom.InsideUnitSphere * shakeAmount);
                shakeTime -= Clock.DeltaTime;
            }
            else
            {
                cameraTransform.LocalPosition = originalPosition;
            }
        }

        var coins = At(coin_text, 0);
        if (coins != null)
        {
            coins.SetNumber(CoinBalance.Current);
        }

        fuel_fn();
    }

    private void levells()
    {
        Off(vorn_canvas);
        SetDrag(HoldDrag);
        Off(usermoney_panel_gameplay);
        Off(fuel_panel);
        if (!LevelInRange)
        {
            return;
        }

        AnalyticsLog.logEvent($"level_{LevelNumber}_offroad_gameplay");
        int element = CutsceneOfLevel[LevelNo];
        if (element >= 0)
        {
            On(cutscene_object);
            On(At(cutscene, element)?.Owner);
        }

        On(At(leveltext, LevelNo)?.Owner);
        switch (LevelNo)
        {
            case 4:
                Off(Solvane_camera);
                break;
            case 6:
                On(vorn_camera);
                break;
            case 7:
            case 8:
                var sitting = At(people_sitting, Bus);
                On(sitting);
                On(Child(sitting, 0));
                break;
        }

        if (LevelNo == 6)
        {
            Schedule(cutscene_delay_end, 0);
            return;
        }

        Schedule(cutscene_delay_end, CutsceneEndDelay[LevelNo]);
        Off(vorn_camera);
        StartSequence(ShowSkipButton());
    }

    private void positions()
    {
        var start = At(bus_positions, LevelNo);
        var bus = At(cars, Bus);
        if (start != null && bus != null)
        {
            PlaceBus(bus, start);
        }

        var spot = At(parking_point_positions, LevelNo);
        if (spot != null && parking_point != null)
        {
            parking_point.Transform.SetPositionAndRotation(spot.Transform.Position, spot.Transform.Rotation);
        }
    }

    private void controls()
    {
        switch (PrefStore.GetInt(PrefKeys.MobileControl))
        {
            case 0:
                On(steering_ctrl_btn);
                Off(arrow_ctrl_btn);
                break;
            case 1:
                Off(steering_ctrl_btn);
                On(arrow_ctrl_btn);
                break;
        }
    }

    private IEnumerator<Wait> ShowSkipButton()
    {
        yield return Wait.Seconds(2);
        On(skip_btn);
    }

    private IEnumerator<Wait> TopBannerAfter(double seconds)
    {
        yield return Wait.Seconds(seconds);
        CallAds.instance?.ShowTopBanner();
    }

    // ---- pause, restart, home, next, completion ----

    private enum LoadingAction
    {
        Pause,
        Restart,
        Home,
        Next,
        Complete,
        AdBreak,
    }

    public void Pause_btn()
    {
        AnalyticsLog.logEvent($"pause_level{LevelNumber}_btn_offroad");
        On(loading_panel);
        Off(vorn_canvas);
        SetDrag(HoldDrag);
        SetEngine(false);
        Off(all_sounds);
        Off(fuel_panel);
        Off(usermoney_panel_gameplay);
        StartSequence(Loading(LoadingAction.Pause));
    }

    public void resume_btn()
    {
        AnalyticsLog.logEvent($"resume_level{LevelNumber}_btn_offroad");
        Off(pause_panel);
        On(vorn_canvas);
        SetDrag(0.22f);
        SetEngine(true);
        On(all_sounds);
        On(fuel_panel);
        On(usermoney_panel_gameplay);
    }

    public void restart_btn()
    {
        AnalyticsLog.logEvent($"restart_level{LevelNumber}_btn_offroad");
        Off(pause_panel);
        Off(complete_panel);
        Off(vorn_canvas);
        On(loading_panel);
        Off(fuel_panel);
        Off(usermoney_panel_gameplay);
        StartSequence(Loading(LoadingAction.Restart));
    }

    public void home_btn()
    {
        AnalyticsLog.logEvent($"home_level{LevelNumber}_btn_offroad");
        Off(pause_panel);
        Off(complete_panel);
        Off(vorn_canvas);
        On(loading_panel);
        StartSequence(Loading(LoadingAction.Home));
    }

    public void next_btn()
    {
        Clock.TimeScale = 1;
        if (LevelInRange)
        {
            AnalyticsLog.logEvent($"next_level{LevelNumber}_btn_offroad");
        }

        PlatformSettings.MasterVolume = 1;
        if (LevelNo < level.Length - 1)
        {
            LevelsController2.LevelNo += 1;
            On(loading_panel);
            StartSequence(Loading(LoadingAction.Next));
        }
    }

    /// <summary>Called when the passengers have left at the final stop: opens the slot, then shows the complete panel and pays.</summary>
    public void Complete()
    {
        if (LevelNo > 8)
        {
            PrefStore.SetInt(PrefKeys.mainmenucheck, 1);
            Off(next_button);
        }

        if (LevelNo >= 0)
        {
            PrefStore.SetInt(PrefKeys.CurrentLeveloffroad(LevelNo), 1);
        }

        Off(all_sounds);
        Off(vorn_canvas);
        Off(fuel_panel);
        Off(usermoney_panel_gameplay);
        On(loading_panel);
        StartSequence(Loading(LoadingAction.Complete));
    }

    public void load_interstetial()
    {
        Off(fuel_panel);
        Off(usermoney_panel_gameplay);
        On(loading_add_panel);
        StartSequence(Loading(LoadingAction.AdBreak));
    }

    private IEnumerator<Wait> Loading(LoadingAction action)
    {
        CallAds.instance?.ShowBottomBanner();
        yield return Wait.Seconds(1);
        CallAds.instance?.ShowInterstitialWithLoading();
        if (action == LoadingAction.Home)
        {
            yield return Wait.Seconds(1.5);
            PrefStore.SetInt(PrefKeys.mainmenucheck, 1);
            yield return Wait.Seconds(1.5);
        }
        else
        {
            yield return Wait.Seconds(3);
        }

        CallAds.instance?.HideBottomBanner();
        switch (action)
        {
            case LoadingAction.Pause:
                Off(loading_panel);
                On(pause_panel);
                break;
            case LoadingAction.Restart:
            case LoadingAction.Next:
                World.LoadScene(GameSceneNames.Offroad);
                break;
            case LoadingAction.Home:
                World.LoadScene(GameSceneNames.MainMenu);
                break;
            case LoadingAction.Complete:
                Off(loading_panel);
                On(complete_panel);
                AddCoins(CompletionCoins);
                break;
            case LoadingAction.AdBreak:
                Off(loading_add_panel);
                On(fuel_panel);
                On(usermoney_panel_gameplay);
                break;
        }
    }

    // ---- controls, drive modes, engine, instructions, sky ----

    public void SteeringControls()
    {
        PrefStore.SetInt(PrefKeys.MobileControl, 0);
        VehicleSettings.Shared.MobileController = MobileControllerMode.SteeringWheel;
        On(steering_ctrl_btn);
        Off(arrow_ctrl_btn);
    }

    public void Arrowcontrols()
    {
        PrefStore.SetInt(PrefKeys.MobileControl, 1);
        VehicleSettings.Shared.MobileController = MobileControllerMode.TouchButtons;
        Off(steering_ctrl_btn);
        On(arrow_ctrl_btn);
    }

    public void two_x() => SetDriveMode(200f, 35f);

    public void four_x() => SetDriveMode(250f, 60f);

    public void engine()
    {
        shakeTime = shakeDuration;
        On(enginesound);
        StartSequence(EngineStart());
    }

    public void ok_btn()
    {
        On(vorn_canvas);
        StartSequence(OkDelay());
    }

    public void topbanners() => StartSequence(TopBannerAfter(0.2));

    public void night_sky()
    {
        if (night_sky_material != null)
        {
            World.GetSystem<RenderingSystem>().Sky.SkyMaterial = night_sky_material;
        }

        On(night_directional_light);
        Off(day_directional_light);
    }

    public void day_sky()
    {
        if (day_sky_material != null)
        {
            World.GetSystem<RenderingSystem>().Sky.SkyMaterial = day_sky_material;
        }

        On(day_directional_light);
        Off(night_directional_light);
    }

    private IEnumerator<Wait> EngineStart()
    {
        yield return Wait.Seconds(2);
        Off(enginesound);
        SetEngine(true);
        On(vorn_canvas);
        On(usermoney_panel_gameplay);
        On(fuel_panel);
    }

    private IEnumerator<Wait> OkDelay()
    {
        yield return Wait.Seconds(0.5);
        SetEngine(true);
        SetDrag(0.05f);
    }

    // ---- cutscene end and skip ----

    public void cutscene_delay_end()
    {
        if (isSkipped)
        {
            return;
        }

        StopSequence(cutsceneSequence);
        cutsceneSequence = StartSequence(cutscene_delay());
    }

    public void skip_add() => AdService.Instance?.ShowRewarded(add_skip);

    public void add_skip()
    {
        if (isSkipped)
        {
            return;
        }

        isSkipped = true;
        StopSequence(cutsceneSequence);
        cutsceneSequence = null;
        StartSequence(Skip());
    }

    private IEnumerator<Wait> cutscene_delay()
    {
        var exit = CutsceneExit();
        while (exit.MoveNext())
        {
            yield return exit.Current;
        }

        Off(instruction_panel_level_first);
        Off(instructions_all);
        On(At(pickup_trigger, LevelNo));
        Off(black_panel);
        Off(skip_btn);
        SetDrag(0.1f);
        yield return Wait.Seconds(1);
        On(ControllerButtons);
        HideInstructionPanels();
    }

    private IEnumerator<Wait> Skip()
    {
        var exit = CutsceneExit();
        while (exit.MoveNext())
        {
            yield return exit.Current;
        }

        Off(skip_btn);
        Off(instructions_all);
        Off(instruction_panel_level_first);
        On(At(pickup_trigger, LevelNo));
        Off(black_panel);
        SetDrag(0.1f);
        yield return Wait.Seconds(1);
        On(ControllerButtons);
        HideInstructionPanels();
        foreach (var player in cutscene)
        {
            if (player != null && player.IsAlive)
            {
                player.Owner.Destroy();
            }
        }
    }

    /// <summary>What each level does when its opening cutscene ends or is skipped.</summary>
    private IEnumerator<Wait> CutsceneExit()
    {
        switch (LevelNo)
        {
            case 0:
            case 1:
            case 2:
            case 4:
                CloseCutscene(CutsceneOfLevel[LevelNo]);
                On(vorn_canvas);
                On(vorn_camera);
                break;
            case 3:
                CloseCutscene(3);
                On(vorn_canvas);
                On(vorn_camera);
                yield return Wait.Seconds(1);
                On(level_4_sitting_chracter);
                break;
            case 5:
                CloseCutscene(5);
                On(At(instruction_2nd, 0));
                On(vorn_camera);
                break;
            case 6:
                On(At(instruction_2nd, 2));
                break;
            case 7:
                CloseCutscene(6);
                On(At(instruction_2nd, 4));
                On(vorn_camera);
                break;
            case 8:
                CloseCutscene(7);
                On(At(instruction_2nd, 0));
                On(At(checkpoint_collect, 5));
                On(vorn_camera);
                break;
            case 9:
                CloseCutscene(8);
                On(At(instruction_2nd, 0));
                On(At(checkpoint_collect, 6));
                On(vorn_camera);
                break;
        }
    }

    private void CloseCutscene(int element)
    {
        Off(cutscene_object);
        var player = At(cutscene, element);
        if (player != null && player.IsAlive)
        {
            player.Owner.SetActive(false);
        }
    }

    private void HideInstructionPanels()
    {
        for (int i = 0; i <= 5; i++)
        {
            Off(At(instruction_panel, i));
        }
    }

    // ---- doors, boarding, departure, alighting ----

    public void Door()
    {
        if (door)
        {
            Off(door_btn);
            dooropen?.Play();
            doorclose?.Play();
            On(At(doors, Bus));
            SetDoorAnimator(open: true);
            door = false;
            StartSequence(passenger_delay());
        }
        else
        {
            On(At(doors, Bus));
            SetDoorAnimator(open: false);
            door = true;
            Off(door_btn);
            doorclose?.Play();
            dooropen?.Play();
            StartSequence(door_off_delay());
        }
    }

    public void Door_second()
    {
        if (door)
        {
            Off(door_second_btn);
            dooropen?.Play();
            On(At(doors, Bus));
            SetDoorAnimator(open: true);
            door = false;
            StartSequence(passenger_second_delay());
        }
        else
        {
            On(At(doors, Bus));
            SetDoorAnimator(open: false);
            door = true;
            SetDrag(0.22f);
            SetEngine(true);
            On(vorn_camera);
            Off(At(door_camera, Bus));
            Off(door_btn);
        }
    }

    public void btn_two_x()
    {
        Off(two_x_btn);
        Clock.TimeScale = 2;
    }

    private IEnumerator<Wait> passenger_delay()
    {
        if (!LevelInRange)
        {
            yield break;
        }

        int levelNo = LevelNo;
        AnalyticsLog.logEvent($"dooropen_level{levelNo + 1}_btn_offroad");
        On(two_x_btn);
        On(At(trigercube, Bus));
        yield return Wait.Seconds(2);
        Off(At(dummycharacter, BoardingDummyOff[levelNo]));
        var boarding = At(passengers, Bus);
        On(boarding);
        On(Child(boarding, BoardingGroup[levelNo]));
        yield return Wait.Seconds(8);
        dooropen?.Stop();
        doorclose?.Stop();
        var seated = At(people_sitting, Bus);
        On(seated);
        On(Child(seated, BoardingGroup[levelNo]));
        Off(At(checkpoint_collect, BoardingMarkerOff[levelNo]));
        On(door_btn);
        Off(two_x_btn);
        Off(At(trigercube, Bus));
        Clock.TimeScale = 1;
    }

    private IEnumerator<Wait> door_off_delay()
    {
        if (!LevelInRange)
        {
            yield break;
        }

        int levelNo = LevelNo;
        AnalyticsLog.logEvent($"doorclose_level{levelNo + 1}_btn_offroad");
        yield return Wait.Seconds(3);
        dooropen?.Stop();
        doorclose?.Stop();
        Off(At(door_camera, Bus));
        On(vorn_camera);
        switch (levelNo)
        {
            case 0:
            case 1:
            case 2:
            case 3:
            case 4:
                On(vorn_canvas);
                On(fuel_panel);
                On(usermoney_panel_gameplay);
                if (levelNo == 0)
                {
                    On(At(checkpoint_collect, 0));
                }

                yield return Wait.Seconds(0.5);
                SetEngine(true);
                SetDrag(0.05f);
                break;
            case 5:
                On(At(instruction_2nd, 1));
                On(fuel_panel);
                On(usermoney_panel_gameplay);
                break;
            default:
                On(At(instruction_2nd, levelNo == 6 ? 3 : levelNo == 9 ? 6 : 5));
                On(fuel_panel);
                On(usermoney_panel_gameplay);
                On(At(checkpoint_drop, levelNo - 2));
                break;
        }
    }

    private IEnumerator<Wait> passenger_second_delay()
    {
        if (!LevelInRange)
        {
            yield break;
        }

        int levelNo = LevelNo;
        AnalyticsLog.logEvent($"dooropen_complete_level_offroad_{levelNo + 1}");
        On(Child(parking_point, 2));
        firework_sound?.Play();
        clap_sound?.Play();
        yield return Wait.Seconds(2);
        Off(At(people_sitting, Bus));
        var leaving = At(passengers_second, Bus);
        On(leaving);
        On(Child(leaving, AlightingGroup[levelNo]));
        yield return Wait.Seconds(10);
        dooropen?.Stop();
        firework_sound?.Stop();
        clap_sound?.Stop();
        Complete();
    }

    private void SetDoorAnimator(bool open)
    {
        var animator = At(door_animator, Bus);
        if (animator != null)
        {
            animator.SetBool("on", open);
            animator.SetBool("off", !open);
        }
    }

    // ---- fuel ----

    private void fuel_fn()
    {
        if (EngineRunning)
        {
            Fuel -= BurnPerSecond * Clock.DeltaTime;
        }

        if (Fuel <= EmptyThreshold && !isFuelLowPanelActive && FuelImage != null)
        {
            SetEngine(false);
            SetDrag(BrakeDrag);
            Schedule(fuel_panel_delay, 2.5);
            is_fueling = false;
            isFuelLowPanelActive = true;
        }
    }

    private void fuel_panel_delay()
    {
        On(fuel_low_panel);
        Off(vorn_canvas);
    }

    public void refill_cash_btn()
    {
        int coins = CoinBalance.Current;
        if (coins < RefillPrice || is_fueling)
        {
            On(coin_notenoughmoney_panel);
            Off(fuel_low_panel);
            return;
        }

        CoinBalance.Spend(RefillPrice);
        Fuel = 1;
        On(coin_awsome_panel);
        SetEngine(true);
        isFuelLowPanelActive = false;
        Schedule(fuel_delay, 1);
    }

    private void fuel_delay() => StartSequence(HideFuelPanel());

    private IEnumerator<Wait> HideFuelPanel()
    {
        yield return Wait.Seconds(0.1);
        Off(fuel_low_panel);
    }

    public void awsome_panel_continue_btn()
    {
        Off(coin_awsome_panel);
        SetDrag(0.15f);
        SetEngine(true);
        On(vorn_canvas);
    }

    public void fuel_refill_add_btn() => AdService.Instance?.ShowRewarded(refule_reward, reward_fail);

    public void refule_reward()
    {
        AnalyticsLog.logEvent("rewardad_fuel_refil_btn");
        Fuel = 1;
        // A refilled tank can run dry again, so the next empty tank must stop the bus as the first did.
        isFuelLowPanelActive = false;
        StartSequence(reward_delay());
    }

    public void reward_fail()
    {
        Off(fuel_panel);
        Off(usermoney_panel_gameplay);
        On(coin_notenoughmoney_panel);
    }

    private IEnumerator<Wait> reward_delay()
    {
        yield return Wait.Seconds(0.2);
        On(vorn_canvas);
        SetEngine(true);
        SetDrag(0.15f);
        On(fuel_panel);
        On(usermoney_panel_gameplay);
        Off(coin_notenoughmoney_panel);
    }

    public void notenoghmoney_restart_btn()
    {
        Off(coin_notenoughmoney_panel);
        On(loading_panel);
        StartSequence(Loading(LoadingAction.Restart));
    }

    public void notenoghmoney_home_btn()
    {
        Off(coin_notenoughmoney_panel);
        On(loading_panel);
        StartSequence(Loading(LoadingAction.Home));
    }

    // ---- helpers the trigger behaviours share ----

    /// <summary>The selected bus's vehicle controller, if the scene has one.</summary>
    public VehicleController? Vehicle => At(cars, Bus)?.GetComponent<VehicleController>();

    public RigidBody? BusBody => At(cars, Bus)?.GetComponent<RigidBody>();

    public bool EngineRunning => Vehicle?.EngineRunning ?? false;

    public void SetEngine(bool running)
    {
        var vehicle = Vehicle;
        if (vehicle != null)
        {
            vehicle.EngineRunning = running;
        }
    }

    public void SetDrag(float drag)
    {
        var body = BusBody;
        if (body != null)
        {
            body.Drag = drag;
        }
    }

    /// <summary>Moves a bus onto a marker's pose, as a designer's "place here" would.</summary>
    public static void PlaceBus(SceneObject bus, SceneObject marker)
    {
        var body = bus.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Position = marker.Transform.Position;
            body.Rotation = marker.Transform.Rotation;
        }
        else
        {
            bus.Transform.SetPositionAndRotation(marker.Transform.Position, marker.Transform.Rotation);
        }
    }

    private SceneObject? ControllerButtons => vorn_canvas?.GetComponentInChildren<Dashboard>(includeInactive: true)?.ControllerButtons;

    private void SetDriveMode(float torque, float maxSpeed)
    {
        var vehicle = Vehicle;
        if (vehicle != null)
        {
            vehicle.MaxEngineTorque = torque;
            vehicle.MaxSpeed = maxSpeed;
        }
    }

    private void AddCoins(int amount) => CoinBalance.Add(amount);

    internal static T? At<T>(T?[] array, int index) where T : class => index >= 0 && index < array.Length ? array[index] : null;

    internal static SceneObject? Child(SceneObject? obj, int index) => obj != null && index >= 0 && index < obj.ChildCount ? obj.GetChild(index) : null;

    internal static void On(SceneObject? obj) => obj?.SetActive(true);

    internal static void Off(SceneObject? obj) => obj?.SetActive(false);
}
