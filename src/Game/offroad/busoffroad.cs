/*
 * Sets up the offroad drive, refreshes it every frame and gives the trigger behaviours one place
 * to reach the scene's objects. The first frame settles the bus index, switches on that bus and
 * the level, then places the bus and the parking marker and fills the fuel. Later frames position
 * the camera, show the coin balance and run the fuel step. The level and bus indices are static
 * and kept by other classes; At reads the arrays with them and turns a missing entry into null,
 * which On and Off accept, so an absent object just skips its step.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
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
public partial class busoffroad : Behaviour
{
    public const int LevelCount = 10;
    public const float HoldDrag = 50f;
    /// <summary>
    /// The drag put on the bus at both the pick-up and the final stop, so that it slows down
    /// instead of being frozen on the spot.
    /// </summary>
    public const float BrakeDrag = 5f;
    /// <summary>
    /// Taken each second from a gauge that is full at 1, this empties it in 1 / 0.005 = 200
    /// seconds.
    /// </summary>
    public const float BurnPerSecond = 0.005f;
    public const float EmptyThreshold = 0.001f;
    public const int RefillPrice = 500;
    public const int CompletionCoins = 450;

    // Cutscene end delays and cutscene elements by level index; level 7 (index 6) has no cutscene.


    public SceneObject? all_sounds;
    public SceneObject? vorn_canvas;
    public SceneObject? vorn_camera;
    /// <summary>
    /// Goes on at the pick-up. While it is active the route aid words its objective from the door
    /// flag.
    /// </summary>
    public SceneObject? door_btn;
    /// <summary>
    /// Goes on at the final stop. The route aid tests it before the first door button, so it wins
    /// if both are active.
    /// </summary>
    public SceneObject? door_second_btn;
    public SceneObject? two_x_btn;
    public SceneObject? cutscene_object;
    /// <summary>
    /// One marker serves all levels: set-up moves it to the level's spot, and the pick-up switches
    /// it on. From then on its active state makes it the route's next target.
    /// </summary>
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
    /// <summary>
    /// By bus index. Its length is also the limit that the stored bus index is checked against.
    /// </summary>
    public SceneObject?[] cars = Array.Empty<SceneObject?>();
    public SceneObject?[] level = Array.Empty<SceneObject?>();
    public SceneObject?[] bus_positions = Array.Empty<SceneObject?>();
    /// <summary>
    /// Poses the bus is moved to at the pick-up: slot 0 for level index 2, slot 1 for level index
    /// 4.
    /// </summary>
    public SceneObject?[] pickpos = new SceneObject?[2];
    public SceneObject?[] parking_point_positions = Array.Empty<SceneObject?>();
    public SceneObject?[] instruction_panel = new SceneObject?[6];
    public SceneObject?[] instruction_2nd = new SceneObject?[7];
    public SceneObject?[] door_camera = Array.Empty<SceneObject?>();
    public SceneObject?[] trigercube = Array.Empty<SceneObject?>();
    public SceneObject?[] passengers = Array.Empty<SceneObject?>();
    public SceneObject?[] passengers_second = Array.Empty<SceneObject?>();
    /// <summary>
    /// By bus index. The passenger count adds up the children of each active group under the
    /// selected entry, so this hierarchy must stay two deep.
    /// </summary>
    public SceneObject?[] people_sitting = Array.Empty<SceneObject?>();
    /// <summary>
    /// By level index. While the level's entry is active in the world it is the next target, ahead
    /// of the parking point.
    /// </summary>
    public SceneObject?[] pickup_trigger = Array.Empty<SceneObject?>();
    public SceneObject?[] animated_camera = Array.Empty<SceneObject?>();
    public SceneObject?[] collected_particle = Array.Empty<SceneObject?>();
    public SceneObject?[] checkpoint_collect = new SceneObject?[7];
    /// <summary>
    /// The pick-up switches on slot LevelNo - 1 for level indices 1 to 4, so index 3 uses slot 2.
    /// </summary>
    public SceneObject?[] checkpoint_drop = new SceneObject?[8];
    public SceneObject?[] doors = Array.Empty<SceneObject?>();
    public SceneObject?[] dummycharacter = new SceneObject?[3];
    public TextLabel?[] coin_text = Array.Empty<TextLabel?>();
    public TextLabel?[] leveltext = Array.Empty<TextLabel?>();
    public Animator?[] door_animator = Array.Empty<Animator?>();
    public CutscenePlayer?[] cutscene = new CutscenePlayer?[9];

    /// <summary>What each level does differently, by level index; the scene builder gives it the level table's rows.</summary>
    public OffroadLevelRules[] levelRules = Array.Empty<OffroadLevelRules>();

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
    /// <summary>
    /// Starts true, meaning closed. With the first door button showing, true asks the driver to
    /// open and false asks to close.
    /// </summary>
    public bool door = true;
    private bool isSkipped;
    private Sequence? cutsceneSequence;
    public SceneObject? enginesound;
    public Transform? cameraTransform;
    /// <summary>
    /// Radius of the shake in the camera's local units: at 0.1 no frame moves it further than that
    /// from its resting place.
    /// </summary>
    public float shakeAmount = 0.1f;
    public float shakeDuration = 0.2f;
    /// <summary>
    /// Must be read before the first update, because each update writes it back to the camera.
    /// </summary>
    private Vector3 originalPosition;
    /// <summary>
    /// Seconds of shake left. It only runs down while the camera shake setting is on.
    /// </summary>
    private float shakeTime;

    /// <summary>
    /// One slot per world, so one world's controller is not handed to another. The StrongBox
    /// supplies a field that can be passed by reference for the lazy search to fill.
    /// </summary>
    private static readonly WorldLocal<StrongBox<busoffroad?>> OwnInstance = new(static () => new());

    /// <summary>The live controller of the scene, found on first use.</summary>
    public static busoffroad? Instance => SingleInstance.Lazy(ref OwnInstance.Value.Value);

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
        // The gauge image is the only store of the fuel level, so without an image the fuel reads
        // 0 and writes are dropped.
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

    /// <summary>The selected level's rules; a level the table does not have runs none of them.</summary>
    private OffroadLevelRules Rules => LevelNo >= 0 && LevelNo < levelRules.Length ? levelRules[LevelNo] : OffroadLevelRules.None;

    /// <summary>
    /// Checks against the fixed count and not the array lengths, so an array shorter than ten still
    /// has to be read through At.
    /// </summary>
    private static bool LevelInRange => LevelNo >= 0 && LevelNo < LevelCount;

    /// <summary>
    /// Players count from 1: level index 0 gives "1" and index 9 gives "10", with the same digits
    /// in every culture.
    /// </summary>
    private static string LevelNumber => (LevelNo + 1).ToString(CultureInfo.InvariantCulture);

    // ---- set-up and every frame ----

    protected override void OnFirstFrame()
    {
        // The time scale outlives a scene, so it is set back before anything timed starts here.
        Clock.TimeScale = 1;
        PlatformSettings.ScreenNeverSleeps = true;
        On(vorn_camera);
        PlatformSettings.TargetFrameRate = 0;

        PlayerSelection.currentPlayer = PrefStore.GetInt(PrefKeys.CurrentPlayer);
        // With five buses, a stored 5 or -1 falls back to bus 0. Only the value in memory changes;
        // the stored preference is not rewritten here.
        if (PlayerSelection.currentPlayer < 0 || PlayerSelection.currentPlayer >= cars.Length)
        {
            Log.Warning($"Stored bus {PlayerSelection.currentPlayer} is not in this scene; driving bus 0.");
            PlayerSelection.currentPlayer = 0;
        }

        Off(vorn_camera);
        On(At(cars, Bus));
        // Vehicle is looked up through Bus, so this has to follow the index check above to reach
        // the right bus.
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
            // Each offset is taken from the resting position and not from the last frame's, so the
            // shake cannot drift. Once the time is used up or the setting is off, the other branch
            // puts the camera back exactly.
            if (shakeTime > 0 && GameSettings.Current.Player.CameraShake)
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

    /// <summary>
    /// Needs the final bus index. The bus and the parking marker are handled separately, so a
    /// missing spot for one leaves only that one where the scene put it.
    /// </summary>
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

    /// <summary>
    /// Acts on the selected bus, whichever object calls it, and does nothing when that bus has no
    /// rigid body.
    /// </summary>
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
        // A bus with a rigid body is moved through the body, so that physics holds the new pose
        // too. Only position and rotation are written; speed and drag are left as they are.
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

    /// <summary>
    /// Inactive children are searched as well, because the stops switch the canvas off.
    /// </summary>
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

    /// <summary>
    /// Gives null for a negative index, one past the end or an empty slot: index 9 in an array of
    /// five is null, not an exception.
    /// </summary>
    internal static T? At<T>(T?[] array, int index) where T : class => index >= 0 && index < array.Length ? array[index] : null;

    /// <summary>
    /// Follows the same rule as At for child objects, and also accepts a null parent.
    /// </summary>
    internal static SceneObject? Child(SceneObject? obj, int index) => obj != null && index >= 0 && index < obj.ChildCount ? obj.GetChild(index) : null;

    internal static void On(SceneObject? obj) => obj?.SetActive(true);

    internal static void Off(SceneObject? obj) => obj?.SetActive(false);
}
