using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;

namespace BusGame.Ambience;

/// <summary>
/// Keeps a curtain of rain streaks round the active camera, turned to face it, sliding down by game time; the
/// streaks repeat every <see cref="Period"/> metres up the curtain, so the slide wraps without a seam.
/// </summary>
public sealed class RainCurtain : Behaviour
{
    /// <summary>Falling speed, metres a second.</summary>
    public float Speed = 18f;

    public float Period = 10f;

    protected override void OnLateUpdate()
    {
        if (Camera.Active(World) is not { } camera)
        {
            return;
        }

        var forward = camera.Transform.Forward;
        float fall = (float)(Clock.Time * Speed % Period);
        Transform.Position = camera.Transform.Position - new Vector3(0, fall, 0);
        if (forward.X * forward.X + forward.Z * forward.Z > 1e-6f)
        {
            Transform.Rotation = Transform.LookRotation(new Vector3(forward.X, 0, forward.Z), Vector3.UnitY);
        }
    }
}
