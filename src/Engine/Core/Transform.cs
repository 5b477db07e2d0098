using System.Numerics;

namespace BusGame.Engine.Core;

/// <summary>
/// Local pose (position, rotation, scale) relative to the parent, and the world pose derived from it.
/// The world is right-handed with +Y up; an object's forward is its local +Z and its right is its local -X,
/// which is how a camera looking along forward shows it.
/// </summary>
public sealed class Transform
{
    private readonly SceneObject _owner;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => _owner = owner;

    private int _ownVersion;

    /// <summary>
    /// Raised after any change to this pose or an ancestor's; used by physics to follow moved objects. It is the sum
    /// of the own changes up the chain, so moving a parent does not have to visit every descendant.
    /// </summary>
    public int Version => _owner.Parent is { } parent ? _ownVersion + parent.Transform.Version : _ownVersion;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll; applied roll, pitch, then yaw), each in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            var parent = _owner.Parent;
            if (parent == null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(parent.Transform.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            var parent = _owner.Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Transform.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>The scale of the whole chain, ignoring rotation and shear.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _owner.Parent; p != null; p = p.Parent)
            {
                s *= p.Transform._localScale;
            }

            return s;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its forward points at <paramref name="target"/>, keeping <paramref name="worldUp"/> up.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var direction = target - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(direction, worldUp ?? Vector3.UnitY);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates about the local axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * FromEuler(eulerDegrees);

    /// <summary>A rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: pick any perpendicular axis.
            x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, z);
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        float pitch, yaw, roll;
        float sinPitch = -m.M32;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2, sinPitch);
            yaw = MathF.Atan2(-m.M13, m.M11);
            roll = 0;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(m.M31, m.M33);
            roll = MathF.Atan2(m.M12, m.M22);
        }

        const float toDeg = 180f / MathF.PI;
        return new Vector3(Wrap360(pitch * toDeg), Wrap360(yaw * toDeg), Wrap360(roll * toDeg));
    }

    private static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0)
        {
            d += 360f;
        }

        return d >= 359.9999f ? 0f : d;
    }

    internal void MarkDirty()
    {
        _ownVersion++;
        MarkSubtreeDirty();
    }

    /// <summary>After a change of parent: the version goes on from where it was under the old parent.</summary>
    internal void Reparented(int versionBefore)
    {
        _ownVersion += versionBefore + 1 - Version;
        _dirty = false; // the subtree may still be clean under the new parent
        MarkSubtreeDirty();
    }

    // A dirty transform's descendants are all dirty too (a clean one refreshed its ancestors first), so the walk
    // stops at the first dirty one.
    private void MarkSubtreeDirty()
    {
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        var children = _owner.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Transform.MarkSubtreeDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Scale, then rotation, then translation, written out: the numbers of multiplying the three matrices, whose
        // sums also turn every negative zero positive (adding zero does the same here).
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        local.M11 = (local.M11 * s.X) + 0f;
        local.M12 = (local.M12 * s.X) + 0f;
        local.M13 = (local.M13 * s.X) + 0f;
        local.M21 = (local.M21 * s.Y) + 0f;
        local.M22 = (local.M22 * s.Y) + 0f;
        local.M23 = (local.M23 * s.Y) + 0f;
        local.M31 = (local.M31 * s.Z) + 0f;
        local.M32 = (local.M32 * s.Z) + 0f;
        local.M33 = (local.M33 * s.Z) + 0f;
        local.M41 = _localPosition.X + 0f;
        local.M42 = _localPosition.Y + 0f;
        local.M43 = _localPosition.Z + 0f;
        var parent = _owner.Parent;
        if (parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            var pt = parent.Transform;
            _world = local * pt.WorldMatrix;
            _worldRotation = Quaternion.Normalize(pt.Rotation * _localRotation);
        }

        _dirty = false;
    }
}
