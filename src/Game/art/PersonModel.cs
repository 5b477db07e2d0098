using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>A low-poly figure with its feet at the origin, facing +Z; legs and arms hang from pivots so they can swing.</summary>
public sealed class PersonModel
{
    // Figures stand in dozens at stops and stations: a few hundred vertices each keeps them cheap to draw.
    private static readonly Lazy<Mesh> LimbMesh = new(() => Primitives.CreateCapsule(0.5f, 2f, 8, 2));
    private static readonly Lazy<Mesh> BallMesh = new(() => Primitives.CreateSphere(0.5f, 8, 6));

    public required SceneObject Root { get; init; }

    public required SceneObject LeftLeg { get; init; }

    public required SceneObject RightLeg { get; init; }

    public required SceneObject LeftArm { get; init; }

    public required SceneObject RightArm { get; init; }

    public required SceneObject Torso { get; init; }

    public static PersonModel Build(SceneObject parent, PersonLook look, string name = "person")
    {
        float s = look.Height / 1.75f;
        var root = ModelKit.Group(parent, name, Vector3.Zero);
        var shirt = MaterialLibrary.Get(look.Shirt);
        var trousers = MaterialLibrary.Get(look.Trousers);
        var skin = MaterialLibrary.Get(look.Skin);
        var hair = MaterialLibrary.Get(look.Hair);

        var torso = ModelKit.Group(root, "torso", new Vector3(0, 0.95f * s, 0));
        ModelKit.Part(torso, "chest", LimbMesh.Value, shirt, new Vector3(0, 0.3f * s, 0), new Vector3(0.42f * s, 0.3f * s, 0.26f * s));
        ModelKit.Part(torso, "head", BallMesh.Value, skin, new Vector3(0, 0.72f * s, 0), new Vector3(0.24f * s, 0.26f * s, 0.24f * s));
        ModelKit.Part(torso, "hair", BallMesh.Value, hair, new Vector3(0, 0.8f * s, -0.02f * s), new Vector3(0.25f * s, 0.16f * s, 0.25f * s));

        SceneObject Limb(SceneObject at, string limbName, Vector3 pivot, float length, float thickness, Material material, Material? end)
        {
            var p = ModelKit.Group(at, limbName, pivot);
            ModelKit.Part(p, "limb", LimbMesh.Value, material, new Vector3(0, -length / 2, 0), new Vector3(thickness, length / 2, thickness));
            if (end != null)
            {
                ModelKit.Part(p, "end", BallMesh.Value, end, new Vector3(0, -length, 0.02f), new Vector3(thickness * 1.1f, thickness, thickness * 1.4f));
            }

            return p;
        }

        var leftLeg = Limb(root, "leg_l", new Vector3(0.11f * s, 0.92f * s, 0), 0.86f * s, 0.16f * s, trousers, MaterialLibrary.Get(new Color(40, 36, 34)));
        var rightLeg = Limb(root, "leg_r", new Vector3(-0.11f * s, 0.92f * s, 0), 0.86f * s, 0.16f * s, trousers, MaterialLibrary.Get(new Color(40, 36, 34)));
        var leftArm = Limb(torso, "arm_l", new Vector3(0.27f * s, 0.52f * s, 0), 0.62f * s, 0.11f * s, shirt, skin);
        var rightArm = Limb(torso, "arm_r", new Vector3(-0.27f * s, 0.52f * s, 0), 0.62f * s, 0.11f * s, shirt, skin);
        return new PersonModel { Root = root, LeftLeg = leftLeg, RightLeg = rightLeg, LeftArm = leftArm, RightArm = rightArm, Torso = torso };
    }

    /// <summary>Poses the limbs for a walk cycle phase (radians); 0 amplitude stands still.</summary>
    public void Stride(float phase, float amplitude)
    {
        float swing = MathF.Sin(phase) * amplitude;
        LeftLeg.Transform.LocalEulerAngles = new Vector3(swing, 0, 0);
        RightLeg.Transform.LocalEulerAngles = new Vector3(-swing, 0, 0);
        LeftArm.Transform.LocalEulerAngles = new Vector3(-swing * 0.8f, 0, 0);
        RightArm.Transform.LocalEulerAngles = new Vector3(swing * 0.8f, 0, 0);
    }

    /// <summary>
    /// For a figure that will never move a limb again (the driver, seated passengers): its parts become one mesh on
    /// its root, one draw instead of eleven, which matters on a moving bus that the window cannot merge by itself.
    /// </summary>
    public void Freeze()
    {
        Matrix4x4.Invert(Root.Transform.WorldMatrix, out var toRoot);
        var merged = new ModelBatch();
        var parts = new List<MeshRenderer>();
        Root.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in parts)
        {
            if (part.Mesh != null && part.Material != null && part.Owner != Root)
            {
                merged.Add(part.Mesh, part.Material, part.Transform.WorldMatrix * toRoot);
                part.Enabled = false;
            }
        }

        merged.BuildInto(Root, Root.Name);
    }

    /// <summary>Seated: thighs forward, arms resting.</summary>
    public void Sit()
    {
        LeftLeg.Transform.LocalEulerAngles = new Vector3(-80, 0, 0);
        RightLeg.Transform.LocalEulerAngles = new Vector3(-80, 0, 0);
        LeftArm.Transform.LocalEulerAngles = new Vector3(-30, 0, 0);
        RightArm.Transform.LocalEulerAngles = new Vector3(-30, 0, 0);
    }
}
