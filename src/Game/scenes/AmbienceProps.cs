using System.Numerics;
using BusGame.Ambience;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;

namespace BusGame.Scenes;

/// <summary>The roadside props both worlds share: props that fall when the bus hits them, and the splash a puddle throws.</summary>
public static class AmbienceProps
{
    /// <summary>
    /// A prop that stands until the bus hits it, then falls, knocks and goes after a while. Its body only reports
    /// contacts while it stands, so a prop never stops the bus dead.
    /// </summary>
    public static SceneObject HitProp(SceneObject parent, string name, Vector3 at, Vector3 facing, Vector3 size, float mass, Action<SceneObject> art)
    {
        var prop = new SceneObject(name, parent);
        prop.Transform.LocalPosition = at;
        prop.Transform.LocalRotation = Transform.LookRotation(facing, Vector3.UnitY);
        art(prop);
        prop.AddComponent(new RigidBody { Mass = mass, ReportContactsOnly = true, IsKinematic = true });
        prop.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0, size.Y / 2, 0) });
        var hit = prop.AddComponent(new PoolHit { hitSound = SoundSynth.Knock, destroyDelay = 2.5f });
        prop.AddComponent(new ToppleOnHit { Prop = hit });
        return prop;
    }

    public static SceneObject Cone(SceneObject parent, Vector3 at, Vector3 facing) =>
        HitProp(parent, "cone", at, facing, new Vector3(0.5f, 0.85f, 0.5f), 8, AmbienceArt.TrafficCone);

    public static SceneObject Barrier(SceneObject parent, Vector3 at, Vector3 facing) =>
        HitProp(parent, "barrier", at, facing, new Vector3(2f, 1f, 0.5f), 25, AmbienceArt.Barrier);

    public static SceneObject Signboard(SceneObject parent, Vector3 at, Vector3 facing, Color accent) =>
        HitProp(parent, "signboard", at, facing, new Vector3(1.3f, 2f, 0.3f), 8, o => AmbienceArt.Signboard(o, accent));

    /// <summary>The splash a puddle or ford copies for each entry of the bus, kept switched off under <paramref name="parent"/>.</summary>
    public static SceneObject SplashTemplate(SceneObject parent)
    {
        var templates = new SceneObject("effect_templates", parent);
        templates.SetActive(false);
        var splash = new SceneObject("splash", templates);
        splash.AddComponent(AmbienceArt.Splash());
        splash.AddComponent(new ExpireAfter { Seconds = 1.5f });
        return splash;
    }
}
