using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Animation;

/// <summary>
/// Plays a timed camera path with captions while its object is active, from the start each time it is shown.
/// It moves <see cref="Camera"/> (any object; usually one holding the scene's cutscene camera) with smooth
/// interpolation between keys, in scaled game time, and holds the last key when the path ends.
/// </summary>
public sealed class CutscenePlayer : Behaviour
{
    public SceneObject? Camera;
    public List<CameraKey> Keys = new();
    public List<CaptionKey> Captions = new();

    /// <summary>Receives the caption to show now ("" for none) whenever it changes.</summary>
    public Action<string>? ShowCaption;

    /// <summary>Receives the field of view of the current moment.</summary>
    public Action<float>? SetFieldOfView;

    private string _caption = string.Empty;

    public float Time { get; private set; }

    public bool IsPlaying { get; private set; }

    public float Duration => Keys.Count == 0 ? 0 : Keys[^1].Time;

    public string CurrentCaption => _caption;

    public void Play()
    {
        Time = 0;
        IsPlaying = true;
        Apply();
    }

    public void Stop()
    {
        IsPlaying = false;
        SetCaption(string.Empty);
    }

    protected override void OnEnabled() => Play();

    protected override void OnDisabled() => Stop();

    protected override void OnLateUpdate()
    {
        if (!IsPlaying)
        {
            return;
        }

        Time += Clock.DeltaTime;
        Apply();
    }

    /// <summary>The camera pose of the path at time <paramref name="t"/>.</summary>
    public (Vector3 Position, Vector3 LookAt, float FieldOfView) Sample(float t)
    {
        if (Keys.Count == 0)
        {
            return (Vector3.Zero, Vector3.UnitZ, 55f);
        }

        if (t <= Keys[0].Time)
        {
            return (Keys[0].Position, Keys[0].LookAt, Keys[0].FieldOfView);
        }

        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (t <= b.Time)
            {
                var a = Keys[i - 1];
                float span = b.Time - a.Time;
                float u = span > 0 ? (t - a.Time) / span : 1;
                u = u * u * (3 - (2 * u));
                var before = Keys[Math.Max(0, i - 2)];
                var after = Keys[Math.Min(Keys.Count - 1, i + 1)];
                return (
                    CatmullRom(before.Position, a.Position, b.Position, after.Position, u),
                    Vector3.Lerp(a.LookAt, b.LookAt, u),
                    a.FieldOfView + ((b.FieldOfView - a.FieldOfView) * u));
            }
        }

        var last = Keys[^1];
        return (last.Position, last.LookAt, last.FieldOfView);
    }

    private void Apply()
    {
        if (Camera != null && Keys.Count > 0)
        {
            var (position, lookAt, fov) = Sample(Time);
            Camera.Transform.Position = position;
            Camera.Transform.LookAt(lookAt);
            SetFieldOfView?.Invoke(fov);
        }

        string caption = string.Empty;
        foreach (var c in Captions)
        {
            if (Time >= c.Time && Time < c.Time + c.Duration)
            {
                caption = c.Text;
            }
        }

        SetCaption(caption);
    }

    private void SetCaption(string caption)
    {
        if (caption != _caption)
        {
            _caption = caption;
            ShowCaption?.Invoke(caption);
        }
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((2 * p1) + ((p2 - p0) * t) + (((2 * p0) - (5 * p1) + (4 * p2) - p3) * t2) + (((3 * p1) - p0 - (3 * p2) + p3) * t3));
    }
}
