using System.Numerics;
using System.Runtime.CompilerServices;
using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.Services;
using BusGame.State;

namespace BusGame.City;

/// <summary>
/// The controller of the city scene: it switches on the selected level and bus, plays the level's intro (skippable
/// for a rewarded advertisement), runs the stops and doors, serves the driving screen's buttons, keeps the traffic
/// spawner's anchor ahead of the bus and completes the level. The scene holds every level and bus at once; the
/// arrays are indexed by level (<see cref="LevelNo"/>) or by bus (<see cref="Bus"/>).
/// </summary>
public partial class gameplaubus : Behaviour
{
    public SceneObject?[] cutscenebus = Array.Empty<SceneObject?>();
    public SceneObject?[] cutscene2nd = new SceneObject?[3];
    public SceneObject?[] doors = Array.Empty<SceneObject?>();
    public SceneObject?[] passengers = Array.Empty<SceneObject?>();
    public SceneObject?[] passengers_second = Array.Empty<SceneObject?>();
    public SceneObject?[] people_sitting = Array.Empty<SceneObject?>();
    public SceneObject?[] dummycharacter = new SceneObject?[7];
    public SceneObject?[] buscamera = Array.Empty<SceneObject?>();
    public SceneObject?[] door_camera = Array.Empty<SceneObject?>();
    public SceneObject?[] checkpoints = new SceneObject?[6];
    public SceneObject?[] charcterticketidel = new SceneObject?[1];
    public SceneObject?[] levels = Array.Empty<SceneObject?>();
    public SceneObject?[] pos = Array.Empty<SceneObject?>();
    public SceneObject?[] panel = new SceneObject?[2];
    public SceneObject?[] destinationpoint = new SceneObject?[7];
    public SceneObject?[] finishpoint = new SceneObject?[1];
    public SceneObject?[] firework = new SceneObject?[1];
    public SceneObject?[] cars = Array.Empty<SceneObject?>();
    public Animator?[] door_animator = Array.Empty<Animator?>();
    public SceneObject? playerbus;
    public SceneObject? driver;
    public SceneObject? startbutton;
    public SceneObject? stationcamera;
    public SceneObject? door_btn;
    public SceneObject? dooropensound;
    public SceneObject? door_second_btn;
    public SceneObject? two_x_btn;
    public SceneObject? trigercub;
    public SceneObject? loading;
    public SceneObject? next_button;
    public SceneObject? vorn_camera;
    public SceneObject? vorn_canvas;
    public SceneObject? skipbtn;
    public SceneObject? start_cutscne;
    public AudioSource? firwork;
    public int car_no;

    /// <summary>True while the bus doors are shut, so the first press of a door button opens them.</summary>
    public bool door = true;

    public Transform? Traffic_Sponer_in_Car;
    public float spawnAheadDistance = 150f;
    internal Sequence? delaySequence;
    internal bool cutsceneRunning;
    internal int controlCount;

    /// <summary>The settings whose on-screen controller mode the control switch changes; the shared ones unless the scene names others.</summary>
    public VehicleSettings? vornSetting;

    private static readonly WorldLocal<StrongBox<gameplaubus?>> OwnInstance = new(static () => new());

    /// <summary>The live controller of the scene, found on first use and again after the stored one was destroyed.</summary>
    public static gameplaubus? Instance => SingleInstance.Lazy(ref OwnInstance.Value.Value);

    /// <summary>The selected city level index.</summary>
    public static int LevelNo => levelscontrollercity.LevelNo;

    /// <summary>The selected bus index.</summary>
    public static int Bus => PlayerSelection.currentPlayer;

    /// <summary>The selected level's rules, or null when the index names no city level.</summary>
    public static CityLevel? Level => CityLevels.Of(LevelNo);

    // ---- set-up and every frame ----

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1;
        PlatformSettings.ScreenNeverSleeps = true;
        KeepSelectedBusInScene();

        // An index the scene has no level for (a stale selection) sets up the bus only, never a per-level slot.
        var level = Level;
        if (level == null)
        {
            Log.Warning($"There is no city level with index {LevelNo}; only the bus is set up.");
        }

        Off(playerbus);
        if (level != null)
        {
            PlaceOn(playerbus, At(pos, LevelNo));
        }

        SetEngine(false);
        On(At(cars, Bus));
        On(playerbus);
        if (level != null)
        {
            On(At(levels, LevelNo));
            cutscene();
        }

        StartSequence(TopBannerAfterDelay());
        CallAds.instance?.HideBottomBanner();
    }

    protected override void OnUpdate()
    {
        // The traffic spawner follows this anchor, so traffic appears ahead of the bus, facing its way.
        if (!SceneObject.Exists(playerbus) || Traffic_Sponer_in_Car == null)
        {
            return;
        }

        var bus = playerbus!.Transform;
        var forward = bus.Forward;
        Traffic_Sponer_in_Car.SetPositionAndRotation(bus.Position + (forward * spawnAheadDistance), Transform.LookRotation(forward, Vector3.UnitY));
    }

    private void KeepSelectedBusInScene()
    {
        if (cars.Length > 0 && (Bus < 0 || Bus >= cars.Length))
        {
            Log.Warning($"Stored bus {Bus} is not in this scene; driving bus 0.");
            PlayerSelection.currentPlayer = 0;
        }
    }

    private IEnumerator<Wait> TopBannerAfterDelay()
    {
        yield return Wait.Seconds(CityLevels.TopBannerDelay);
        CallAds.instance?.ShowTopBanner();
    }

    // ---- the bus ----

    public VehicleController? Vehicle => playerbus?.GetComponent<VehicleController>();

    public RigidBody? BusBody => playerbus?.GetComponent<RigidBody>();

    public void SetEngine(bool running) => SetEngine(playerbus, running);

    public void SetDrag(float drag) => SetDrag(playerbus, drag);

    /// <summary>
    /// Sets the engine of the vehicle that carries <paramref name="bus"/>: its own controller, or that of the vehicle it
    /// is mounted on (a selectable bus may be a body on the one physical bus of the scene).
    /// </summary>
    internal static void SetEngine(SceneObject? bus, bool running)
    {
        var vehicle = bus?.GetComponent<VehicleController>() ?? bus?.GetComponentInParent<VehicleController>();
        if (vehicle != null)
        {
            vehicle.EngineRunning = running;
        }
    }

    internal static void SetDrag(SceneObject? bus, float drag)
    {
        var body = bus?.GetComponent<RigidBody>() ?? bus?.GetComponentInParent<RigidBody>();
        if (body != null)
        {
            body.Drag = drag;
        }
    }

    /// <summary>Deactivates and reactivates the bus: the vehicle package hands a re-activated vehicle back ready to drive.</summary>
    private void ReactivateBus()
    {
        Off(playerbus);
        On(playerbus);
    }

    private static void PlaceOn(SceneObject? bus, SceneObject? marker)
    {
        if (bus == null || marker == null)
        {
            return;
        }

        var body = bus.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Position = marker.Transform.Position;
            body.Rotation = marker.Transform.Rotation;
        }
        else
        {
            bus.Transform.Position = marker.Transform.Position;
            bus.Transform.Rotation = marker.Transform.Rotation;
        }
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

    // ---- helpers the trigger behaviours share ----

    internal static T? At<T>(T?[] array, int index) where T : class => index >= 0 && index < array.Length ? array[index] : null;

    internal static SceneObject? Child(SceneObject? obj, int index) => obj != null && index >= 0 && index < obj.ChildCount ? obj.GetChild(index) : null;

    internal static void On(SceneObject? obj) => obj?.SetActive(true);

    internal static void Off(SceneObject? obj) => obj?.SetActive(false);
}
