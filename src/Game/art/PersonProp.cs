namespace BusGame.Art;

/// <summary>Something a figure carries.</summary>
public enum PersonProp
{
    None,
    Bag,
    Umbrella,
    Phone,
    Backpack,
    WalkingStick,
}
