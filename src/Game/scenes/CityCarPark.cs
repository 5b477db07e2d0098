namespace BusGame.Scenes;

/// <summary>
/// A car park in place of the buildings along one side of block <see cref="Block"/> (sides: 0 the row-line side
/// nearest the first row, 1 the far one, 2 and 3 the column-line sides), from <see cref="From"/> metres along that
/// side's lots for <see cref="Length"/> metres.
/// </summary>
public sealed record CityCarPark((int Col, int Row) Block, int Side, float From, float Length);
