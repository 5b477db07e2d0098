/*
 * Tests the garage camera alone in a small scene: its slow idle turn, dragging, pitch limits and
 * glides between spots. Start builds the scene with any number of spots and runs one frame before
 * returning, which counts towards the idle turn. Each test takes over the returned host and
 * disposes it. Pointer and mouse input is set through the static Input class and takes effect on
 * the next step.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Menus;

namespace BusGame.Game.Tests.Menus;

public class OrbitCameraTests
{
    /// <summary>
    /// Spots differ in both position and yaw, so ending on the wrong one cannot pass unnoticed. The
    /// camera variable is filled by the scene builder, which runs during Load, and is null before
    /// that.
    /// </summary>
    private static (HeadlessHost Host, camermovergarage Camera) Start(int spots = 3)
    {
        camermovergarage camera = null!;
        var host = new HeadlessHost(new SceneRegistry().Add("garage", 0, _ =>
        {
            var points = Enumerable.Range(0, spots).Select(i =>
            {
                var s = new SceneObject($"spot{i}");
                s.Transform.Position = new Vector3(10 * i, 3, -12);
                s.Transform.Rotation = Transform.FromEuler(10, 20 * i, 0);
                return s;
            }).ToArray();
            var targets = Enumerable.Range(0, spots).Select(i => new SceneObject($"target{i}")).ToArray();
            camera = new SceneObject("camera").AddComponent(new camermovergarage { cameraPositions = points!, cartargets = targets! });
        }));
        host.Load("garage");
        host.Step();
        return (host, camera);
    }

    [Fact]
    public void Left_alone_it_turns_a_twentieth_of_a_degree_each_frame()
    {
        var (host, camera) = Start();
        using var _ = host;
        float yaw = camera.Yaw;
        host.Step(60);
        // 60 frames at 0.05 degrees make 3 degrees.
        Assert.Equal(yaw + 3f, camera.Yaw, 3);
    }

    [Fact]
    public void Tapping_a_button_far_across_the_screen_does_not_swing_the_view()
    {
        var (host, camera) = Start();
        using var _ = host;
        Input.SetPointer(new Vector2(1080, 636), false);
        host.Step();
        float pitch = camera.Pitch, yaw = camera.Yaw;
        // The pointer jumps and presses in the same frame. That distance was travelled before the
        // press, so it must not count as a drag.
        Input.SetPointer(new Vector2(1233, 92), true);
        host.Step();
        Input.SetPointer(new Vector2(1233, 92), false);
        host.Step();
        Assert.Equal(pitch, camera.Pitch, 3);
        // Two frames of idle turning add about 0.1 degrees, which the range allows.
        Assert.InRange(camera.Yaw - yaw, 0f, 0.2f); // only its slow turn
    }

    [Theory]
    [InlineData(-200f, 80f)]
    [InlineData(200f, -20f)]
    public void A_drag_cannot_push_the_pitch_past_its_limits(float mouseY, float limit)
    {
        var (host, camera) = Start();
        using var _ = host;
        Input.SetPointer(new Vector2(600, 300), true);
        // Negative movement raises the pitch and positive movement lowers it. 200 either way is
        // far more than the range of -20 to 80, so the result must sit exactly on a limit.
        Input.SetAxis("Mouse Y", mouseY);
        host.Step(3);
        Assert.True(camera.IsDragging);
        Assert.Equal(limit, camera.Pitch);
        Input.SetPointer(new Vector2(600, 300), false);
        host.Step();
        Assert.False(camera.IsDragging);
    }

    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    public void Glides_wrap_around_the_spots_and_end_exactly_on_the_target(int from, bool next, int to)
    {
        var (host, camera) = Start();
        using var _ = host;
        camera.currentIndex = from;
        if (next)
        {
            camera.MoveToNextPosition();
        }
        else
        {
            camera.MoveToPreviousPosition();
        }

        host.StepSeconds(0.5);
        Assert.True(camera.isMoving);
        // The index keeps its old value during the glide and changes only on arrival.
        Assert.Equal(from, camera.currentIndex);
        // Had this call been queued, the glide from spot 2 would go on past spot 0 and the index
        // check below would fail.
        camera.MoveToNextPosition(); // dropped while gliding
        Assert.True(host.StepUntil(() => !camera.isMoving, 0.6));

        var target = camera.cameraPositions[to]!.Transform;
        Assert.False(camera.isMoving);
        Assert.Equal(to, camera.currentIndex);
        Assert.Equal(target.Position, camera.Transform.Position);
        Assert.Equal(target.Rotation, camera.Transform.Rotation);
    }

    [Fact]
    public void Without_spots_it_logs_once_and_still_orbits()
    {
        var (host, camera) = Start(spots: 0);
        using var _ = host;
        Assert.Equal(1, host.LogSink.Count("No camera positions assigned to CameraGarageController!"));
        host.Step(10);
        // Start's one frame and these ten make 11, and 11 × 0.05 = 0.55.
        Assert.Equal(0.55f, camera.Yaw, 3);
    }

    [Fact]
    public void The_pitch_clamp_wraps_whole_turns_first()
    {
        // 370 becomes 10 by losing a whole turn, where clamping first would give 80. In the same
        // way -365 becomes -5, while -30 needs no turn and is simply cut to -20.
        Assert.Equal(10f, camermovergarage.ClampAngle(370f, -20f, 80f));
        Assert.Equal(-20f, camermovergarage.ClampAngle(-30f, -20f, 80f));
        Assert.Equal(-5f, camermovergarage.ClampAngle(-365f, -20f, 80f));
    }
}
