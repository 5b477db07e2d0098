/*
 * Fills an offroad level with scene objects hung under one "ambience" object, itself a child of
 * the site root. Place is the single entry point: it runs the private helpers in turn, and each
 * reads the route plan and ground heights from the site and adds its own objects. Positions are
 * mostly found the same way, by taking a distance along the route, stepping sideways from it and
 * reading the ground height there. Movement, weather changes and reactions to hits are left to the
 * components attached here. The sky materials and rain mesh are static and shared between levels.
 */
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
    /// <summary>
    /// Built on first use and then kept for the life of the process, so later levels reuse the same
    /// instances; a change made to one through a level shows in the next level too.
    /// </summary>
    private static readonly Lazy<Material> DayClouds = new(OffroadSkyArt.DaySky);
    private static readonly Lazy<Material> NightStars = new(OffroadSkyArt.NightSky);
    /// <summary>
    /// The period is read from a throwaway RainCurtain with default settings, so it matches the
    /// curtain component Weather adds. Giving that component another Period would leave this mesh
    /// out of step.
    /// </summary>
    private static readonly Lazy<Mesh> RainMesh = new(() => AmbienceArt.RainCurtain(new RainCurtain().Period));

    /// <summary>Builds the level's ambience and hands the site back, so the level builder can end with it.</summary>
    public static OffroadLevelSite Place(OffroadLevelSite site)
    {
        var ambience = new SceneObject("ambience", site.Root);
        // Comes before HeadlampsAfterDark is added, because that component needs the manager
        // returned here. The other helpers do not depend on each other.
        var weather = Weather(site, ambience);
        Birds(site, ambience);
        Turning(site, ambience);
        HitProps(site, ambience);
        Splashes(site, ambience);
        ambience.AddComponent(new HeadlampsAfterDark { Weather = weather });
        return site;
    }

    private static WeatherAndTimeManager Weather(OffroadLevelSite site, SceneObject ambience)
    {
        var theme = site.Level.Theme;
        var sun = new SceneObject("sun", ambience).AddComponent(new DirectionalLight());
        var rain = new SceneObject("rain", ambience);
        rain.AddComponent(new RainCurtain());
        rain.AddComponent(new MeshRenderer { Mesh = RainMesh.Value, Material = AmbienceArt.RainMaterial(), CastShadows = false });
        // Sits on its own object beside the rain, so switching the rain object off does not switch
        // the sound source off with it.
        var sound = new SceneObject("rain_sound", ambience).AddComponent(new AudioSource { Clip = SoundSynth.Rain, Loop = true, Volume = 0.55f });

        // The day look is the level's own palette; a night-themed level takes the common day look when the clock says day.
        var day = AmbienceArt.DaySky(DayClouds.Value);
        var dayFog = AmbienceArt.DayFog;
        if (!theme.Night)
        {
            // Fog takes the same colour as the sky's horizon, so distant ground fades into the sky
            // without a visible edge.
            day.SkyColors = new SkyColors(theme.SkyTop, theme.SkyHorizon, theme.Ambient);
            dayFog = theme.SkyHorizon;
        }

        var manager = ambience.AddComponent(new WeatherAndTimeManager
        {
            sun = sun,
            sunColor = AmbienceArt.SunColor(),
            sunIntensity = AmbienceArt.SunIntensity(),
            daySkybox = day,
            nightSkybox = AmbienceArt.NightSky(NightStars.Value),
            rainSkybox = AmbienceArt.RainSky(),
            rainEffect = rain,
            rainSound = sound,
            fogColorDay = dayFog,
            fogColorNight = AmbienceArt.NightFog,
            fogColorRain = AmbienceArt.RainFog,
        });

        // A weather held by the settings is drawn once here and never again.
        var held = GameSettings.Current.Weather;
        if (held != WeatherMode.Random)
        {
            // Any held weather other than Rain counts as dry. The largest float puts the next
            // change out of reach, and the sound starts by itself only when the held weather is
            // rain.
            manager.isRaining = held == WeatherMode.Rain;
            manager.nextWeatherChange = float.MaxValue;
            sound.PlayOnAwake = manager.isRaining;
        }

        // Must follow the block above, which may change isRaining; under Random it uses the value
        // the manager starts with.
        rain.SetActive(manager.isRaining);
        ambience.AddComponent(new SunAndMoon { Weather = manager });
        ambience.AddComponent(new SkyboxCloudMover { rotationSpeed = 0.6f });
        return manager;
    }

    private static void Birds(OffroadLevelSite site, SceneObject ambience)
    {
        var plan = site.Plan;
        var flocks = new SceneObject("birds", ambience);
        for (int f = 0; f < 3; f++)
        {
            // The three flocks centre on 15%, 48% and 81% of the route, at 25, 5 and -15 to the
            // right of it (negative is left), with base heights of 32, 38 and 44 above the ground.
            float s = plan.Length * (0.15f + (0.33f * f));
            var centre = plan.PointAt(s) + (plan.RightAt(s) * (25f - (f * 20f)));
            centre.Y = site.Ground.HeightAt(centre.X, centre.Z) + 32f + (f * 6f);
            float radius = 45f + (f * 10f);
            const int corners = 8;
            var way = new Transform[corners + 1];
            var holder = new SceneObject($"flock_{f}_way", flocks);
            for (int k = 0; k <= corners; k++)
            {
                // Waypoint 0 is where the flock sets off; the loop is waypoints 1 to 8, each facing the next.
                float a = (k == 0 ? -0.6f : k) * MathF.Tau / corners;
                // No wrap is needed at the end: for k = 8 this is 405 degrees, the same direction
                // as waypoint 1, so the last point faces the first of the loop.
                float next = (k + 1) * MathF.Tau / corners;
                var at = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 2) * 3f, MathF.Sin(a) * radius);
                var ahead = centre + new Vector3(MathF.Cos(next) * radius, 0, MathF.Sin(next) * radius);
                var point = new SceneObject($"wp_{k}", holder);
                point.Transform.LocalPosition = at;
                point.Transform.LocalRotation = Transform.LookRotation(new Vector3(ahead.X - at.X, 0, ahead.Z - at.Z), Vector3.UnitY);
                way[k] = point.Transform;
            }

            for (int b = 0; b < 4; b++)
            {
                var bird = new SceneObject($"bird_{f}_{b}", flocks);
                // Staggers the birds from the start point: bird 1 is offset by (2.2, 1.5, -3) and
                // bird 2 by (4.4, 0, -6). Birds and waypoints have different parents, so this
                // holds only while the waypoint holder stays unmoved within the flocks object.
                bird.Transform.LocalPosition = way[0].LocalPosition + new Vector3(b * 2.2f, b % 2 * 1.5f, -b * 3f);
                bird.Transform.LocalRotation = way[0].LocalRotation;
                AmbienceArt.Bird(bird);
                bird.AddComponent(new birds { Speed = 11f + b, Speed1 = 1.6f, Distance = 6f, Way = way, start_point = holder });
            }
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
        // The counter advances in the loop header, so a skipped slot still uses up its number and
        // the later sides and kinds do not shift. If the route is too short for start to lie
        // before end, nothing is placed.
        for (float s = start; s < end; s += 95f, n++)
        {
            // Keeps slots clear of the shelter and of any crossing. Only the slot's start is
            // tested; the cones of a group run up to 8 further along.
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
                // Barriers stand 1.2 inside the road's edge and the rest 0.6. A barrier is 2 wide
                // across the road, so its outer end stops 0.2 short of the edge.
                var p = plan.PointAt(along) + (plan.RightAt(along) * side * (TerrainRoad.HalfWidth - 0.6f - (kind == 1 ? 0.6f : 0)));
                // Takes the higher of terrain and route, so the prop is not buried where the two
                // differ; the extra 0.02 lifts it just clear of the surface.
                p.Y = MathF.Max(site.Ground.HeightAt(p.X, p.Z), plan.PointAt(along).Y) + 0.02f;
                var prop = new SceneObject(kind switch { 0 => "cone", 1 => "barrier", _ => "signboard" }, props);
                prop.Transform.LocalPosition = p;
                prop.Transform.LocalRotation = Transform.LookRotation(kind == 1 ? plan.DirectionAt(along) : right * side, Vector3.UnitY);
                Vector3 size;
                switch (kind)
                {
                    case 0:
                        AmbienceArt.TrafficCone(prop);
                        size = new Vector3(0.5f, 0.85f, 0.5f);
                        break;
                    case 1:
                        AmbienceArt.Barrier(prop);
                        size = new Vector3(2f, 1f, 0.5f);
                        break;
                    default:
                        AmbienceArt.Signboard(prop, site.Level.Accent);
                        size = new Vector3(1.3f, 2f, 0.3f);
                        break;
                }

                prop.AddComponent(new RigidBody { Mass = kind == 1 ? 25 : 8, ReportContactsOnly = true, IsKinematic = true });
                // Props have their origin at the base, so the box is raised by half its height: a
                // cone of 0.85 gets its centre at 0.425.
                prop.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0, size.Y / 2, 0) });
                var hit = prop.AddComponent(new PoolHit { hitSound = SoundSynth.Knock, destroyDelay = 2.5f });
                prop.AddComponent(new ToppleOnHit { Prop = hit });
            }
        }
    }

    private static void Splashes(OffroadLevelSite site, SceneObject ambience)
    {
        var plan = site.Plan;
        var templates = new SceneObject("effect_templates", ambience);
        // Switched off before the splash is added, so the template itself neither plays nor runs
        // down its 1.5 second expiry while waiting to be used.
        templates.SetActive(false);
        var splash = new SceneObject("splash", templates);
        splash.AddComponent(AmbienceArt.Splash());
        splash.AddComponent(new ExpireAfter { Seconds = 1.5f });

        var spots = new List<(float S, bool Puddle)> { (plan.Length * 0.22f, true), (plan.Length * 0.72f, true) };
        // The pattern fails both for no crossing and for a bridge, so only a ford gets a splash
        // spot.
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

            // Z runs along the road, so a puddle's zone is 6 across by 4 long and a ford's 9 by
            // 10. Being 3 high and centred at 1.5, it starts at route level.
            obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(puddle ? 6f : 9f, 3f, puddle ? 4f : 10f), Center = new Vector3(0, 1.5f, 0) });
            obj.AddComponent(new TriggerParticleEffect { particleEffectTemplate = splash, particleOffset = new Vector3(0, 0.4f, 0) });
        }
    }
}
