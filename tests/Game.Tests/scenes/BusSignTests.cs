/*
 * Loads three pairs of offroad level and bus, and checks that the driven bus carries the sign for
 * that level's destination.
 */
using BusGame.Art;
using BusGame.Engine.Rendering;
using BusGame.Scenes;
using Xunit;

namespace BusGame.Game.Tests.Scenes;

public class BusSignTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(9, 4)]
    public void The_driven_bus_shows_where_its_level_is_bound(int level, int bus)
    {
        using var drive = OffroadDrive.Load(level, bus, autodrive: false);
        var sign = drive.C.cars[bus]!.FindChild("destination_sign")!.GetComponent<MeshRenderer>()!;
        var destination = OffroadLevels.All[level].Destination!;
        Assert.False(string.IsNullOrWhiteSpace(destination));
        // References are compared, so this relies on Sign returning the same texture object for
        // the same text; an equal copy would fail.
        Assert.Same(BusSignArt.Sign(destination), sign.Material!.Texture);
    }
}
