namespace BusGame.Art;

/// <summary>The landmarks a level can stand beside its road.</summary>
public enum LandmarkKind
{
    Barn,
    Silo,
    HayBales,
    Windmill,
    Farmhouse,
    Hut,
    Chalet,
    LookoutTower,
    WaterTower,
    Jetty,
}
