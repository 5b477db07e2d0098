using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BusGame.Engine.Physics;

/// <summary>
/// Compiles the contact and overlap code once per process on a worker thread, as soon as the first physics world
/// exists. Compiled on demand, the first touch of a hull on a ground triangle (Jitter's convex solver) cost a drive
/// 10–13 ms in one step, and the first trigger overlap several more; compiled code is shared by every world.
/// </summary>
internal static class ContactWarmUp
{
    private static int _started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            Task.Run(Run);
        }
    }

    private static void Run()
    {
        using var world = new Jitter2.World();
        var ground = world.CreateRigidBody();
        var mesh = new TriangleMesh(new[] { new JVector(-5, 0, -5), new JVector(5, 0, -5), new JVector(5, 0, 5), new JVector(-5, 0, 5) }, new[] { 0, 2, 1, 0, 3, 2 }, true);
        ground.AddShapes(TriangleShape.CreateAllShapes(mesh), Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        var block = world.CreateRigidBody();
        block.AddShape(new BoxShape(2, 1, 3));
        block.Position = new JVector(0, 0.45f, 0);
        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.5f));
        ball.Position = new JVector(0, 1.4f, 0);
        var post = world.CreateRigidBody();
        post.AddShape(new CapsuleShape(0.3f, 1));
        post.Position = new JVector(3, 0.7f, 3);
        for (int i = 0; i < 4; i++)
        {
            world.Step(1f / 60f, false);
        }

        // The trigger pass's exact test.
        var box = new BoxShape(1);
        var sphere = new SphereShape(1);
        var q = JQuaternion.Identity;
        var near = new JVector(0.5f, 0, 0);
        var at = JVector.Zero;
        NarrowPhase.Overlap(in box, in sphere, in q, in q, in at, in near);
        NarrowPhase.Overlap(in box, in box, in q, in q, in at, in near);
        TriggerTracker.WarmUp();
    }
}
