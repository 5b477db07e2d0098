/*
 * Drives the traffic system in headless worlds and checks how its cars follow, stop, give way,
 * appear, vanish and take hits, and that the lane graphs they use hang together. Most tests build
 * a small graph with a local helper, start a TrafficFixture on it, place cars with Put and then
 * step the host while watching the cars' state. Facts that hold only for a while are latched
 * inside the stepping loop and asserted after it. The fixture spawns nothing by itself at its
 * default density of zero, so in those tests the cars are the ones placed by hand. A few tests
 * look only at the graph, or load the practice scene instead.
 */
using System.Numerics;
using BusGame.City;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using BusGame.Game.Tests.Platform;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Game.Tests.City;

public class TrafficTests
{
    /// <summary>
    /// One lane from the origin along +x with nothing after it, so a distance along the lane is
    /// also a world x. The speed limit is given in metres per second: 50 / 3.6 is about 13.9.
    /// </summary>
    private static TrafficLaneGraph Straight(float length, out TrafficLane lane)
    {
        var graph = new TrafficLaneGraph();
        lane = graph.AddLane(new[] { Vector3.Zero, new Vector3(length, 0, 0) }, 50 / 3.6f);
        return graph;
    }

    [Fact]
    public void A_queue_follows_at_a_safe_gap_and_stops_behind_the_standing_bus()
    {
        TrafficLane lane = null!;
        // The graph callback runs while Start loads the scene, so the captured lane is set by the
        // time Start returns and can be used in Put below.
        using var f = TrafficFixture.Start(_ => Straight(600, out lane), bus: new Vector3(300, 0, 0));
        f.Look(new Vector3(0, 30, -200), new Vector3(200, 0, 0));
        // Ordered from the front: cars[0] is nearest the bus, and each car's leader is the element
        // before it. The gap checks below rely on this order.
        var cars = new[] { f.Traffic.Put(lane, 120, 12)!, f.Traffic.Put(lane, 80, 12)!, f.Traffic.Put(lane, 40, 12)! };
        float closest = float.MaxValue;
        // 2400 steps of 1/60 s make 40 s. The smallest gap is tracked in each step, because a near
        // miss while braking would not show in the final positions.
        for (int i = 0; i < 60 * 40; i++)
        {
            f.Host.Step();
            closest = MathF.Min(closest, MathF.Min(TrafficFixture.Gap(cars[1], cars[0]), TrafficFixture.Gap(cars[2], cars[1])));
        }

        float busRear = 300 - f.Traffic.BusHalfLength;
        float front = cars[0].Position.X + (cars[0].Length / 2);
        Assert.All(cars, c => Assert.True(c.Speed < 0.05f, $"still moving at {c.Speed} m/s"));
        Assert.InRange(busRear - front, 1.5f, 5f);
        // The hold tells what a driver waits for: the first car stands behind the bus, an
        // obstacle, while the one after it stands behind another car.
        Assert.Equal(TrafficHold.Obstacle, cars[0].Hold);
        Assert.Equal(TrafficHold.Car, cars[1].Hold);
        Assert.InRange(TrafficFixture.Gap(cars[2], cars[1]), 1.5f, 5f);
        Assert.True(closest > 1.5f, $"came within {closest:0.00} m of the car ahead");

        // Held up by the bus for half a minute, the first driver toots now and then; those behind it wait for a car.
        Assert.InRange(f.Traffic.Toots, 2, 4);
    }

    // A lane ending at lights (x phase), straight across into the next lane.
    private static TrafficLaneGraph Lit(SceneObject world, float offset, out TrafficLane approach, out TrafficLane exit)
    {
        // The approach ends at x = 200 and the exit starts at x = 220; ConnectJunction supplies
        // the way across. The light sits under the scene's world object, so it lives in the loaded
        // scene, and LightAlongX makes the approach obey the x phase.
        var graph = new TrafficLaneGraph();
        approach = graph.AddLane(new[] { Vector3.Zero, new Vector3(200, 0, 0) }, 50 / 3.6f);
        exit = graph.AddLane(new[] { new Vector3(220, 0, 0), new Vector3(600, 0, 0) }, 50 / 3.6f);
        approach.Light = new SceneObject("lights", world).AddComponent(new CityTrafficLight { Offset = offset });
        approach.LightAlongX = true;
        graph.ConnectJunction(new[] { approach }, new[] { exit }, 6.5f);
        return graph;
    }

    [Fact]
    public void A_car_stops_at_its_red_light_and_goes_on_green()
    {
        TrafficLane approach = null!, exit = null!;

        // 20 s into the cycle the x approaches are red for the next 17 s.
        using var f = TrafficFixture.Start(w => Lit(w, 20f, out approach, out exit));
        // The car starts 80 m before the lane's end at 12 m/s, so 12 s give it time to reach the
        // line and settle while the light is still red.
        var car = f.Traffic.Put(approach, 120, 12)!;
        f.Host.StepSeconds(12);
        Assert.True(approach.Light!.Lamp(true, Clock.Time) == 0, "the test expects red still");
        Assert.Same(approach, car.Lane);
        Assert.True(car.Speed < 0.05f);
        Assert.Equal(TrafficHold.Light, car.Hold);
        // S is where the car's centre is along the lane, so half its length is taken off to get
        // the distance from its front bumper to the line. A negative result would mean that it
        // stopped over the line.
        float toLine = approach.Length - car.S - (car.Length / 2);
        Assert.InRange(toLine, 0f, 3f);

        // The car's lane becomes the exit only after it has crossed the whole connector, so this
        // waits for the crossing to finish and not merely for the start on green.
        Assert.True(f.Host.StepUntil(() => car.Lane == exit, 20), "never crossed on green");
        Assert.True(Clock.Time >= 17 - 0.1, $"went at {Clock.Time:0.0} s, before green");
    }

    [Fact]
    public void At_a_junction_without_lights_the_side_street_gives_way_to_the_main_road()
    {
        // A T junction: a four-lane main road along x with a two-lane side street joining it from the north.
        var plan = new CityStreetPlan
        {
            Columns = new[] { 0f, 150f, 300f },
            Rows = new[] { 0f, 150f },
            Streets = new[]
            {
                new CityStreet("Main", AlongX: true, Line: 0, Lanes: 4, LaneWidth: 3.4f, SpeedLimit: 50),
                new CityStreet("North", AlongX: true, Line: 1, Lanes: 2, LaneWidth: 3.6f, SpeedLimit: 30),
                new CityStreet("West", AlongX: false, Line: 0, Lanes: 2, LaneWidth: 3.6f, SpeedLimit: 30),
                new CityStreet("Side", AlongX: false, Line: 1, Lanes: 2, LaneWidth: 3.6f, SpeedLimit: 30),
                new CityStreet("East", AlongX: false, Line: 2, Lanes: 2, LaneWidth: 3.6f, SpeedLimit: 30),
            },
        };

        // What comes along the main road: a car, the bus (moved by hand at 10 m/s), or nothing.
        foreach (string comes in new[] { "car", "bus", "nothing" })
        {
            // Each case gets a fresh world, so no car or claim carries over. The bus starts at z =
            // 400, well off the streets, and is brought in only for the bus case.
            TrafficLaneGraph graph = null!;
            var node = plan.Node((1, 0));
            using var f = TrafficFixture.Start(_ => graph = TrafficLanesFromPlan.Build(plan, _ => null), bus: new Vector3(0, 0, 400));
            // Picks the side street's lane that runs towards the junction: it ends close to the
            // junction's x and heads towards -z. Single makes the test fail at once if the plan
            // yields no such lane or more than one.
            var side = graph.StreetLanes.Single(l => l.End.Z > 0 && MathF.Abs(l.End.X - node.X) < 4 && l.DirectionAt(0).Z < -0.9f);
            var right = side.Next.Single(c => c.Turn == TrafficTurn.Right);
            // Index chooses between the two +x lanes of the main road, and the limit on Z keeps
            // out the parallel street at z = 150.
            var main = graph.StreetLanes.Single(l => l.DirectionAt(0).X > 0.9f && l.End.X < node.X && l.Index == 1 && MathF.Abs(l.End.Z) < 10);
            var straight = main.Next.Single(c => c.Turn == TrafficTurn.Straight);
            // The rest of the test means something only if the right turn is set to yield to this
            // straight connector, so that is checked first.
            Assert.Contains(straight, right.GiveWayTo);
            if (comes == "bus")
            {
                // The bus 40 m before the junction in the main road's lane, the one the right turn goes into.
                f.Bus!.Transform.Position = main.PointAt(main.Length - 40);
            }

            // The two are timed to meet. At a steady 4 m/s the waiting car needs 3 s for its 12 m,
            // the car on the main road about 2.9 s for 35 m at 12 m/s, and the bus 4 s for 40 m at
            // 10 m/s.
            var waiting = f.Traffic.Put(side, side.Length - 12, 4, right)!;
            var coming = comes == "car" ? f.Traffic.Put(main, main.Length - 35, 12, straight) : null;
            bool gaveWay = false;
            float enteredAt = float.NaN, passedAt = float.NaN;
            for (int i = 0; i < 60 * 20; i++)
            {
                if (comes == "bus")
                {
                    // The bus is kinematic and has no driver here, so it is moved before each step
                    // by a sixtieth of its 10 m/s, about 0.17 m.
                    f.Bus!.Transform.Position += new Vector3(10f / 60, 0, 0);
                }

                f.Host.Step();
                gaveWay |= waiting.Hold == TrafficHold.GiveWay;
                // NaN stands for "not yet", so only the first step on the turning connector is
                // recorded.
                if (float.IsNaN(enteredAt) && waiting.Lane == right)
                {
                    enteredAt = (float)Clock.Time;
                }

                // The bus is on no lane, so its passing is judged by its x against the junction's
                // middle. A car has passed once it has left the main road's approach lane.
                bool passed = comes == "bus" ? f.Bus!.Transform.Position.X > node.X : coming != null && coming.Lane != main;
                if (passed && float.IsNaN(passedAt))
                {
                    passedAt = (float)Clock.Time;
                }
            }

            Assert.False(float.IsNaN(enteredAt), $"the side street's car never turned ({comes} on the main road)");
            // Both operators have the same precedence and group from the left: (comes !=
            // "nothing") must equal gaveWay. An empty main road therefore also has to leave the
            // side street's car without a give-way hold.
            Assert.True(comes != "nothing" == gaveWay, $"{comes} on the main road: gave way {gaveWay}");
            if (comes != "nothing")
            {
                // Also fails if the main road's vehicle never reached the junction, since a
                // comparison with NaN is false.
                Assert.True(enteredAt > passedAt, $"turned at {enteredAt:0.0} s, the main road's {comes} reached the junction at {passedAt:0.0} s");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Ten_minutes_of_the_busiest_town_never_overlap_two_cars_nor_show_one_appearing_or_vanishing(int seed)
    {
        using var f = TrafficFixture.Start(TrafficFixture.Town, density: 1, cars: TrafficBuilder.CityCars, seed: seed);
        var centre = new Vector3(225, 0, 210);
        // Holds the cars of the previous frame and where they were, so that a car can be compared
        // with itself one frame earlier.
        var seen = new Dictionary<TrafficCar, Vector3>();
        int frames = 0, carFrames = 0;
        float moved = 0;
        for (float t = 0; t < 600; t += 1f / 30)
        {
            // The anchor and the camera circle the town once in two minutes, looking ahead.
            float a = t * MathF.PI * 2 / 120;
            // The anchor runs 0.3 radians ahead of the camera, some 45 m along a circle of 150 m
            // radius, and the camera looks at it from 6 m up.
            var at = centre + new Vector3(MathF.Cos(a) * 150, 0, MathF.Sin(a) * 140);
            var ahead = centre + new Vector3(MathF.Cos(a + 0.3f) * 150, 0, MathF.Sin(a + 0.3f) * 140);
            f.Anchor.Transform.Position = ahead;
            f.Look(at + new Vector3(0, 6, 0), ahead);
            f.Host.Step(1, 1.0 / 30);
            frames++;
            var active = f.Traffic.Active;
            carFrames += active.Count;
            // A car that was active a frame ago and is pooled now has just been removed. Its last
            // known position is tested against the view, raised by a metre and with half its
            // length as the radius.
            foreach (var (car, was) in seen)
            {
                if (car.State == TrafficCarState.Pooled)
                {
                    Assert.False(TrafficView.Sees(f.Camera, was + Vector3.UnitY, car.Length / 2), $"a car vanished in view at {was} at {t:0.0} s");
                }
            }

            foreach (var car in active)
            {
                if (!seen.TryGetValue(car, out var was) || was == default)
                {
                    // Age 0 marks a car put on the road in this very frame, the only moment at
                    // which its appearing could be seen.
                    if (car.Age == 0)
                    {
                        Assert.False(TrafficView.Sees(f.Camera, car.Position + Vector3.UnitY, car.Length / 2), $"a car appeared in view at {car.Position} at {t:0.0} s");
                    }
                }
                else
                {
                    // Only cars present in both frames add distance, so the jump from one car's
                    // removal to its next appearance elsewhere is not taken for driving.
                    moved += Vector3.Distance(was, car.Position);
                }
            }

            // Cleared before refilling so that removed cars drop out; otherwise a pooled car would
            // be tested again in later frames at a position it left long ago.
            seen.Clear();
            foreach (var car in active)
            {
                seen[car] = car.Position;
            }

            // At 30 frames a second the claims are checked once in 3 s, and the car pairs below
            // ten times a second. Fifty cars already make 1225 pairs.
            if (frames % 90 == 0)
            {
                TrafficFixture.AssertClaimsHeld(f.Traffic, $"at {t:0.0} s");
            }

            if (frames % 3 == 0)
            {
                for (int i = 0; i < active.Count; i++)
                {
                    for (int j = i + 1; j < active.Count; j++)
                    {
                        Assert.False(TrafficFixture.Overlap(active[i], active[j]), $"{active[i].Owner.Name} on {active[i].Lane} and {active[j].Owner.Name} on {active[j].Lane} overlap at {t:0.0} s");
                    }
                }
            }
        }

        Assert.True(carFrames / (float)frames > 50, $"only {carFrames / (float)frames:0} cars on average");
        // moved / carFrames is the metres one car covers in one frame, and 30 frames make a
        // second: 0.1 m a frame is 3 m/s. Traffic that avoids overlaps by standing still fails
        // here.
        Assert.True(moved / carFrames * 30 > 3, $"cars crept at {moved / carFrames * 30:0.0} m/s on average");
    }

    /// <summary>
    /// The car is 300 m behind the bus and 400 m behind the anchor. The camera stands at the bus
    /// and faces either back to the car, which is within its 400 m range, or ahead.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_car_far_behind_the_bus_is_removed_unless_the_camera_sees_it(bool looking, bool removed)
    {
        TrafficLane lane = null!;
        using var f = TrafficFixture.Start(_ => Straight(2000, out lane), bus: new Vector3(1000, 0, 20));
        var car = f.Traffic.Put(lane, 700, 10)!;
        f.Anchor.Transform.Position = new Vector3(1100, 0, 20);
        f.Look(new Vector3(1000, 5, 20), looking ? car.Position : new Vector3(1200, 0, 20));
        f.Host.Step(3);
        Assert.Equal(removed, car.State == TrafficCarState.Pooled);
        // The counter shows that the car went for being behind, and not for another reason.
        Assert.Equal(removed ? 1 : 0, f.Traffic.RemovedBehind);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_car_stuck_for_long_is_removed_once_out_of_sight(bool looking, bool removed)
    {
        TrafficLane lane = null!;

        // The lane leads nowhere: the car stops at its end and stays there.
        using var f = TrafficFixture.Start(_ => Straight(120, out lane));
        f.Traffic.StuckSeconds = 15;
        var car = f.Traffic.Put(lane, 100, 5)!;
        f.Anchor.Transform.Position = new Vector3(60, 0, 0);
        // Both views are from the same point beside the lane. One faces the lane's end, where the
        // car comes to stand, and the other faces directly away from the lane.
        f.Look(new Vector3(60, 20, -60), looking ? new Vector3(110, 0, 0) : new Vector3(60, 20, -200));
        f.Host.StepSeconds(15);
        // The car first has to roll about 20 m and stop, so after 15 s in all it has not yet stood
        // for StuckSeconds and must still be there in both cases. The further 10 s take it past
        // that time.
        Assert.Equal(TrafficCarState.Driving, car.State);
        Assert.True(car.Speed < 0.05f);
        f.Host.StepSeconds(10);
        Assert.Equal(removed, car.State == TrafficCarState.Pooled);
        Assert.Equal(removed ? 1 : 0, f.Traffic.RemovedStuck);
    }

    [Fact]
    public void Density_zero_puts_no_car_on_the_town_and_the_settings_file_sets_it()
    {
        using (var f = TrafficFixture.Start(TrafficFixture.Town, density: 0, cars: TrafficBuilder.CityCars))
        {
            f.Host.StepSeconds(10);
            Assert.Empty(f.Traffic.Active);
            // An empty list alone would miss cars that came and went during the 10 s; the spawn
            // count does not.
            Assert.Equal(0, f.Traffic.Spawned);
        }

        using var folder = new TempFolder();
        // 0 and 1, the ends of the range, are taken as written. 2.5 and -1 give the default
        // density and are not clamped to the nearer end.
        foreach (var (text, expected) in new[] { ("0", 0f), ("1", 1f), ("2.5", new GameSettings().TrafficDensity), ("-1", new GameSettings().TrafficDensity) })
        {
            File.WriteAllText(folder.File(GameSettings.FileName), $"{{ \"trafficDensity\": {text} }}");
            Assert.Equal(expected, GameSettings.Load(folder.Path).TrafficDensity);
        }
    }

    [Fact]
    public void A_car_far_from_everything_loose_rides_outside_the_contacts_and_comes_back_where_it_is_to_be_hit()
    {
        TrafficLane lane = null!;
        using var f = TrafficFixture.Start(_ => Straight(600, out lane));
        var car = f.Traffic.Put(lane, 50, 10)!;
        // Standing at the box must not get the car removed as stuck during the test.
        f.Traffic.StuckSeconds = 1000;

        // A loose 12 t box standing on the lane well beyond the touch radius, which the car does not know to stop for.
        var box = new SceneObject(f.Host.World, "block");
        box.Transform.SetPositionAndRotation(new Vector3(250, 0.1f, 0), Transform.LookRotation(-Vector3.UnitX, Vector3.UnitY));
        // Turned to lie along x, the 11 m box reaches from 244.5 to 255.5, so its near face is 5.5
        // m before its centre.
        box.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 2.8f, 11f), Center = new Vector3(0, 1.5f, 0), Friction = 0 });
        var body = box.AddComponent(new RigidBody { Mass = 12000 });
        f.Host.Step();
        var physics = f.Host.World.GetSystem<PhysicsSystem>();

        bool wasOut = false, seenNear = false, hit = false;
        float hitAt = 0;
        for (int i = 0; i < 60 * 30 && !hit; i++)
        {
            f.Host.Step();
            float apart = Vector3.Distance(car.Position, box.Transform.Position);
            // The margins of 10 m outside and 5 m inside the touch radius leave the changeover
            // itself unjudged. Both flags are latched, since each state lasts for only part of the
            // approach.
            wasOut |= apart > f.Traffic.TouchRadius + 10 && !car.Physics!.DetectCollisions;
            if (!seenNear && apart < f.Traffic.TouchRadius - 5 && car.State == TrafficCarState.Driving)
            {
                // Back among the contacts it is where it drives, not where it was left: a ray down onto its roof finds it.
                seenNear = true;
                // The ray starts 6 m above the car and reaches 2 m below its position, so it would
                // meet the ground if the collider had been left behind. That is why the next check
                // asks whose collider was hit.
                Assert.True(physics.Raycast(car.Position + new Vector3(0, 6, 0), -Vector3.UnitY, 8, out var down), "nothing under the ray");
                Assert.Same(car, down.Collider.Owner.GetComponentInParent<TrafficCar>());
            }

            if (car.State == TrafficCarState.Hit)
            {
                hit = true;
                // The loop ends on the first step in the Hit state, so this is the centre's
                // position at the moment of contact.
                hitAt = car.Position.X;
            }
        }

        Assert.True(wasOut, "the far car was never left out of the contacts");
        Assert.True(seenNear, "the car never came near the box");
        Assert.True(hit, "the car never took the hit");

        // Hit at the box's face, not inside it, and then a loose body that stays on its side of the box.
        float touching = 250 - 5.5f - (car.Length / 2);
        // For a car 4 m long, touching would be 250 - 5.5 - 2 = 242.5. A hit noticed late would
        // put the centre well beyond that.
        Assert.True(MathF.Abs(hitAt - touching) < 1f, $"hit with its centre at {hitAt:0.00}, touching at {touching:0.00}");
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
        }

        // Driving cars are kinematic. A hit hands the car over to the physics, which moves it from
        // then on.
        Assert.False(car.Physics!.IsKinematic);
        Assert.True(car.Position.X < touching + 0.5f, $"the car went on into the box to {car.Position.X:0.00}");
    }

    [Fact]
    public void A_car_the_bus_drives_into_is_pushed_and_stops_then_drives_on_from_its_lane_and_the_bus_stays_on_the_ground()
    {
        TrafficLane lane = null!;
        using var f = TrafficFixture.Start(_ => Straight(400, out lane));
        var car = f.Traffic.Put(lane, 100, 0)!;
        f.Traffic.StuckSeconds = 1000;

        // A 12 t box rolling at 8 m/s straight into the back of the standing car.
        var bus = new SceneObject(f.Host.World, "rammer");
        // The box is 11 m long, so with its centre 6.5 m behind the car's rear its front is 1 m
        // short of the car. At 8 m/s it makes contact after about an eighth of a second.
        bus.Transform.Position = new Vector3(100 - (car.Length / 2) - 6.5f, 0.1f, 0);
        bus.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 2.8f, 11f), Center = new Vector3(0, 1.5f, 0), Friction = 0 });
        bus.Transform.Rotation = Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var body = bus.AddComponent(new RigidBody { Mass = 12000 });
        f.Host.Step();
        body.Velocity = new Vector3(8, 0, 0);
        var start = car.Position;
        float highest = 0, fastest = 0, pushed = 0;
        bool hit = false, restedHit = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            f.Host.Step();
            if (car.State == TrafficCarState.Hit)
            {
                hit = true;
                // Overwritten in each step of the Hit state, so it ends as the distance from the
                // start at the last such step.
                pushed = car.Position.X - start.X;
                // Rest has to be caught while the car is still in the Hit state, because it drives
                // on before the 8 s are over.
                restedHit |= car.Physics!.Velocity.Length() < 0.3f && bus.Transform.Position.X < car.Position.X;
            }

            highest = MathF.Max(highest, bus.Transform.Position.Y);
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }

        Assert.True(hit, "the car never took the hit");
        Assert.True(pushed > 1f, $"the car was pushed {pushed:0.00} m");
        Assert.True(restedHit, "the car did not come to rest ahead of the bus");

        // It came to rest straight on its lane with room, so it drives on.
        Assert.Equal(TrafficCarState.Driving, car.State);
        Assert.True(car.Physics!.IsKinematic);
        // The box starts at 8 m/s with nothing driving it. More than 8.5 m/s, or a rise of a
        // metre, would mean that the contact threw it about.
        Assert.True(highest < 1f && fastest < 8.5f, $"the bus rose to {highest:0.00} m and sped up to {fastest:0.0} m/s");
    }

    [Theory]
    [InlineData(23, true)]
    [InlineData(5, true)]
    [InlineData(12, false)]
    [InlineData(18, false)]
    public void Without_a_weather_the_clock_switches_the_headlamps_and_a_braking_car_lights_its_brake_lamps(int hour, bool lit)
    {
        TrafficLane lane = null!;
        using var f = TrafficFixture.Start(_ => Straight(600, out lane), bus: new Vector3(200, 0, 0));
        // Set before the car is placed and the second is stepped, so the lamps are judged by this
        // hour.
        DeviceClock.Set(DateTime.Today.AddHours(hour));
        var car = f.Traffic.Put(lane, 120, 12)!;
        f.Host.StepSeconds(1);
        Assert.Equal(lit, car.HeadLamps!.Enabled);
        Assert.Equal(lit, car.Beams!.Enabled);
        // From 80 m behind the bus's centre at 12 m/s, the car must already be braking after one
        // second. The lane is straight, so neither indicator may be on.
        Assert.True(car.BrakeLamps!.Enabled, "closing on the bus without brake lamps");
        Assert.False(car.LeftIndicator!.Enabled || car.RightIndicator!.Enabled);
    }

    // Four two-lane arms of 150 m meeting at a roundabout of radius 14 m; the arms' far ends lead nowhere.
    private static TrafficLaneGraph Roundabout(out List<TrafficLane> exits)
    {
        var graph = new TrafficLaneGraph();
        var ins = new List<TrafficLane>();
        exits = new List<TrafficLane>();
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Each arm has a lane towards the centre and one away from it, each moved 1.8 m to the
            // right of its own direction. They lie 3.6 m apart and end 24 m from the centre, which
            // leaves 10 m to the ring for the connectors.
            var toward = -d;
            var rightIn = CityStreetPlan.RightOf(toward) * 1.8f;
            ins.Add(graph.AddLane(new[] { (d * 170) + rightIn, (d * 24) + rightIn }, 40 / 3.6f, priority: 1));
            var rightOut = CityStreetPlan.RightOf(d) * 1.8f;
            exits.Add(graph.AddLane(new[] { (d * 24) + rightOut, (d * 170) + rightOut }, 40 / 3.6f, priority: 1));
        }

        graph.ConnectRoundabout(Vector3.Zero, 14f, ins, exits, 7f);
        return graph;
    }

    [Fact]
    public void A_roundabout_keeps_its_traffic_flowing_with_entering_cars_giving_way_and_none_overlapping()
    {
        List<TrafficLane> exits = null!;
        using var f = TrafficFixture.Start(_ => Roundabout(out exits), density: 1, cars: 24);
        // Cars stop at the arms' dead ends. A short stuck time clears them away, so the traffic
        // keeps being renewed for the whole three minutes.
        f.Traffic.StuckSeconds = 5;
        // The arms reach 170 m out, so with 400 m no car on them is too far away to spawn or to
        // stay.
        f.Traffic.SpawnRadius = f.Traffic.DespawnRadius = 400;
        // The camera looks almost straight up, so no road is in view to hold back spawning or
        // removal. The 1 m in z keeps the view direction from being parallel to the up vector.
        f.Look(new Vector3(0, 50, 0), new Vector3(0, 100, 1));
        var ring = f.Traffic.Graph.StreetLanes.Where(l => l.Priority == TrafficLaneGraph.RingPriority).ToList();
        // Each arm's exit and entry, a lane's width apart, share one place on the ring: a ring piece runs from arm to arm.
        Assert.Equal(4, ring.Count);
        // A street lane's Next holds connectors, and a connector's Next[0] is the lane it leads
        // into. Each ring piece must therefore have a connector that carries on round the ring.
        Assert.All(ring, r => Assert.Contains(r.Next, n => n.Next[0].Priority == TrafficLaneGraph.RingPriority));
        Assert.Equal(exits.Count, ring.Sum(r => r.Next.Count(n => exits.Contains(n.Next[0]))));
        var through = new HashSet<TrafficCar>();
        int gaveWay = 0, passed = 0;
        for (int i = 0; i < 60 * 180; i++)
        {
            f.Host.Step();
            var active = f.Traffic.Active;
            foreach (var car in active)
            {
                // Adds up cars times steps, not separate cars: one car waiting for a second adds
                // 60.
                gaveWay += car.Hold == TrafficHold.GiveWay ? 1 : 0;
                // The set holds cars that are on an exit lane, so each is counted when it gets
                // there and not again in the following steps. It is taken out once it is seen on
                // another lane, so a later pass counts anew.
                if (exits.Contains(car.Lane!) && through.Add(car))
                {
                    passed++;
                }
                else if (!exits.Contains(car.Lane!))
                {
                    through.Remove(car);
                }
            }

            if (i % 60 == 0)
            {
                TrafficFixture.AssertClaimsHeld(f.Traffic, $"at {i / 60f:0.0} s");
            }

            for (int a = 0; a < active.Count; a++)
            {
                for (int b = a + 1; b < active.Count; b++)
                {
                    Assert.False(TrafficFixture.Overlap(active[a], active[b]), $"{active[a].Lane} and {active[b].Lane} overlap at {i / 60f:0.0} s");
                }
            }
        }

        Assert.True(passed > 40, $"only {passed} cars came through the roundabout in three minutes");
        Assert.True(gaveWay > 0, "no entering car ever gave way to the ring");
    }

    [Fact]
    public void The_practice_ground_has_light_traffic_driving_round_its_ring_road_on_the_right()
    {
        using var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Load(GameSceneNames.FreeDrive);
        host.StepSeconds(10);
        var ring = host.World.FindFirst<TrafficSystem>()!;
        // The expected count is rounded in the same way for whatever the default density is, so
        // changing that default does not break the test.
        Assert.Equal((int)MathF.Round(TrafficBuilder.RingCars * new GameSettings().TrafficDensity), ring.Active.Count);
        foreach (var car in ring.Active)
        {
            var p = new Vector2(car.Position.X, car.Position.Z);
            float r = p.Length();
            Assert.InRange(r, FreeDriveRingRoad.Radius - (FreeDriveRingRoad.Width / 2), FreeDriveRingRoad.Radius + (FreeDriveRingRoad.Width / 2));

            // Counter-clockwise (seen from above) keeps inside the centre line, clockwise outside it.
            float turning = (p.X * car.Forward.Z) - (p.Y * car.Forward.X);
            // The product is positive for a car at (R, 0) heading towards +z. Its right-hand side
            // then faces the centre, so keeping right puts it inside the centre line; heading the
            // other way, it belongs outside.
            Assert.Equal(turning > 0, r < FreeDriveRingRoad.Radius);
            Assert.True(car.Speed > 3, $"a ring car stands at {car.Position}");
        }
    }

    [Fact]
    public void Every_lane_of_the_town_leads_on_and_every_lane_can_be_reached_from_any_other()
    {
        var graph = TrafficLanesFromPlan.Build(CityStreetPlan.Town, _ => null);
        Assert.All(graph.Lanes, l => Assert.NotEmpty(l.Next));
        // A breadth-first walk along Next from the first lane. Add returns false for a lane
        // already met, so each lane is queued once and the walk ends despite the loops in the
        // streets.
        var reached = new HashSet<TrafficLane> { graph.Lanes[0] };
        var open = new Queue<TrafficLane>(reached);
        while (open.Count > 0)
        {
            foreach (var n in open.Dequeue().Next)
            {
                if (reached.Add(n))
                {
                    open.Enqueue(n);
                }
            }
        }

        Assert.Equal(graph.Lanes.Count, reached.Count);
    }

    [Fact]
    public void The_towns_traffic_goes_round_its_roundabouts_and_never_across_an_island()
    {
        var plan = CityStreetPlan.Town;
        Assert.NotEmpty(plan.Roundabouts);
        var graph = TrafficLanesFromPlan.Build(plan, _ => null);
        foreach (var ring in plan.Roundabouts)
        {
            var centre = plan.Node(ring.Node);
            // Ring priority alone would match the lanes of other roundabouts too, so the lane must
            // also start within this one's outer radius.
            var ringLanes = graph.StreetLanes.Where(l => l.Priority == TrafficLaneGraph.RingPriority && Vector3.Distance(l.Start, centre) < ring.OuterRadius).ToList();
            Assert.NotEmpty(ringLanes);
            foreach (var lane in graph.Lanes)
            {
                // Samples the lanes of the whole graph every half metre, connectors included,
                // since a turn cutting across the island would show only between a connector's
                // ends.
                for (float s = 0; s <= lane.Length; s += 0.5f)
                {
                    var p = lane.PointAt(s);
                    float r = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z));
                    Assert.True(r > ring.IslandRadius + 1f, $"{lane} passes {r:0.0} m from the centre of the roundabout at {ring.Node}");
                }
            }
        }
    }

    // A route east along x for 100 m that turns 90 degrees (left to -z, or right to +z) round a 12 m corner.
    private static BusGame.Offroad.OffroadRoute TurningRoute(bool left)
    {
        var points = new List<Vector3> { Vector3.Zero, new(100, 0, 0) };
        float side = left ? -1 : 1;
        // Eight steps of a sixteenth of pi make the quarter circle, ending at (112, 0, side * 12)
        // for a = pi / 2. It starts at 1 because the point for a = 0 is already in the list.
        for (int i = 1; i <= 8; i++)
        {
            float a = i * MathF.PI / 16;
            points.Add(new Vector3(100 + (12 * MathF.Sin(a)), 0, side * 12 * (1 - MathF.Cos(a))));
        }

        points.Add(new Vector3(112, 0, side * 80));
        var distances = new float[points.Count];
        // Distances are running totals of the straight pieces between points. Each of the eight
        // arc pieces is about 2.35 m, so the bend ends near 118.8 m along the route.
        for (int i = 1; i < points.Count; i++)
        {
            distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }

        return new BusGame.Offroad.OffroadRoute { Points = points.ToArray(), Distances = distances };
    }

    /// <summary>
    /// The bus is 20 m before the bend, which starts 100 m along the route. Both cars are put at x
    /// = 130, so only their direction sets the cases apart: 300 - 170 for the oncoming lane and
    /// -100 + 230 for the other.
    /// </summary>
    [Theory]
    [InlineData(true, "oncoming", 80f, true)]
    [InlineData(true, "none", 80f, false)]
    [InlineData(true, "same way", 80f, false)]
    [InlineData(false, "oncoming", 80f, false)]
    public void Turning_left_the_bus_waits_for_the_oncoming_stream_and_only_for_it(bool left, string car, float busAt, bool waits)
    {
        TrafficLane oncoming = null!, sameWay = null!;
        using var f = TrafficFixture.Start(_ =>
        {
            var graph = new TrafficLaneGraph();
            oncoming = graph.AddLane(new[] { new Vector3(300, 0, -3.5f), new Vector3(-100, 0, -3.5f) }, 50 / 3.6f);
            sameWay = graph.AddLane(new[] { new Vector3(-100, 0, -7f), new Vector3(300, 0, -7f) }, 50 / 3.6f);
            return graph;
        }, bus: new Vector3(0, 0, 40));
        if (car == "oncoming")
        {
            f.Traffic.Put(oncoming, 170, 10);
        }
        else if (car == "same way")
        {
            f.Traffic.Put(sameWay, 230, 10);
        }

        f.Host.Step();
        var route = TurningRoute(left);
        // The bus's place is handed over as a distance along the route. The bus object itself
        // stands aside at z = 40 and does not matter for it.
        Assert.Equal(waits, f.Traffic.OncomingBeforeLeftTurn(route, busAt, 25f, 45f, out float turnAt));
        if (waits)
        {
            Assert.InRange(turnAt, 15f, 25f);
        }
    }
    [Theory]
    [InlineData(true, true, 4f, true)]
    [InlineData(false, false, 4f, false)]
    [InlineData(true, true, -10f, false)]
    public void A_car_ahead_in_the_next_lane_whose_way_joins_the_route_is_followed_not_overtaken(bool routeTurnsLeft, bool carTurnsIn, float carAhead, bool follows)
    {
        // The bus's route turns left (or right) round 12 m from its lane; beside it, in the lane on its left, a car
        // either turns left into the street the route turns into or goes straight on.
        TrafficLane beside = null!, turning = null!, straight = null!;
        using var f = TrafficFixture.Start(_ =>
        {
            var graph = new TrafficLaneGraph();
            beside = graph.AddLane(new[] { new Vector3(-100, 0, -3.4f), new Vector3(92, 0, -3.4f) }, 50 / 3.6f);
            var arc = new List<Vector3>();
            // The quarter bend runs from (92, -3.4) to (112, -20) in plan, and the lane then
            // follows x = 112, the line the route takes after its own left turn. This is where the
            // two ways join.
            for (int i = 0; i <= 8; i++)
            {
                float a = i * MathF.PI / 16;
                arc.Add(new Vector3(92 + (20 * MathF.Sin(a)), 0, -3.4f - (16.6f * (1 - MathF.Cos(a)))));
            }

            arc.Add(new Vector3(112, 0, -80));
            turning = graph.AddLane(arc.ToArray(), 30 / 3.6f);
            straight = graph.AddLane(new[] { new Vector3(92, 0, -3.4f), new Vector3(300, 0, -3.4f) }, 50 / 3.6f);
            // Linked by hand in both directions, without connectors, so that the car can be given
            // either lane as its next one.
            foreach (var next in new[] { turning, straight })
            {
                beside.Next.Add(next);
                next.Previous.Add(beside);
            }

            return graph;
        }, bus: new Vector3(0, 0, 40));
        const float busAt = 80f;
        // The lane starts at x = -100, so adding 100 turns a route position into a lane distance.
        // 100 + 80 + 4 = 184 puts the car at x = 84, 4 m ahead of the bus; with -10 it is at x =
        // 70, behind it.
        f.Traffic.Put(beside, 100f + busAt + carAhead, 4, carTurnsIn ? turning : straight);
        f.Host.Step();
        Assert.Equal(follows, f.Traffic.CarAheadOnRoute(TurningRoute(routeTurnsLeft), busAt, 40f, out float gap, out _));
        if (follows)
        {
            // The gap may not exceed the 4 m between the two positions, nor be negative although
            // the vehicles overlap lengthwise.
            Assert.InRange(gap, 0f, carAhead);
        }
    }
}
