using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Pedestrians;

namespace BusGame.Scenes;

/// <summary>
/// Pedestrians ready to be copied onto walk paths: figure, walk animation, ragdoll, the trigger volume that
/// reacts to the bus, the contact shape that hears a collision, and the agent that walks them.
/// </summary>
public static class PedestrianPrefab
{
    /// <summary>Tag of every pedestrian.</summary>
    public const string Tag = "NPC";

    /// <summary>Half the width and depth of the volume that makes a pedestrian fall when the bus enters it.</summary>
    public const float TriggerHalfWidth = 0.6f;

    private static readonly Color Grey = new(150, 150, 150);
    private static readonly Color White = new(235, 235, 230);

    /// <summary>Children, adults and elderly people, each with their own build, clothes and colours.</summary>
    public static readonly PedestrianTemplate[] Templates =
    {
        new("office_worker", new PersonLook(new Color(70, 80, 100), new Color(45, 48, 60), new Color(240, 205, 170), new Color(50, 36, 28), 1.82f, 1.0f, PersonOutfit.Coat, PersonProp.Phone), 1.5f),
        new("shopper", new PersonLook(new Color(220, 80, 110), new Color(60, 50, 90), new Color(200, 150, 110), new Color(30, 22, 20), 1.66f, 0.92f, PersonOutfit.Skirt, PersonProp.Bag), 1.3f, Reverse: true),
        new("student", new PersonLook(new Color(90, 190, 120), new Color(60, 90, 150), new Color(130, 88, 60), new Color(20, 20, 22), 1.74f, 0.9f, PersonOutfit.Trousers, PersonProp.Backpack), 1.6f),
        new("schoolchild", new PersonLook(new Color(250, 200, 50), new Color(40, 70, 140), new Color(245, 210, 175), new Color(160, 80, 30), 1.3f, 0.85f, PersonOutfit.Shorts, PersonProp.Backpack), 1.4f, Reverse: true),
        new("small_child", new PersonLook(new Color(240, 120, 60), new Color(90, 160, 210), new Color(190, 135, 95), new Color(60, 40, 26), 1.08f, 0.9f, PersonOutfit.Shorts), 1.2f),
        new("elderly_man", new PersonLook(new Color(120, 100, 80), new Color(80, 75, 70), new Color(235, 195, 160), Grey, 1.7f, 1.05f, PersonOutfit.Coat, PersonProp.WalkingStick, Stooped: true), 0.9f),
        new("elderly_woman", new PersonLook(new Color(150, 110, 170), new Color(90, 70, 110), new Color(225, 185, 150), White, 1.58f, 1.0f, PersonOutfit.Skirt, PersonProp.Umbrella, Stooped: true), 0.85f, Reverse: true),
        new("rain_walker", new PersonLook(new Color(200, 170, 60), new Color(50, 55, 65), new Color(110, 72, 50), new Color(25, 20, 18), 1.78f, 1.1f, PersonOutfit.Coat, PersonProp.Umbrella), 1.4f),
        new("builder", new PersonLook(new Color(255, 140, 20), new Color(70, 80, 110), new Color(215, 170, 130), new Color(90, 60, 30), 1.88f, 1.28f, PersonOutfit.Trousers, PersonProp.Bag), 1.4f),
        new("jogger", new PersonLook(new Color(60, 200, 220), new Color(30, 30, 36), new Color(250, 220, 190), new Color(200, 160, 90), 1.7f, 0.88f, PersonOutfit.Shorts), 2.4f, Reverse: true),
    };

    /// <summary>
    /// A holder for the templates and the fall effect, itself switched off so that none of them walks; copies of
    /// them are live. The first dynamic ragdoll step is warmed here rather than at the first hit.
    /// </summary>
    public static (SceneObject Holder, List<SceneObject> People, SceneObject Effect) BuildTemplates(SceneObject? parent = null)
    {
        Ragdoll.WarmUp();
        var holder = new SceneObject("pedestrian_templates", parent);
        holder.SetActive(false);
        var effect = BuildFallEffect(holder);
        var people = new List<SceneObject>();
        foreach (var template in Templates)
        {
            people.Add(Build(holder, template, effect));
        }

        return (holder, people, effect);
    }

    /// <summary>One pedestrian standing at its parent's origin, facing +Z.</summary>
    public static SceneObject Build(SceneObject? parent, PedestrianTemplate template, SceneObject? fallEffect)
    {
        var root = new SceneObject($"pedestrian_{template.Name}", parent) { Tag = Tag };
        var model = PersonModel.Build(root, template.Look, "figure");
        var ragdoll = PersonRagdoll.Add(model);
        var animator = root.AddComponent(new Animator());
        root.AddComponent(new WalkCycle
        {
            LeftHip = model.LeftLeg.Transform, RightHip = model.RightLeg.Transform,
            LeftKnee = model.LeftShin.Transform, RightKnee = model.RightShin.Transform,
            LeftShoulder = model.LeftArm.Transform, RightShoulder = model.RightArm.Transform,
            LeftElbow = model.LeftForearm.Transform, RightElbow = model.RightForearm.Transform,
            Torso = model.Torso.Transform,
            Animator = animator,
            CycleLength = 1.4f * model.Scale,
            FullSwingSpeed = MathF.Min(1.4f, template.Speed),
            MaxSwingDegrees = template.Speed > 2 ? 42 : template.Look.Stooped ? 20 : 30,
        });

        float height = template.Look.Height;
        float girth = template.Look.Girth;
        var volume = root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2 * TriggerHalfWidth * girth, height, 2 * TriggerHalfWidth), Center = new Vector3(0, height / 2, 0) });
        var contact = root.AddComponent(new CapsuleCollider { Radius = 0.25f * girth * model.Scale, Height = height, Center = new Vector3(0, height / 2, 0), ReportContactsOnly = true });
        ragdoll.Companions = new Collider[] { volume, contact };
        root.AddComponent(new PersonAI
        {
            speed = template.Speed,
            reverse = template.Reverse,
            animator = animator,
            ripparticleTemplate = fallEffect,
        });
        return root;
    }

    /// <summary>A puff of dust and a few bright sparks where a pedestrian falls.</summary>
    public static SceneObject BuildFallEffect(SceneObject? parent)
    {
        var effect = new SceneObject("fall_effect", parent);
        OffroadEffects.Burst(effect, new Color(235, 225, 200), 36);
        var sparks = new SceneObject("sparks", effect);
        OffroadEffects.Burst(sparks, new Color(255, 220, 90), 14);
        return effect;
    }
}
