using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Offroad;

/// <summary>
/// One passenger figure that walks a path of points in its parent's frame each time its group is shown: it waits
/// <see cref="Delay"/> seconds, walks with a stride, turns along the way, and at the end either steps out of sight
/// (boarding) or stands and faces <see cref="FaceAtEnd"/> (alighting).
/// </summary>
public sealed class PassengerWalker : Behaviour
{
    public List<Vector3> Path = new();
    public float Delay;
    public float Speed = 1.5f;
    public bool HideAtEnd;
    public Vector3 FaceAtEnd = Vector3.UnitZ;

    /// <summary>Poses the figure's limbs for a walk phase (radians) and swing amplitude (degrees; 0 stands still).</summary>
    public Action<float, float>? Stride;

    private float _clock;
    private int _leg;
    private float _phase;

    /// <summary>True once the figure has reached the end of its path.</summary>
    public bool Arrived { get; private set; }

    /// <summary>Starts the walk again from <paramref name="start"/> (in the parent's frame) instead of the path's first point.</summary>
    public void StartFrom(Vector3 start)
    {
        if (Path.Count > 0)
        {
            Path[0] = start;
        }

        Restart();
    }

    protected override void OnEnabled() => Restart();

    protected override void OnUpdate()
    {
        if (Arrived || Path.Count < 2)
        {
            return;
        }

        float dt = Clock.DeltaTime;
        _clock += dt;
        if (_clock < Delay)
        {
            return;
        }

        float step = Speed * dt;
        var t = Transform;
        var position = t.LocalPosition;
        while (step > 0 && _leg < Path.Count - 1)
        {
            var target = Path[_leg + 1];
            var to = target - position;
            float d = to.Length();
            if (d <= step)
            {
                position = target;
                step -= d;
                _leg++;
                continue;
            }

            position += to / d * step;
            var flat = new Vector3(to.X, 0, to.Z);
            if (flat.LengthSquared() > 1e-4f)
            {
                t.LocalRotation = Transform.LookRotation(flat, Vector3.UnitY);
            }

            step = 0;
        }

        t.LocalPosition = position;
        _phase += dt * Speed * 5.5f;
        Stride?.Invoke(_phase, 32);
        if (_leg >= Path.Count - 1)
        {
            Arrived = true;
            Stride?.Invoke(0, 0);
            if (HideAtEnd)
            {
                Owner.SetActive(false);
            }
            else
            {
                t.LocalRotation = Transform.LookRotation(FaceAtEnd, Vector3.UnitY);
            }
        }
    }

    private void Restart()
    {
        _clock = 0;
        _leg = 0;
        _phase = 0;
        Arrived = false;
        if (Path.Count > 0)
        {
            Transform.LocalPosition = Path[0];
            if (Path.Count > 1)
            {
                var to = Path[1] - Path[0];
                to.Y = 0;
                if (to.LengthSquared() > 1e-4f)
                {
                    Transform.LocalRotation = Transform.LookRotation(to, Vector3.UnitY);
                }
            }
        }

        Stride?.Invoke(0, 0);
    }
}
