using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Vehicles;

/// <summary>
/// The player's chosen driving view on the driving camera rig: the <see cref="ChaseCamera"/> beside it follows in the
/// chase view; the cab, side and orbit views place the rig here instead. The view belongs to the rig, so when the
/// game's rules switch the rig off for a door or cutscene camera and on again, the same view comes back.
/// The cab mirrors are children of <see cref="Mirrors"/>, active only in the cab view.
/// </summary>
public sealed class DrivingCamera : Behaviour
{
    /// <summary>What to follow; null follows the active player vehicle.</summary>
    public SceneObject? Target;

    public ChaseCamera? Chase;

    /// <summary>The mirror cameras (and anything else that only belongs to the cab view).</summary>
    public SceneObject? Mirrors;

    /// <summary>The rig's own camera: while another one (a door camera) outranks it, the mirrors stay off.</summary>
    public Camera? Lens;

    /// <summary>The driver's eye in the vehicle's own frame, for a vehicle whose model has no <see cref="CabEyeName"/>.</summary>
    public Vector3 CabEye = new(0.72f, 2.35f, 3.9f);

    /// <summary>A child of the vehicle's model that marks the driver's eye (position and facing), when it has one.</summary>
    public const string CabEyeName = "CabEye";

    /// <summary>Children of the vehicle's model that mark where the mirrors stand, in the order of the mirror cameras.</summary>
    public static readonly string[] MirrorNames = { "MirrorL", "MirrorR" };

    private SceneObject? _anchorsOf;
    private SceneObject? _eye;
    private readonly SceneObject?[] _mirrorAnchors = new SceneObject?[2];
    private Vector3[]? _mirrorRest;

    public float SideDistance = 12f;

    public float SideHeight = 2.5f;

    public float OrbitDistance = 16f;

    /// <summary>Degrees of orbit per window pixel of pointer drag, and per second at full stick.</summary>
    public float OrbitPointerSpeed = 0.35f;

    public float OrbitStickSpeed = 120f;

    private CameraView _view;
    private float _orbitYaw = 200f;
    private float _orbitPitch = 18f;

    public CameraView View => _view;

    /// <summary>True while the window draws the cab view: the rig is live, in the cab, and its lens is the one drawn.</summary>
    public bool CabLive => _view == CameraView.Cab && IsActiveAndEnabled && (Lens == null || Camera.Active(World) == Lens);

    public float OrbitYaw => _orbitYaw;

    public float OrbitPitch => _orbitPitch;

    /// <summary>Raised when the player picks another view (to keep the choice).</summary>
    public event Action<CameraView>? ViewChanged;

    public void SetView(CameraView view)
    {
        if (!Enum.IsDefined(view))
        {
            view = CameraView.Chase;
        }

        bool changed = view != _view;
        _view = view;
        Apply();
        if (changed)
        {
            ViewChanged?.Invoke(view);
        }
    }

    /// <summary>The next view in the cycle, chosen.</summary>
    public CameraView Cycle()
    {
        SetView((CameraView)(((int)_view + 1) % 4));
        return _view;
    }

    /// <summary>Turns the orbit by degrees of yaw and pitch; the pitch stays between looking level and steeply down.</summary>
    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        _orbitYaw = (_orbitYaw + yawDegrees) % 360f;
        _orbitPitch = Math.Clamp(_orbitPitch + pitchDegrees, 2f, 75f);
    }

    protected override void OnEnabled() => Apply();

    protected override void OnLateUpdate()
    {
        bool cab = CabLive;
        if (Mirrors != null && Mirrors.ActiveSelf != cab)
        {
            Mirrors.SetActive(cab);
        }

        var target = Target ?? VehicleManager.ActivePlayerVehicle?.Owner;
        if (_view == CameraView.Chase || target == null || !target.IsActiveInWorld)
        {
            return;
        }

        var tt = target.Transform;
        var t = Transform;
        switch (_view)
        {
            case CameraView.Cab:
                FindAnchors(target);
                if (_eye is { IsDestroyed: false } eye)
                {
                    t.Position = eye.Transform.Position;
                    t.Rotation = eye.Transform.Rotation;
                }
                else
                {
                    t.Position = tt.TransformPoint(CabEye);
                    t.Rotation = tt.Rotation;
                }

                PlaceMirrors();
                break;
            case CameraView.Side:
            {
                var pivot = tt.Position + new Vector3(0, 1.4f, 0);
                var at = tt.TransformPoint(new Vector3(-SideDistance, SideHeight, 0));
                t.Position = at;
                t.Rotation = Transform.LookRotation(pivot - at, Vector3.UnitY);
                break;
            }

            case CameraView.Orbit:
            {
                if (!Input.GameInputSuspended)
                {
                    if (Input.PointerHeld && !Input.PointerDown)
                    {
                        var d = Input.PointerDelta;
                        Orbit(d.X * OrbitPointerSpeed, d.Y * OrbitPointerSpeed);
                    }

                    float dt = Clock.RealDeltaTime;
                    Orbit(Input.GetAxis("Gamepad RX") * OrbitStickSpeed * dt, -Input.GetAxis("Gamepad RY") * OrbitStickSpeed * dt);
                }

                var pivot = tt.Position + new Vector3(0, 1.4f, 0);
                float yaw = _orbitYaw * MathF.PI / 180f, pitch = _orbitPitch * MathF.PI / 180f;
                var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * OrbitDistance;
                t.Position = pivot + offset;
                t.Rotation = Transform.LookRotation(-offset, Vector3.UnitY);
                break;
            }
        }
    }

    // The eye and mirror marks of the vehicle followed, looked up again only when it changes.
    private void FindAnchors(SceneObject target)
    {
        if (ReferenceEquals(target, _anchorsOf))
        {
            return;
        }

        _anchorsOf = target;
        _eye = target.FindChild(CabEyeName);
        for (int i = 0; i < _mirrorAnchors.Length; i++)
        {
            _mirrorAnchors[i] = target.FindChild(MirrorNames[i]);
        }
    }

    // A mirror camera stands at its vehicle's mark when there is one, keeping the rig's look back; otherwise where the
    // rig put it.
    private void PlaceMirrors()
    {
        if (Mirrors == null || Mirrors.ChildCount == 0)
        {
            return;
        }

        _mirrorRest ??= Enumerable.Range(0, Mirrors.ChildCount).Select(i => Mirrors.GetChild(i).Transform.LocalPosition).ToArray();
        for (int i = 0; i < Mirrors.ChildCount && i < _mirrorRest.Length; i++)
        {
            var camera = Mirrors.GetChild(i).Transform;
            if (i < _mirrorAnchors.Length && _mirrorAnchors[i] is { IsDestroyed: false } mark)
            {
                camera.Position = mark.Transform.Position;
            }
            else
            {
                camera.LocalPosition = _mirrorRest[i];
            }
        }
    }

    private void Apply()
    {
        if (Chase != null)
        {
            Chase.Enabled = _view == CameraView.Chase;
        }

        Mirrors?.SetActive(CabLive);
    }
}
