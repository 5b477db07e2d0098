using System.Numerics;

namespace BusGame.Engine.Animation;

/// <summary>One key of a cutscene's camera path: where the camera is and what it looks at, at a time in seconds.</summary>
public readonly record struct CameraKey(float Time, Vector3 Position, Vector3 LookAt, float FieldOfView = 55f);
