/*
 * The side an indicator signals, which IndicatorCancel pairs with heading change.
 */
namespace BusGame.Driving;

public enum IndicatorSide
{
    Off = 0,
    Left = 1,
    Right = 2,
}
