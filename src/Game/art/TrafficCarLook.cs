using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>One kind's size (metres), mass, temper on the road and the paints it comes in.</summary>
public sealed record TrafficCarLook(TrafficVehicleKind Kind, float Length, float Width, float Height, float Mass, float TopSpeed, float Acceleration, Color[] Paints);
