namespace BusGame.Scenes;

/// <summary>The look of a block of the town: which buildings stand on it.</summary>
public enum CityDistrict
{
    OldTown,
    HighStreet,
    Business,
    Suburb,
    Park,
    Riverside,
}
