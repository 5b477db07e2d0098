/*
 * Runs ambient movers and roadside props inside a HeadlessHost, stepping the world by hand and
 * then reading their fields, transforms and audio voices. The mover tests compare poses after a
 * known number of steps. Most collision tests share a layout: Prop builds a ground and a resting
 * box that carries the behaviour, Ball launches a tagged sphere along +X, and the tag decides
 * whether the behaviour reacts. Expected moments follow from gap divided by speed, so start
 * positions and step lengths must be changed together.
 */
using System.Numerics;
using BusGame.Ambience;
using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;

namespace BusGame.Game.Tests.Ambience;

public class AmbientMoverTests
{
    private static readonly AudioClip Bump = new("bump", new float[24000], 48000); // half a second
    private static readonly AudioClip Crash = new("crash", new float[480000], 48000); // outlasts the prop

    [Fact]
    public void A_bird_flies_waypoint_0_once_then_loops_from_waypoint_1()
    {
        using var host = new HeadlessHost();
        var way = new[] { new Vector3(0, 10, 0), new Vector3(10, 10, 0), new Vector3(10, 10, 10) }
            .Select((p, i) => { var o = new SceneObject(host.World, $"wp{i}"); o.Transform.Position = p; return o.Transform; }).ToArray();
        var bird = new SceneObject(host.World, "bird");
        bird.Transform.Position = new Vector3(0, 10, 0); // on waypoint 0: moves on at once
        var b = bird.AddComponent(new birds { Speed = 20, Speed1 = 1, Distance = 0.5f, Way = way });

        // The list starts with the target held before the first step and grows only when count
        // changes. The loop also ends after 600 steps, so a stuck bird fails the comparison
        // instead of hanging the test.
        var targets = new List<int> { b.count };
        for (int i = 0; i < 600 && targets.Count < 8; i++)
        {
            host.Step();
            if (b.count != targets[^1])
            {
                targets.Add(b.count);
            }
        }

        Assert.Equal(new[] { 0, 1, 2, 1, 2, 1, 2, 1 }, targets);
    }

    [Fact]
    public void A_bird_never_overshoots_and_turns_toward_its_waypoint()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject(host.World, "wp0");
        target.Transform.SetPositionAndRotation(new Vector3(0, 0, 1), Transform.FromEuler(0, 90, 0));
        // Both waypoints are the same transform, so the goal stays put even if the index advances.
        // It is 1 m away, and exact equality after one step at speed 100 needs the move to end on
        // the target.
        var bird = new SceneObject(host.World, "bird").AddComponent(new birds { Speed = 100, Speed1 = 60, Distance = 0, Way = new[] { target.Transform, target.Transform } });
        host.Step();
        Assert.Equal(new Vector3(0, 0, 1), bird.Transform.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value; a dot
        // product of 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(bird.Transform.Rotation, target.Transform.Rotation)) > 0.9999f);
    }

    [Theory]
    [InlineData(1f, 2f, 0f, 0f, 10, 20f)] // constant 1 at speed 2: two degrees a frame
    [InlineData(1f, 2f, 30f, 15f, 10, 20f)] // a tilted prop is stood upright
    [InlineData(0.5f, -4f, 0f, 0f, 5, -10f)]
    public void Rotator_adds_the_curve_once_a_frame_and_removes_pitch_and_roll(float value, float speed, float pitch, float roll, int frames, float turned)
    {
        using var host = new HeadlessHost();
        var prop = new SceneObject(host.World, "windmill");
        prop.Transform.Rotation = Transform.FromEuler(pitch, 40, roll);
        // Yaw is read back from the tilted rotation instead of being taken as 40, so start and
        // expectation go through the same Euler conversion.
        var yawBefore = Transform.ToEuler(prop.Transform.Rotation).Y;
        var rotator = prop.AddComponent(new Rotator { curve = Curve.Constant(value), speed = speed });
        // The expected turn holds no frame time: 0.5 at speed -4 is -2 degrees a frame, so -10
        // after 5 frames. Only the rotator's time follows the seconds, here 5 / 30.
        host.Step(frames, 1.0 / 30);
        var expected = Transform.FromEuler(0, yawBefore + turned, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, prop.Transform.Rotation)) > 0.99999f, $"{Transform.ToEuler(prop.Transform.Rotation)}");
        Assert.Equal(frames / 30f, rotator.time, 3);
    }

    [Fact]
    public void A_balloon_turns_about_its_own_vertical_axis_by_its_rate()
    {
        using var host = new HeadlessHost();
        var balloon = new SceneObject(host.World, "balloon");
        balloon.Transform.Rotation = Transform.FromEuler(0, 0, 20); // leaning: its own axis, not the world's
        balloon.AddComponent(new Rotateballoon { speed = 45 });
        host.StepSeconds(2);
        // 45 degrees a second for 2 seconds is a quarter turn. The right-hand factor applies
        // first, so the yaw happens in the balloon's own frame and the lean is laid over it.
        var expected = Transform.FromEuler(0, 0, 20) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, balloon.Transform.Rotation)) > 0.9999f);
    }

    /// <summary>
    /// The ground's top is at y = 0 (centre -1, half height 1) and the unit box is centred at 0.5,
    /// so the prop starts exactly at rest. The behaviour goes on last, when the body and collider
    /// are already there for it to find.
    /// </summary>
    private static (SceneObject Prop, SceneObject Ground) Prop(HeadlessHost host, Component behaviour)
    {
        // As in the scenes, the audio system is there before the first hit (a system first made inside a physics callback would change the frame's system list under it).
        host.World.GetSystem<AudioSystem>();
        var ground = new SceneObject(host.World, "ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400, 2, 400) });
        var prop = new SceneObject(host.World, "cone");
        prop.Transform.Position = new Vector3(0, 0.5f, 0);
        prop.AddComponent(new RigidBody { Mass = 10 });
        prop.AddComponent(new BoxCollider { Size = Vector3.One });
        prop.AddComponent(behaviour);
        return (prop, ground);
    }

    /// <summary>
    /// Without gravity the ball keeps its height and speed until it touches something. From x = -3
    /// its front is at -2.5 and the prop's face at -0.5, so at speed 8 contact comes after about
    /// 0.25 s.
    /// </summary>
    private static SceneObject Ball(HeadlessHost host, string tag, float x, float speed)
    {
        var ball = new SceneObject(host.World, $"ball_{tag}_{x}") { Tag = tag };
        ball.Transform.Position = new Vector3(x, 0.5f, 0);
        ball.AddComponent(new RigidBody { Mass = 200, Velocity = new Vector3(speed, 0, 0), UseGravity = false });
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        return ball;
    }

    private static int VoicesOf(HeadlessHost host, AudioClip clip) => host.World.GetSystem<AudioSystem>().Voices.Count(v => v.Clip == clip);

    [Fact]
    public void A_pool_prop_stands_kinematic_until_the_bus_hits_it_then_falls_sounds_once_and_is_gone_after_its_delay()
    {
        using var host = new HeadlessHost();
        var hit = new PoolHit { hitSound = Crash };
        var (prop, _) = Prop(host, hit);
        // One step lets the behaviour start up before its body and audio source are read.
        host.Step();
        Assert.True(hit.rb!.IsKinematic);
        Assert.NotNull(hit.audioSource);

        Ball(host, "Player", -3, 8);
        Assert.True(host.StepUntil(() => hit.hasFallen, 2));
        Assert.False(hit.rb.IsKinematic);
        Assert.Equal(1, VoicesOf(host, Crash));

        // A second hit while it falls makes no second sound and no second removal.
        Ball(host, "Player", -2, 8);
        // Crash lasts ten seconds, so the first voice is still listed here and a second one would
        // raise the count to 2.
        host.StepSeconds(1.2);
        Assert.Equal(1, VoicesOf(host, Crash));
        Assert.True(prop.Transform.Position.X > 0.3f, "knocked away by physics");
        // The two waits bracket the removal: the prop is still there about 1.8 s after the fall
        // and gone by about 2.1 s.
        host.StepSeconds(0.6);
        Assert.False(prop.IsDestroyed);
        host.StepSeconds(0.3);
        Assert.True(prop.IsDestroyed);
    }

    [Fact]
    public void A_pool_prop_struck_by_something_else_stays_held_in_place()
    {
        using var host = new HeadlessHost();
        var hit = new PoolHit { hitSound = Crash };
        var (prop, _) = Prop(host, hit);
        Ball(host, "NPC", -3, 8);
        // Three seconds covers both the contact and the delay after which a fallen prop is
        // removed, so a wrong reaction would show in the checks below.
        host.StepSeconds(3);
        Assert.False(hit.hasFallen);
        Assert.True(hit.rb!.IsKinematic);
        Assert.Equal(new Vector3(0, 0.5f, 0), prop.Transform.Position);
        Assert.Equal(0, VoicesOf(host, Crash));
        Assert.False(prop.IsDestroyed);
    }

    [Fact]
    public void A_sounding_prop_plays_once_while_its_sound_lasts_and_again_after()
    {
        using var host = new HeadlessHost();
        var sounding = new PlaySoundWhenPlayerHits { hitSound = Bump };
        var (prop, _) = Prop(host, sounding);
        // Held kinematic, the prop stays at x = 0, which keeps the arrival times of later balls
        // predictable.
        prop.GetComponent<RigidBody>()!.IsKinematic = true;
        Ball(host, "Player", -3, 10);
        Ball(host, "Player", -6, 10);
        // The first ball touches after about 0.2 s, so the half-second clip runs until about 0.7 s
        // and is still sounding here.
        host.StepSeconds(0.45);
        var voices = host.World.GetSystem<AudioSystem>().Voices;
        Assert.Equal(1, VoicesOf(host, Bump));
        long first = voices.Single(v => v.Clip == Bump).Id;
        Assert.True(sounding.audioSource!.IsPlaying);

        // At about 0.95 s the first sound is over. A restart by the second ball, due at about 0.5
        // s if nothing slows it, would still be playing.
        host.StepSeconds(0.5);
        Assert.False(sounding.audioSource.IsPlaying);
        // This ball has a 0.5 m gap and arrives after about 0.05 s, so its sound is still active
        // 0.3 s later. The new voice is told apart by Id, as the clip is the same.
        Ball(host, "Player", -1.5f, 10);
        host.StepSeconds(0.3);
        Assert.Contains(voices, v => v.Clip == Bump && v.Id != first);
    }

    [Fact]
    public void Each_entry_of_the_bus_makes_a_new_effect_above_the_trigger_and_others_make_none()
    {
        using var host = new HeadlessHost();
        // Templates wait under a switched-off holder, so they are not in play themselves but their copies are.
        var templates = new SceneObject(host.World, "templates");
        templates.SetActive(false);
        var template = new SceneObject(host.World, "splash", templates);
        template.AddComponent(new ParticleEffect());
        var puddle = new SceneObject(host.World, "puddle");
        puddle.Transform.Position = new Vector3(5, 0, 0);
        puddle.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        puddle.AddComponent(new TriggerParticleEffect { particleEffectTemplate = template });

        Ball(host, "NPC", 0, 10);
        Ball(host, "Player", -3, 10);
        Ball(host, "Player", -6, 10);
        // The last ball has 9.5 m to go to the trigger's near face at x = 4 and enters after about
        // 0.95 s, so 1.5 s lets all three pass through.
        host.StepSeconds(1.5);
        // The search may return the template's own effect as well, so it is left out before
        // counting.
        var copies = host.World.FindAll<ParticleEffect>().Where(e => e.Owner != template).ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.Equal(new Vector3(5, 2, 0), c.Transform.Position));
        Assert.All(copies, c => Assert.Equal(Quaternion.Identity, c.Transform.Rotation));
    }
}
