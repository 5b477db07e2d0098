using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>What makes one bus model different from the others: size, colours and fittings.</summary>
public sealed record BusLook(
    string Name,
    Color Body,
    Color Lower,
    Color Roof,
    Color Stripe,
    float Length,
    float Height,
    int Axles,
    bool RoofRack,
    bool RoofUnit,
    bool TwoDoors,
    float WheelRadius = 0.55f);
