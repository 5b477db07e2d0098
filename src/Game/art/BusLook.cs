using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// What makes one bus model different from the others: size, colours and fittings. Its name and price are the bus
/// catalogue's. <paramref name="RoofRadius"/> rounds the roof's long edges; <paramref name="Chrome"/> gives bright
/// bumpers and trims where the others have black ones; <paramref name="SplitScreen"/> a windscreen in two panes.
/// </summary>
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
    float WheelRadius = 0.55f,
    BusDoorStyle DoorStyle = BusDoorStyle.Folding,
    float RoofRadius = 0.3f,
    bool RoundLamps = false,
    bool BullBar = false,
    bool TintedGlass = false,
    bool LuggageBays = false,
    bool Chrome = false,
    bool RoofMirrors = false,
    bool WhiteWalls = false,
    bool SplitScreen = false,
    bool MarkerLamps = false);
