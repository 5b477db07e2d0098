namespace BusGame.Driving;

/// <summary>How one level was driven: its time against the level's par, knocks, hard stops and how close to the stop's mark the bus came in.</summary>
public readonly record struct DriveRecord(double Seconds, double ParSeconds, int Collisions, int HardBrakes, float StopOffset);
