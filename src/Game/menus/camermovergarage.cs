/*
 * Steers the garage camera around the target that currentIndex picks from cartargets. OnFirstFrame
 * takes the starting yaw and pitch from the transform and puts the camera on its current spot.
 * OnUpdate then changes the angles each frame, by drag or by a slow drift, and eases the transform
 * towards the matching orbit pose. MoveToNextPosition and MoveToPreviousPosition start
 * MoveCameraSmooth, which glides to a neighbouring spot and updates currentIndex at the end;
 * isMoving blocks a second glide until then.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>The garage camera: orbits the shown bus on its own or with the player's drag, and glides between camera spots.</summary>
public class camermovergarage : Behaviour
{
    public SceneObject?[] cameraPositions = Array.Empty<SceneObject?>();
    public float transitionDuration = 1f;
    /// <summary>
    /// Selects from cameraPositions and cartargets alike, so both arrays need the same order.
    /// </summary>
    public int currentIndex;
    public bool isMoving;
    public SceneObject?[] cartargets = Array.Empty<SceneObject?>();
    public float distance = 10f;
    public float lerpSpeed = 15f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    private bool isDrag;
    private float x;
    private float y;

    /// <summary>The orbit yaw, degrees.</summary>
    public float Yaw => x;

    /// <summary>The orbit pitch, degrees.</summary>
    public float Pitch => y;

    public bool IsDragging => isDrag;

    protected override void OnFirstFrame()
    {
        if (cameraPositions == null || cameraPositions.Length == 0)
        {
            Log.Error("No camera positions assigned to CameraGarageController!");
            return;
        }

        // A pitch read as 350 becomes -10, which lies within the default limits; left at 350,
        // ClampAngle would turn it into 80.
        var euler = Transform.EulerAngles;
        x = euler.Y;
        // Euler angles come back in 0..360; a camera looking up a little has a small negative pitch.
        y = euler.X > 180f ? euler.X - 360f : euler.X;
        if (Owner.GetComponent<RigidBody>() is { } body)
        {
            // Keeps physics from turning the camera, since OnUpdate sets its rotation.
            body.FreezeRotation = true;
        }

        Clock.TimeScale = 1;
        if (currentIndex >= 0 && currentIndex < cameraPositions.Length && cameraPositions[currentIndex] is { } spot)
        {
            Transform.SetPositionAndRotation(spot.Transform.Position, spot.Transform.Rotation);
        }
    }

    protected override void OnUpdate()
    {
        if (Input.PointerDown)
        {
            isDrag = true;
        }

        // A click that came and went between two frames is no drag.
        if (Input.PointerUp && !Input.PointerHeld)
        {
            isDrag = false;
        }

        if (isDrag)
        {
            // With xSpeed at 250, an axis value of 1 turns the orbit by 250 * 0.02 = 5 degrees.
            x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        }
        else
        {
            // The idle drift is 250 * 0.01 * 0.02 = 0.05 degrees a frame, about 3 degrees a second
            // at 60 frames. It counts frames, not time.
            x += xSpeed * 0.01f * 0.02f;
        }

        // Only the pitch is limited; the yaw may grow without end as the camera circles.
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var desired = Engine.Core.Transform.FromEuler(y, x, 0);
        var target = currentIndex >= 0 && currentIndex < cartargets.Length ? cartargets[currentIndex] : null;
        var centre = target?.Transform.Position ?? Vector3.Zero;
        // The camera sits distance units from the centre along the rotated negative Z axis. With
        // both angles at 0 and distance 10, that is the centre plus (0, 0, -10).
        var position = centre + Vector3.Transform(new Vector3(0, 0, -distance), desired);
        // The share of the remaining way covered this frame: 15 * 0.016 gives 0.24. A long frame
        // of 0.1 s would give 1.5, and the clamp stops it from overshooting.
        float k = Math.Clamp(lerpSpeed * Clock.DeltaTime, 0f, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, desired, k));
        Transform.Position += (position - Transform.Position) * k;
    }

    public void OnPointerDrag(PointerEvent eventData) => isDrag = true;

    public void OnEndDrag(PointerEvent eventData) => isDrag = false;

    /// <summary>
    /// Takes off or adds one full turn at most, then clamps: 370 becomes 10 before the limits
    /// apply, while 350 is clamped as it is.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return Math.Clamp(angle, min, max);
    }

    public void MoveToNextPosition()
    {
        if (isMoving || cameraPositions.Length == 0)
        {
            return;
        }

        // The remainder wraps from the last spot to the first.
        StartSequence(MoveCameraSmooth(cameraPositions[(currentIndex + 1) % cameraPositions.Length]));
    }

    public void MoveToPreviousPosition()
    {
        if (isMoving || cameraPositions.Length == 0)
        {
            return;
        }

        int n = cameraPositions.Length;
        // From spot 0 of 3 this gives (0 + 3 - 1) % 3 = 2, the last one. The second remainder
        // keeps the result in range even for a negative currentIndex.
        StartSequence(MoveCameraSmooth(cameraPositions[(((currentIndex + n - 1) % n) + n) % n]));
    }

    /// <summary>
    /// Blends from the pose held at the start, not from the current one, so t = 1 lands on the
    /// target. A null target skips the movement.
    /// </summary>
    public IEnumerator<Wait> MoveCameraSmooth(SceneObject? target)
    {
        isMoving = true;
        float elapsed = 0;
        var startPosition = Transform.Position;
        var startRotation = Transform.Rotation;
        while (elapsed < transitionDuration && target != null)
        {
            elapsed += Clock.DeltaTime;
            float t = transitionDuration > 0 ? Math.Clamp(elapsed / transitionDuration, 0f, 1f) : 1f;
            Transform.Position = startPosition + ((target.Transform.Position - startPosition) * t);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(startRotation, target.Transform.Rotation, t));
            yield return Wait.NextFrame;
        }

        if (target != null)
        {
            // Sets the exact end pose, and does the whole move when transitionDuration is 0 and
            // the loop never runs.
            Transform.SetPositionAndRotation(target.Transform.Position, target.Transform.Rotation);
        }

        // Gives the first matching position, or -1 when the target is not in the array.
        currentIndex = Array.IndexOf(cameraPositions, target);
        isMoving = false;
    }

    public void gameplayy() => World.LoadScene(GameSceneNames.FreeDrive);
}
