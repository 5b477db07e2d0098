/*
 * Compares the lengths of the parallel bus tables, so that a bus or stat added to one table but
 * not to the others fails here.
 */
using BusGame.Art;
using BusGame.State;

namespace BusGame.Game.Tests.State;

public class BusCatalogueTests
{
    [Fact]
    public void Every_bus_has_a_model_its_own_ownership_key_and_a_bar_for_every_stat()
    {
        Assert.Equal(BusCatalogue.Count, BusModels.Looks.Length);
        // Distinct drops repeats, so two buses sharing an ownership key would bring this count
        // below BusCatalogue.Count.
        Assert.Equal(BusCatalogue.Count, BusCatalogue.All.Select(b => b.OwnershipKey).Distinct().Count());
        Assert.All(BusCatalogue.All, b => Assert.StartsWith(PrefKeys.BusOwnedPrefix, b.OwnershipKey, StringComparison.Ordinal));
        Assert.All(BusCatalogue.Stats, s => Assert.Equal(BusCatalogue.StatNames.Length, s.Bars.Length));
        Assert.All(BusCatalogue.All, b => Assert.Equal(BusCatalogue.StatNames.Length, b.Measured.Texts().Length));
    }
}
