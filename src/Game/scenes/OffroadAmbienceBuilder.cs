using System.Numerics;
using BusGame.Ambience;
using BusGame.Art;
using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Offroad;
using BusGame.Platform;

namespace BusGame.Scenes;

/// <summary>
/// The ambience of one offroad level, under its root so that it runs only while that level is played: the clock's
/// sun and skies with the weather cycle, rain round the camera, birds circling, a windmill and a turning sign, a
/// balloon, cones, barriers and signboards along the road that fall when hit, and splashes at puddles and fords.
/// </summary>
public static class OffroadAmbienceBuilder
{
    /// <summary>Builds the level's ambience and hands the site back, so the level builder can end with it.</summary>
    public static OffroadLevelSite Place(OffroadLevelSite site)
    {
        var ambience = new SceneObject("ambience", site.Root);
        var weather = Weather(site, ambience);
        Birds(site, ambience);
        Turning(site, ambience);
        HitProps(site, ambience);
        Splashes(site, ambience);
        ambience.AddComponent(new HeadlampsAfterDark { Weather = weather });
        ambience.AddComponent(new WindscreenRain
        {
            Buses = () => (busoffroad.Instance?.cars ?? Array.Empty<SceneObject?>())
                .Select((car, i) => (Model: car?.FindChild("model"), Index: i))
                .Where(b => b.Model != null && b.Index < BusModels.Looks.Length)
                .Select(b => (b.Model!, b.Index)),
            Attach = (model, index) => WeatherRig.Windscreen(ambience, model, index, weather),
        });
        return site;
    }

    private static WeatherAndTimeManager Weather(OffroadLevelSite site, SceneObject ambience)
    {
        // The day look is the level's own palette. A night-themed level keeps its night at every hour: its title and
        // captions promise moonlight, and a player who picks it wants the woods dark whatever the clock says.
        var theme = site.Level.Theme;
        return WeatherRig.Build(ambience, theme.Night ? null : new SkyColors(theme.SkyTop, theme.SkyHorizon, theme.Ambient), alwaysNight: theme.Night);
    }

    private static void Birds(OffroadLevelSite site, SceneObject ambience)
    {
        var plan = site.Plan;
        var flocks = new SceneObject("birds", ambience);
        for (int f = 0; f < 3; f++)
        {
            float s = plan.Length * (0.15f + (0.33f * f));
            var centre = plan.PointAt(s) + (plan.RightAt(s) * (25f - (f * 20f)));
            centre.Y = site.Ground.HeightAt(centre.X, centre.Z) + 32f + (f * 6f);
            BirdFlock.Add(flocks, centre, 45f + (f * 10f), f);
        }
    }

    private static void Turning(OffroadLevelSite site, SceneObject ambience)
    {
        var plan = site.Plan;

        // A windmill off the road a third of the way along, its sails turning into the wind.
        float s = plan.Length * 0.35f;
        // Subtracting the right vector puts the mill 34 to the left of the route, so facing it
        // along the right vector below turns it towards the road.
        var at = plan.PointAt(s) - (plan.RightAt(s) * 34f);
        at.Y = site.Ground.HeightAt(at.X, at.Z) - 0.3f;
        var mill = new SceneObject("windmill", ambience);
        mill.Transform.LocalPosition = at;
        mill.Transform.LocalRotation = Transform.LookRotation(plan.RightAt(s), Vector3.UnitY);
        AmbienceArt.WindmillTower(mill);
        var hub = new SceneObject("hub", mill);
        hub.Transform.LocalPosition = new Vector3(0, 9.5f, 2.1f);
        // A quarter turn about X lays the hub's local Y axis along the mill's Z, making it
        // horizontal. The balloon uses the same Rotateballoon component without this tilt.
        hub.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        AmbienceArt.Sails(hub);
        hub.AddComponent(new Rotateballoon { speed = 40f });

        // Turning signs on posts beside the road at both stops, speeding up to a steady turn.
        foreach (float stop in new[] { site.ShelterDistance - 22f, site.StationDistance - 30f })
        {
            var p = plan.PointAt(stop) + (plan.RightAt(stop) * (TerrainRoad.HalfWidth + 2.5f));
            p.Y = site.Ground.HeightAt(p.X, p.Z);
            var sign = new SceneObject("turning_sign", ambience);
            sign.Transform.LocalPosition = p;
            // The face is a child of its own so that the Rotator turns it while the post stays
            // still.
            var face = new SceneObject("face", sign);
            face.Transform.LocalPosition = new Vector3(0, 4.6f, 0);
            AmbienceArt.TurningSign(sign, face, site.Level.Accent);
            face.AddComponent(new Rotator { curve = new Curve((0f, 0.2f), (6f, 1.2f)), speed = 1f });
        }

        // A hot-air balloon drifting round high over the middle of the route.
        float m = plan.Length * 0.6f;
        var sky = plan.PointAt(m) + (plan.RightAt(m) * 60f);
        // Height is measured from the ground beneath the balloon, 60 to the side, and not from the
        // road.
        sky.Y = site.Ground.HeightAt(sky.X, sky.Z) + 55f;
        var balloon = new SceneObject("balloon", ambience);
        balloon.Transform.LocalPosition = sky;
        ModelKit.Part(balloon, "envelope", Primitives.Sphere, MaterialLibrary.Get(new Color(235, 80, 60)), new Vector3(0, 6, 0), new Vector3(10, 12, 10));
        ModelKit.Part(balloon, "band", Primitives.Cylinder, MaterialLibrary.Get(new Color(255, 210, 60)), new Vector3(0, 6, 0), new Vector3(10.2f, 2f, 10.2f));
        ModelKit.Part(balloon, "basket", Primitives.Box, MaterialLibrary.Get(new Color(130, 90, 50)), new Vector3(0, -1.5f, 0), new Vector3(1.6f, 1.2f, 1.6f));
        balloon.AddComponent(new Rotateballoon { speed = 8f });
    }

    private static void HitProps(OffroadLevelSite site, SceneObject ambience)
    {
        var plan = site.Plan;
        var props = new SceneObject("hit_props", ambience);
        float start = OffroadRoutePlan.LeadIn + 70f, end = site.StationDistance - 45f;
        int n = 0;
        for (float s = start; s < end; s += 95f, n++)
        {
            if (MathF.Abs(s - site.ShelterDistance) < 30f || (plan.Crossing != null && MathF.Abs(s - plan.CrossingDistance) < 35f))
            {
                continue;
            }

            // On the road's edge, alternating sides: a bus that cuts the corner knocks them over.
            float side = n % 2 == 0 ? 1 : -1;
            var right = plan.RightAt(s);
            int kind = n % 3;
            int count = kind == 0 ? 3 : 1;
            for (int k = 0; k < count; k++)
            {
                float along = s + (k * 4f);
                var p = plan.PointAt(along) + (plan.RightAt(along) * side * (TerrainRoad.HalfWidth - 0.6f - (kind == 1 ? 0.6f : 0)));
                p.Y = MathF.Max(site.Ground.HeightAt(p.X, p.Z), plan.PointAt(along).Y) + 0.02f;
                var facing = kind == 1 ? plan.DirectionAt(along) : right * side;
                if (kind == 0)
                {
                    AmbienceProps.Cone(props, p, facing);
                }
                else if (kind == 1)
                {
                    AmbienceProps.Barrier(props, p, facing);
                }
                else
                {
                    AmbienceProps.Signboard(props, p, facing, site.Level.Accent);
                }
            }
        }
    }

    private static void Splashes(OffroadLevelSite site, SceneObject ambience)
    {
        var plan = site.Plan;
        var splash = AmbienceProps.SplashTemplate(ambience);

        var spots = new List<(float S, bool Puddle)> { (plan.Length * 0.22f, true), (plan.Length * 0.72f, true) };
        if (plan.Crossing is { IsBridge: false })
        {
            spots.Add((plan.CrossingDistance, false));
        }

        foreach (var (s, puddle) in spots)
        {
            var p = plan.PointAt(s);
            var obj = new SceneObject(puddle ? "puddle" : "ford_splash", ambience);
            obj.Transform.LocalPosition = p;
            obj.Transform.LocalRotation = Transform.LookRotation(plan.DirectionAt(s), Vector3.UnitY);
            if (puddle)
            {
                AmbienceArt.Puddle(obj);
            }

            obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(puddle ? 6f : 9f, 3f, puddle ? 4f : 10f), Center = new Vector3(0, 1.5f, 0) });
            obj.AddComponent(new TriggerParticleEffect { particleEffectTemplate = splash, particleOffset = new Vector3(0, 0.4f, 0) });
        }
    }
}
