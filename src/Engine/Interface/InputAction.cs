namespace BusGame.Engine.Interface;

/// <summary>What a player can do with a key while driving; <see cref="KeyBindings"/> says which keys do it.</summary>
public enum InputAction
{
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Engine,
    Doors,
    FastBoarding,
    SkipScene,
    View,
    Horn,
    IndicatorLeft,
    IndicatorRight,
    Hazards,
    Headlights,
    Wipers,
    Radio,
}
