using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Engine.Rendering;

/// <summary>
/// A soft dark patch on the ground under its object (a vehicle, a person, a tree), so nothing seems to float. The
/// window fits it to the solid ground below each frame it is drawn (once for a <see cref="Static"/> one) and paints
/// it over the opaque world; it fades as the object rises off the ground.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Patches longer than this on either side follow the ground at their corners too, not only under their centre.</summary>
    public const float CornerFitSize = 3f;

    /// <summary>How far the patch sits above the ground it was fitted to, so it never flickers into it.</summary>
    public const float Offset = 0.05f;

    private Vector3[] _corners = new Vector3[4];
    private Func<Collider, bool>? _notOwn;

    public bool Enabled { get; set; } = true;

    /// <summary>Width (across the object's right) and length (along its forward) on the ground, in metres.</summary>
    public Vector2 Size { get; set; } = new(1, 1);

    /// <summary>Darkness right under an object standing on the ground, 0 to 1.</summary>
    public float Opacity { get; set; } = 0.5f;

    /// <summary>The ground is looked for from this far above the object's origin, so a wheel sunk a little still finds it.</summary>
    public float Lift { get; set; } = 1f;

    /// <summary>Height of the object's origin over the ground when it stands there (a vehicle's ride height).</summary>
    public float GroundOffset { get; set; }

    /// <summary>Height above the ground at which the patch has faded away.</summary>
    public float Reach { get; set; } = 4f;

    /// <summary>Fitted once and kept: for things that never move (trees, props), which then cost nothing a frame.</summary>
    public bool Static { get; set; }

    /// <summary>True after a fit found ground under the object.</summary>
    public bool OnGround { get; private set; }

    public bool Fitted { get; private set; }

    /// <summary>Darkness of the patch as last fitted: <see cref="Opacity"/> faded by the height above the ground.</summary>
    public float Strength { get; private set; }

    /// <summary>World corners of the patch as last fitted: back left, back right, front right, front left.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners;

    public bool IsVisible => Enabled && IsActiveInWorld;

    /// <summary>Looks for the ground under the object (skipping its own colliders) and lays the patch on it.</summary>
    public void Fit(PhysicsSystem physics)
    {
        if (Static && Fitted)
        {
            return;
        }

        Fitted = true;
        var world = Transform.WorldMatrix;
        var origin = world.Translation;
        var forward = new Vector3(world.M31, 0, world.M33);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        _notOwn ??= c => !IsOwn(c.Owner);
        var body = Owner.GetComponentInParent<RigidBody>();
        float depth = Lift + GroundOffset + Reach;
        if (!physics.Raycast(origin + (Vector3.UnitY * Lift), -Vector3.UnitY, depth, out var hit, ~0, _notOwn, body))
        {
            OnGround = false;
            Strength = 0;
            return;
        }

        OnGround = true;
        float height = MathF.Max(0, hit.Distance - Lift - GroundOffset);
        Strength = Opacity * Math.Clamp(1 - (height / Reach), 0, 1);
        var halfRight = right * (Size.X / 2);
        var halfForward = forward * (Size.Y / 2);
        var centre = new Vector3(origin.X, hit.Point.Y, origin.Z);
        var normal = hit.Normal.Y > 0.2f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        Span<Vector3> offsets = stackalloc Vector3[4] { -halfRight - halfForward, halfRight - halfForward, halfRight + halfForward, -halfRight + halfForward };
        bool corners = Size.X > CornerFitSize || Size.Y > CornerFitSize;
        for (int i = 0; i < 4; i++)
        {
            // On the plane of the ground under the centre, unless the patch is large enough to need its own ground.
            var p = centre + offsets[i];
            p.Y -= ((normal.X * offsets[i].X) + (normal.Z * offsets[i].Z)) / normal.Y;
            if (corners && physics.Raycast(new Vector3(p.X, origin.Y + Lift, p.Z), -Vector3.UnitY, depth, out var cornerHit, ~0, _notOwn, body))
            {
                p.Y = cornerHit.Point.Y;
            }

            _corners[i] = p + (Vector3.UnitY * Offset);
        }
    }

    protected internal override void Copied()
    {
        // A copy fits its own patch and skips its own parts, not the template's.
        _corners = new Vector3[4];
        _notOwn = null;
        Fitted = false;
    }

    protected internal override void BecameActive()
    {
        Fitted = false;
        World.GetSystem<RenderingSystem>().Add(this);
    }

    protected internal override void BecameInactive() => World.GetSystem<RenderingSystem>().Remove(this);

    // Its own parts, and whatever carries it (a seated passenger's bus), are not the ground it stands on.
    private bool IsOwn(SceneObject o)
    {
        var root = Owner;
        for (var p = o; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        for (var p = root.Parent; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, o))
            {
                return true;
            }
        }

        return false;
    }
}
