namespace BusGame.Engine.Vehicles;

/// <summary>The driving camera's views, in the order the camera key cycles through them.</summary>
public enum CameraView
{
    Chase = 0,
    Cab = 1,
    Side = 2,
    Orbit = 3,
}
