/*
 * Runs the offroad scene through OffroadDrive and checks what surrounds the driving: held rain, a
 * knocked cone, a puddle's splash and the light of a night level. Each test loads its own drive,
 * steps it for a second or two, then reads components found through the world. The cone and puddle
 * tests turn the autodriver off, put the prop in front of the bus and set the body's velocity by
 * hand, so the meeting does not depend on the route.
 */
using System.Numerics;
using BusGame.Ambience;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Platform;

namespace BusGame.Game.Tests.Scenes;

public class OffroadAmbienceTests
{
    [Fact]
    public void Held_rain_falls_round_the_camera_with_its_sound_and_sky_and_only_the_played_level_runs_its_weather()
    {
        using var drive = OffroadDrive.Load(2, weather: WeatherMode.Rain);
        drive.Host.StepSeconds(2);
        var managers = drive.Host.World.FindAll<WeatherAndTimeManager>();
        var manager = Assert.Single(managers);
        Assert.Same(drive.C.level[2], manager.Owner.Parent);
        Assert.True(manager.isRaining);
        Assert.Equal("rain_sky", drive.Host.World.GetSystem<RenderingSystem>().Sky.SkyMaterial?.Name);
        Assert.True(manager.rainSound!.IsPlaying);
        Assert.True(manager.rainEffect!.IsActiveInWorld && manager.rainEffect.GetComponent<MeshRenderer>() != null);
        var eye = Camera.Active(drive.Host.World)!.Transform.Position;
        var at = manager.rainEffect.Transform.Position; // placed before the camera moved this frame
        // Sideways distance ignores height and must stay under 2; height has its own range, from
        // 12 below the eye to 2 above it. With the eye at 5, the effect may sit between -7 and 7.
        Assert.True(new Vector2(eye.X - at.X, eye.Z - at.Z).Length() < 2f && at.Y < eye.Y + 2f && at.Y > eye.Y - 12f, "the rain is kept round the camera");

        // Minutes of play later the weather is still the one asked for.
        drive.Host.StepSeconds(5, 0.1);
        Assert.True(manager.isRaining && manager.rainEffect.ActiveSelf);
    }

    [Fact]
    public void A_cone_the_bus_drives_into_is_knocked_away_and_gone_a_little_later_while_the_bus_drives_on()
    {
        using var drive = OffroadDrive.Load(1, autodrive: false);
        drive.Host.StepSeconds(1);
        var props = drive.Host.World.FindAll<PoolHit>();
        Assert.True(props.Count >= 6, $"{props.Count} props along the road");
        // Props start kinematic, so the same flag being false after the hit shows that the hit
        // released the cone.
        Assert.All(props, p => Assert.True(p.rb!.IsKinematic));

        // Stand a cone on the bus's way and send the bus into it.
        var cone = props[0];
        var busObject = drive.C.cars[0]!;
        var body = busObject.GetComponent<BusGame.Engine.Physics.RigidBody>()!;
        var bus = busObject.Transform;
        // At 10 units a second the 9 units ahead take about 0.9 seconds, well inside the 3 allowed
        // below.
        var at = bus.Position + (bus.Forward * 9f);
        cone.Transform.Position = new Vector3(at.X, bus.Position.Y - 1.2f, at.Z);
        // The body has a position of its own, so it is set along with the transform to keep the
        // two in agreement.
        cone.rb!.Position = cone.Transform.Position;
        body.Drag = 0.05f;
        body.Velocity = bus.Forward * 10f;
        Assert.True(drive.Host.StepUntil(() => cone.hasFallen, 3), "the bus reached the cone");
        // Taken once the cone has fallen, so the comparison covers only the 0.3 seconds after the
        // hit: from 9, the bus must still do more than 5.4.
        float speed = body.Velocity.Length();
        Assert.False(cone.rb.IsKinematic);
        drive.Host.StepSeconds(0.3);
        Assert.True(body.Velocity.Length() > speed * 0.6f, "a cone never stops a bus");
        Assert.True(drive.Host.StepUntil(() => cone.Owner.IsDestroyed, 3));
    }

    [Fact]
    public void The_bus_driving_through_a_puddle_throws_up_a_splash_that_is_gone_soon_after()
    {
        using var drive = OffroadDrive.Load(1, autodrive: false);
        drive.Host.StepSeconds(1);
        var puddle = drive.Host.World.FindAll<TriggerParticleEffect>()[0];
        var busObject = drive.C.cars[0]!;
        var body = busObject.GetComponent<BusGame.Engine.Physics.RigidBody>()!;
        var bus = busObject.Transform;
        var at = bus.Position + (bus.Forward * 8f);
        puddle.Transform.Position = new Vector3(at.X, bus.Position.Y - 1.2f, at.Z);
        body.Drag = 0.05f;
        body.Velocity = bus.Forward * 8f;

        // Stays 0 if no splash appears in time, so the ignored result of StepUntil still ends in a
        // failed assertion below.
        int most = 0;
        drive.Host.StepUntil(
            () =>
            {
                foreach (var e in drive.Host.World.GetSystem<RenderingSystem>().ParticleEffects)
                {
                    if (e.Owner.Name.StartsWith("splash", StringComparison.Ordinal))
                    {
                        most = Math.Max(most, e.ParticleCount);
                    }
                }

                return most > 0;
            },
            3);
        Assert.True(most >= 20, $"{most} drops in the splash");
        // The count above proved that a splash existed, so finding none now means it was removed.
        Assert.True(drive.Host.StepUntil(() => !drive.Host.World.GetSystem<RenderingSystem>().ParticleEffects.Any(e => e.Owner.Name.StartsWith("splash", StringComparison.Ordinal)), 3), "the splash is removed");
    }

    [Fact]
    public void The_moonlit_woods_keep_their_night_sky_and_moonlight_at_noon()
    {
        using var drive = OffroadDrive.Load(9, clock: "12:00");
        drive.Host.StepSeconds(1);
        var world = drive.Host.World;
        var manager = Assert.Single(world.FindAll<WeatherAndTimeManager>());
        Assert.Same(manager.nightSkybox, world.GetSystem<RenderingSystem>().Sky.SkyMaterial);
        Assert.True(manager.sun!.Intensity < 0.7f, $"moonlight, not the noon sun: {manager.sun.Intensity}");
    }
}
