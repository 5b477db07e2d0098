using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>What makes one bus model different from the others: size, colours and fittings. Its name and price are the bus catalogue's.</summary>
public sealed record BusLook(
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
