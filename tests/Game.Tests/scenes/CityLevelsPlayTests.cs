/*
 * Plays the city levels from load to completion with the automatic driver and checks both the
 * drive and what it leaves in the saved state. The nested classes only pass a zero-based level
 * index to Play, which loads the level through CityDrive and steps the host until the first panel
 * is active. While stepping, Play gathers whether the bus went into reverse and which people were
 * knocked down, and a contact recorder added to the bus lists the traffic it touched. The
 * assertions run after the drive, so a failure message can name everything gathered.
 */
using BusGame.City;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Game.Tests.Scenes;

// Each level is a class of its own, so the five play side by side; each drives a different bus.
public class CityLevelsPlayTests
{
    public class Level1
    {
        [Fact]
        public void The_driver_plays_level_1_from_the_station_opening_to_the_complete_panel() => Play(0);
    }

    public class Level2
    {
        [Fact]
        public void The_driver_plays_level_2_through_its_pick_up_stop_to_the_complete_panel() => Play(1);
    }

    public class Level3
    {
        [Fact]
        public void The_driver_plays_level_3_through_its_ride_cutscene_to_the_complete_panel() => Play(2);
    }

    public class Level4
    {
        [Fact]
        public void The_driver_plays_level_4_from_its_long_intro_to_the_complete_panel() => Play(3);
    }

    public class Level5
    {
        [Fact]
        public void The_driver_plays_level_5_boarding_on_the_way_to_the_complete_panel() => Play(4);
    }

    // Notes every traffic car the bus touches.
    private sealed class TrafficContacts : Behaviour
    {
        public readonly List<string> Cars = new();

        protected override void OnCollisionEntered(Collision collision)
        {
            // Looks on the collider's own object and then up its parents, so a hit on a child part
            // of a car counts as well.
            if (collision.OtherCollider.Owner.GetComponent<TrafficCar>() != null || collision.OtherCollider.Owner.GetComponentInParent<TrafficCar>() != null)
            {
                Cars.Add($"{collision.OtherCollider.Owner.Name} at {Clock.Time:0} s");
            }
        }
    }

    /// <summary>
    /// The index picks the level and the bus alike, while messages show it plus one: index 2 reads
    /// as city level 3.
    /// </summary>
    private static void Play(int levelNo)
    {
        using var drive = CityDrive.Load(levelNo, bus: levelNo, cash: 1000);
        var c = drive.C;
        var driver = drive.Host.World.FindFirst<CityAutoDriver>()!;
        double started = Clock.Time;

        var vehicle = c.playerbus!.GetComponent<VehicleController>()!;
        var contacts = c.playerbus.AddComponent<TrafficContacts>();
        bool reversed = false;
        var knocked = new HashSet<string>();
        bool done = drive.Host.StepUntil(() =>
        {
            // The flag latches: one polled frame in reverse is enough, and later forward driving
            // does not clear it.
            reversed |= vehicle.InReverse;
            // People are scanned on frames whose count divides by 10. The set holds one entry per
            // name and printed position, so someone lying still is listed once.
            if (Clock.FrameCount % 10 == 0)
            {
                foreach (var person in drive.Host.World.FindAll<BusGame.Pedestrians.PersonAI>())
                {
                    // On a crossing the driver waits for them; round a corner it keeps off the pavement they walk.
                    if (person.isRagdolled)
                    {
                        knocked.Add($"{person.Owner.Name} at {person.Transform.Position}");
                    }
                }
            }

            return c.panel[0]!.IsActiveInWorld;
        }, 600);

        Assert.True(done, $"city level {levelNo + 1} not completed; driven {driver.Progress:0} m; log: {string.Join(" | ", drive.Host.LogSink.Messages.TakeLast(6))}");
        Assert.False(reversed, $"city level {levelNo + 1}: the bus backed up while waiting at a light or behind a car");
        Assert.True(knocked.Count == 0, $"city level {levelNo + 1}: people knocked down: {string.Join("; ", knocked)}");
        Assert.True(contacts.Cars.Count == 0, $"city level {levelNo + 1}: the bus touched traffic: {string.Join("; ", contacts.Cars.Take(5))}");
        // A run of 40 s or less fails, so a level that jumps to its completion panel does not pass
        // as driven.
        Assert.True(Clock.Time - started > 40, $"city level {levelNo + 1} took only {Clock.Time - started:0} s");
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.CurrentLevelcity(levelNo)));
        // The drive began with 1000 coins, so the exact sum shows that the reward was paid once: a
        // second payment would miss it by CompletionCoins.
        Assert.Equal(1000 + CityLevels.CompletionCoins, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.Equal(levelNo, PlayerSelection.currentPlayer);

        // The completion card scores the drive and keeps the level's best for its card in the level strip.
        var stars = c.panel[0]!.GetComponent<BusGame.Driving.StarsPanel>()!;
        Assert.InRange(stars.Score.Stars, 0, 3);
        Assert.Equal(stars.Score.Stars, LevelStarsTable.Best("city", levelNo));
        Assert.All(stars.reasons, r => Assert.False(string.IsNullOrEmpty(r!.Text)));
    }
}
