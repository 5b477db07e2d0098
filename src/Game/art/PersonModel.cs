using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>A low-poly figure with its feet at the origin, facing +Z; legs and arms hang from pivots so they can swing.</summary>
public sealed class PersonModel
{
    // Figures stand in dozens at stops and stations: a few hundred vertices each keeps them cheap to draw.
    private static readonly Lazy<Mesh> LimbMesh = new(() => Primitives.CreateCapsule(0.5f, 2f, 8, 2));
    private static readonly Lazy<Mesh> BallMesh = new(() => Primitives.CreateSphere(0.5f, 8, 6));

    private Quaternion? _torsoRest;

    public required SceneObject Root { get; init; }

    public required SceneObject LeftLeg { get; init; }

    public required SceneObject RightLeg { get; init; }

    public required SceneObject LeftArm { get; init; }

    public required SceneObject RightArm { get; init; }

    public required SceneObject Torso { get; init; }

    /// <summary>The head's pivot at the top of the torso.</summary>
    public required SceneObject Neck { get; init; }

    /// <summary>Lower legs, pivoting at the knees.</summary>
    public required SceneObject LeftShin { get; init; }

    public required SceneObject RightShin { get; init; }

    /// <summary>Lower arms, pivoting at the elbows.</summary>
    public required SceneObject LeftForearm { get; init; }

    public required SceneObject RightForearm { get; init; }

    /// <summary>The look it was built from.</summary>
    public required PersonLook Look { get; init; }

    /// <summary>Height over 1.75 m: every length of the figure scales with it.</summary>
    public float Scale => Look.Height / 1.75f;

    public static PersonModel Build(SceneObject parent, PersonLook look, string name = "person")
    {
        float s = look.Height / 1.75f;
        float g = look.Girth;

        // Children have bigger heads for their size; the measures below are an adult's.
        float head = 1f + Math.Clamp((1.75f - look.Height) * 0.45f, 0f, 0.35f);
        var root = ModelKit.Group(parent, name, Vector3.Zero);
        root.AddComponent(new BlobShadow { Size = new Vector2(0.9f * s * g, 0.75f * s * g), Opacity = 0.45f, Lift = 0.8f, Reach = 1.5f });
        var shirt = MaterialLibrary.Get(look.Shirt);
        var trousers = MaterialLibrary.Get(look.Trousers);
        var skin = MaterialLibrary.Get(look.Skin);
        var hair = MaterialLibrary.Get(look.Hair);
        var shoes = MaterialLibrary.Get(new Color(40, 36, 34));
        var shins = look.Outfit == PersonOutfit.Shorts || look.Outfit == PersonOutfit.Skirt ? skin : trousers;

        var torso = ModelKit.Group(root, "torso", new Vector3(0, 0.95f * s, 0));
        if (look.Stooped)
        {
            torso.Transform.LocalEulerAngles = new Vector3(14, 0, 0);
        }

        ModelKit.Part(torso, "chest", LimbMesh.Value, shirt, new Vector3(0, 0.3f * s, 0), new Vector3(0.42f * s * g, 0.3f * s, 0.26f * s * g));
        var neck = ModelKit.Group(torso, "neck", new Vector3(0, 0.6f * s, 0));
        // Head, hair and hat never move apart: one mesh, so a varied crowd costs no more draws than a plain one.
        var headParts = new HeadParts(new ModelBatch());
        headParts.Add(BallMesh.Value, skin, new Vector3(0, 0.12f * s * head, 0), new Vector3(0.24f, 0.26f, 0.24f) * (s * head));
        Hair(headParts, look, hair, s * head);
        headParts.Batch.BuildInto(ModelKit.Group(neck, "head", Vector3.Zero), "head");
        if (look.Outfit == PersonOutfit.Skirt)
        {
            ModelKit.Part(torso, "skirt", Primitives.Cone, trousers, new Vector3(0, -0.12f * s, 0), new Vector3(0.5f * s * g, 0.42f * s, 0.4f * s * g));
        }
        else if (look.Outfit == PersonOutfit.Coat)
        {
            ModelKit.Part(torso, "coat", Primitives.Box, shirt, new Vector3(0, -0.12f * s, -0.01f * s), new Vector3(0.4f * s * g, 0.42f * s, 0.25f * s * g));
        }

        (SceneObject Upper, SceneObject Lower) Limb(SceneObject at, string limbName, Vector3 pivot, float upper, float lower, float thickness, Material top, Material bottom, Material end, Vector3 endScale)
        {
            var u = ModelKit.Group(at, limbName, pivot);
            ModelKit.Part(u, "limb", LimbMesh.Value, top, new Vector3(0, -upper / 2, 0), new Vector3(thickness, upper / 2, thickness));
            var l = ModelKit.Group(u, limbName + "_lower", new Vector3(0, -upper, 0));
            ModelKit.Part(l, "limb", LimbMesh.Value, bottom, new Vector3(0, -lower / 2, 0), new Vector3(thickness * 0.9f, lower / 2, thickness * 0.9f));
            ModelKit.Part(l, "end", BallMesh.Value, end, new Vector3(0, -lower, 0.02f * s), endScale);
            return (u, l);
        }

        float legWidth = 0.16f * s * MathF.Sqrt(g);
        float armWidth = 0.11f * s * MathF.Sqrt(g);
        var footScale = new Vector3(legWidth * 1.1f, legWidth, legWidth * 1.4f);
        var handScale = new Vector3(armWidth * 1.1f, armWidth, armWidth * 1.4f);
        var sleeves = look.Outfit == PersonOutfit.Coat ? shirt : skin;
        var leftLeg = Limb(root, "leg_l", new Vector3(0.11f * s * g, 0.92f * s, 0), 0.44f * s, 0.42f * s, legWidth, trousers, shins, shoes, footScale);
        var rightLeg = Limb(root, "leg_r", new Vector3(-0.11f * s * g, 0.92f * s, 0), 0.44f * s, 0.42f * s, legWidth, trousers, shins, shoes, footScale);
        var leftArm = Limb(torso, "arm_l", new Vector3(0.27f * s * g, 0.52f * s, 0), 0.3f * s, 0.3f * s, armWidth, shirt, sleeves, skin, handScale);
        var rightArm = Limb(torso, "arm_r", new Vector3(-0.27f * s * g, 0.52f * s, 0), 0.3f * s, 0.3f * s, armWidth, shirt, sleeves, skin, handScale);
        var model = new PersonModel
        {
            Root = root, LeftLeg = leftLeg.Upper, RightLeg = rightLeg.Upper, LeftArm = leftArm.Upper, RightArm = rightArm.Upper, Torso = torso,
            Neck = neck, LeftShin = leftLeg.Lower, RightShin = rightLeg.Lower, LeftForearm = leftArm.Lower, RightForearm = rightArm.Lower, Look = look,
        };
        PersonProps.Add(model);
        return model;
    }

    private readonly record struct HeadParts(ModelBatch Batch)
    {
        public void Add(Mesh mesh, Material material, Vector3 at, Vector3 scale) => Batch.Add(mesh, material, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at));
    }

    // The hair and the hat, sized to the head (k is the head's scale).
    private static void Hair(HeadParts head, PersonLook look, Material hair, float k)
    {
        var ball = BallMesh.Value;
        if (look.HairStyle == PersonHair.Balding)
        {
            head.Add(ball, hair, new Vector3(0, 0.1f * k, -0.03f * k), new Vector3(0.255f, 0.1f, 0.24f) * k);
        }
        else
        {
            head.Add(ball, hair, new Vector3(0, 0.2f * k, -0.02f * k), new Vector3(0.25f, 0.16f, 0.25f) * k);
        }

        if (look.HairStyle == PersonHair.Long)
        {
            head.Add(Primitives.Box, hair, new Vector3(0, 0.06f * k, -0.08f * k), new Vector3(0.24f, 0.26f, 0.1f) * k);
        }
        else if (look.HairStyle == PersonHair.Bun)
        {
            head.Add(ball, hair, new Vector3(0, 0.22f * k, -0.12f * k), new Vector3(0.11f, 0.11f, 0.11f) * k);
        }

        var hatColour = MaterialLibrary.Get(Color.Lerp(look.Trousers, look.Shirt, 0.35f));
        var straw = MaterialLibrary.Get(new Color(232, 214, 160));
        switch (look.Hat)
        {
            case PersonHat.Cap:
                head.Add(ball, hatColour, new Vector3(0, 0.23f * k, 0), new Vector3(0.26f, 0.14f, 0.26f) * k);
                head.Add(Primitives.Box, hatColour, new Vector3(0, 0.2f * k, 0.14f * k), new Vector3(0.2f, 0.02f, 0.12f) * k);
                break;
            case PersonHat.Beanie:
                head.Add(ball, hatColour, new Vector3(0, 0.22f * k, -0.01f * k), new Vector3(0.265f, 0.2f, 0.265f) * k);
                break;
            case PersonHat.SunHat:
                head.Add(Primitives.Cylinder, straw, new Vector3(0, 0.22f * k, 0), new Vector3(0.46f, 0.02f, 0.46f) * k);
                head.Add(Primitives.Cylinder, straw, new Vector3(0, 0.28f * k, 0), new Vector3(0.24f, 0.12f, 0.24f) * k);
                break;
        }
    }

    /// <summary>Poses the limbs for a walk cycle phase (radians); 0 amplitude stands still.</summary>
    public void Stride(float phase, float amplitude)
    {
        WalkCycle.Pose(LeftLeg.Transform, RightLeg.Transform, LeftShin.Transform, RightShin.Transform, LeftArm.Transform, RightArm.Transform, LeftForearm.Transform, RightForearm.Transform, phase, amplitude);
        _torsoRest ??= Torso.Transform.LocalRotation;
        Torso.Transform.LocalRotation = WalkCycle.Sway(_torsoRest.Value, phase, amplitude);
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

    /// <summary>Seated: thighs forward, shins hanging from the knees, hands resting in the lap.</summary>
    public void Sit()
    {
        LeftLeg.Transform.LocalEulerAngles = new Vector3(-85, 0, 0);
        RightLeg.Transform.LocalEulerAngles = new Vector3(-85, 0, 0);
        LeftShin.Transform.LocalEulerAngles = new Vector3(85, 0, 0);
        RightShin.Transform.LocalEulerAngles = new Vector3(85, 0, 0);
        LeftArm.Transform.LocalEulerAngles = new Vector3(-20, 0, 6);
        RightArm.Transform.LocalEulerAngles = new Vector3(-20, 0, -6);
        LeftForearm.Transform.LocalEulerAngles = new Vector3(-55, 0, 0);
        RightForearm.Transform.LocalEulerAngles = new Vector3(-55, 0, 0);
    }
}
