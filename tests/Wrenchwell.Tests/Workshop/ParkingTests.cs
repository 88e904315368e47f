/*
 * Checks how finished cars reach the parking lot and how customers then come by bus to take them
 * away. Each test builds a floor with Lot, puts cars on it, and moves virtual time forward until a
 * counter, queue or position shows the expected step. Cars arrive either through ParkCar, which
 * steers them to a spot, or through Parked, which fills the queues directly. The headquarters
 * looks for parked cars each time its timer completes 90 seconds, so tests set the timer to 89.9
 * to bring that check 0.1 seconds away.
 */
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

public sealed class ParkingTests
{
    /// <summary>
    /// Sets the location before activating the floor, then runs one frame so that tests begin on a
    /// running floor. The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (FloorWorld World, Floor Floor) Lot()
    {
        var world = new FloorWorld();
        Floor floor = world.BuildFloor(slotCount: 1);
        world.SetLocation(coins: 0);
        floor.Activate();
        world.Host.Frame();
        return (world, floor);
    }

    /// <summary>
    /// The car has two parts and is set up with empty lists, since these tests drive it without
    /// building it. The position is given before SetupCar.
    /// </summary>
    private static Car NewCar(Vector3 at)
    {
        Car car = EngineObject.Instantiate(FloorWorld.CarTemplate(FloorWorld.Parts(2))).GetComponent<Car>()!;
        car.transform.position = at;
        car.SetupCar(new List<Transform>(), new List<Transform>(), null);
        return car;
    }

    [Fact]
    public void A_car_steers_along_the_aisle_then_into_its_spot_and_is_reported()
    {
        (FloorWorld world, Floor floor) = Lot();
        using FloorWorld _ = world;
        ParkingLot lot = floor.Lot!;
        Car car = NewCar(new Vector3(80f, 0f, 30f));
        double start = world.Now;

        lot.ParkCar(car);
        // The lot holds the car as soon as it is sent, while the headquarters hears of it only
        // once it stands in its spot.
        Assert.Single(lot.carsQueue);
        Assert.Empty(floor.HeadQuarters!.parkingQueue);

        // 30 units to (80, 0, 0), then 10 units to the spot, at 20 units per second.
        world.Host.Seconds(1.5f);
        Assert.InRange(Vector3.Distance(new Vector3(80f, 0f, 0f), car.transform.position), 0f, 1e-3f);
        world.RunUntil(() => floor.HeadQuarters.parkingQueue.Count == 1, 1f, "the report");
        // The whole path is 30 + 10 = 40 units, which takes 2.0 seconds at 20 units per second.
        Assert.Equal(2.0, world.Now - start, 0.03);
        Assert.Equal(new Vector3(90f, 0f, 0f), car.transform.position);
        // The last leg runs along X, so the car must end up facing that way.
        Assert.Equal(1f, car.transform.forward.X, 3);
    }

    [Fact]
    public void Spots_are_used_in_turn_a_held_spot_is_passed_over_and_a_full_lot_sends_the_car_on()
    {
        (FloorWorld world, Floor floor) = Lot();
        using FloorWorld _ = world;
        ParkingLot lot = floor.Lot!;
        int spots = lot.parkingSpots.Count;
        var cars = new List<Car>();
        // The bound is inclusive, which makes one car more than there are spots.
        for (int i = 0; i <= spots; i++)
        {
            cars.Add(NewCar(new Vector3(80f, 0f, 30f)));
            cars[i].stats = floor.Stats;
            lot.ParkCar(cars[i]);
        }

        // The first spot takes 2 seconds to reach; the extra second has to cover the spots further
        // along.
        world.Host.Seconds(3f);

        // Every car that found a spot has one of its own; the one too many is on its way off the floor.
        for (int i = 0; i < spots; i++)
        {
            Assert.Equal(lot.parkingSpots[i].position, cars[i].transform.position);
        }

        Assert.Equal(spots, lot.carsQueue.Count);
        Assert.Equal(spots, floor.HeadQuarters!.parkingQueue.Count);
        // The car without a spot counts as parked and as sold, although it enters neither queue.
        // That is why the total is spots + 1 here and one sale exists before any customer has
        // come.
        Assert.Equal(spots + 1, floor.Stats.carsParked);
        Assert.Equal(1, floor.Stats.carsSold);
        Assert.DoesNotContain(cars[spots].gameObject, lot.carsQueue);
        world.RunUntil(() => !cars[spots].IsAlive(), 20f, "the car that found no spot to leave");

        // A customer takes the oldest car; once it has backed out its spot is the next one taken, and no other.
        floor.HeadQuarters.timer = 89.9f;
        // The surplus car already made the count 1, so 2 means the first sale to a customer.
        world.RunUntil(() => floor.Stats.carsSold == 2, 30f, "the first sale");
        // The spot is free only after the sold car has gone. Parking the next car earlier would
        // find the lot still full.
        world.RunUntil(() => !cars[0].IsAlive(), 20f, "the sold car to leave");
        Car next = NewCar(new Vector3(80f, 0f, 30f));
        lot.ParkCar(next);
        world.Host.Seconds(3f);
        Assert.Equal(lot.parkingSpots[0].position, next.transform.position);
    }

    /// <summary>A parked car as the lot would hold it, without the steering.</summary>
    private static GameObject Parked(Floor floor, int spot)
    {
        // Skips ParkCar, so no spot is claimed and two cars may be given the same spot. The car
        // goes into the lot's queue before the headquarters is told about it.
        Car car = NewCar(floor.Lot!.parkingSpots[spot].position);
        car.stats = floor.Stats;
        floor.Lot.carsQueue.Enqueue(car.gameObject);
        floor.HeadQuarters!.CarParked(floor.Lot);
        return car.gameObject;
    }

    [Fact]
    public void A_car_parked_one_second_after_a_check_waits_for_the_next_check()
    {
        (FloorWorld world, Floor floor) = Lot();
        using FloorWorld _ = world;
        HeadQuarters hq = floor.HeadQuarters!;
        // The timer is also below 1 just after the start, so the clock condition makes this wait
        // for the wrap at about 90 seconds.
        world.RunUntil(() => hq.timer < 1f && world.Now > 80, 100f, "the first check");
        double firstCheck = world.Now;
        Assert.Equal(0, floor.Stats.customerBuses);

        world.Host.Seconds(1f);
        Parked(floor, 0);
        world.RunUntil(() => floor.Stats.customerBuses == 1, 100f, "the bus");

        // The car came 1 second after the check and so waits 89 seconds more. A timer restarted by
        // parking would give 91 here.
        Assert.Equal(90.0, world.Now - firstCheck, 0.05);
    }

    [Fact]
    public void The_bus_releases_a_customer_every_two_seconds_while_cars_wait_then_leaves()
    {
        (FloorWorld world, Floor floor) = Lot();
        using FloorWorld _ = world;
        HeadQuarters hq = floor.HeadQuarters!;
        var cars = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            cars.Add(Parked(floor, i));
        }

        hq.timer = 89.9f;
        world.RunUntil(() => floor.Stats.customerBuses == 1, 1f, "the bus");
        RoadVehicleBehaviour bus = hq.GetComponentsInChildren<RoadVehicleBehaviour>()[0];
        // These two arrive when the bus is already on its way. They must be served too, which
        // shows that the number of customers is not fixed when the bus sets out: 3 + 2 = 5
        // releases.
        cars.Add(Parked(floor, 0));
        cars.Add(Parked(floor, 1));

        var releases = new List<double>();
        // Negative values mean that the moment has not been seen yet.
        double arrived = -1, left = -1;
        world.RunUntil(
            () =>
            {
                // The arrival has to be noted before the releases are looked at, because the first
                // customer gets off in the same frame. In the other order that release would be
                // measured from -1.
                if (arrived < 0 && bus.ReachedEnd)
                {
                    arrived = world.Now;
                }

                if (releases.Count < floor.Stats.customers)
                {
                    releases.Add(world.Now - arrived);
                }

                // ReachedEnd turns false again when the bus is sent on its way out, which marks
                // the departure.
                if (arrived >= 0 && left < 0 && !bus.ReachedEnd)
                {
                    left = world.Now - arrived;
                }

                return left >= 0;
            },
            20f,
            "the bus to leave");

        Assert.Equal(new[] { 0.0, 2.0, 4.0, 6.0, 8.0 }, releases.Select(r => Math.Round(r, 1)));
        // The last customer leaves the bus at 8 seconds, and the bus waits one more interval of 2
        // seconds before it drives off.
        Assert.Equal(10.0, left, 1);
        Assert.Empty(hq.parkingQueue);
        Assert.Empty(floor.Lot!.carsQueue);
    }

    [Fact]
    public void A_check_without_parked_cars_sends_no_bus()
    {
        (FloorWorld world, Floor floor) = Lot();
        using FloorWorld _ = world;

        world.Host.GameSeconds(185f);

        Assert.Equal(0, floor.Stats.customerBuses);
        // Checks fall at 90 and 180 seconds, so after 185 seconds the timer stands near 5. It
        // restarts even when a check finds no cars.
        Assert.InRange(floor.HeadQuarters!.timer, 4f, 6f);
    }

    [Fact]
    public void A_customer_waits_five_seconds_at_the_car_and_the_sale_shows_1000_without_paying()
    {
        (FloorWorld world, Floor floor) = Lot();
        using FloorWorld _ = world;
        HeadQuarters hq = floor.HeadQuarters!;
        GameObject car = Parked(floor, 1);
        ulong coins = world.Location.softCurrency;
        hq.timer = 89.9f;
        world.RunUntil(() => floor.Stats.customers == 1, 5f, "the customer");
        GameObject customer = hq.GetComponentsInChildren<Figure>()[0].gameObject;
        Transform ring = customer.transform.Find("CircleCanvas")!;
        // The ring stays hidden during the walk, so its appearance can serve below as the sign
        // that the customer has reached the car.
        Assert.False(ring.gameObject.activeSelf);

        // The customer walks in, then to P (85, 0, 7), then to F (90, 0, 7) beside the car.
        world.RunUntil(() => ring.gameObject.activeSelf, 10f, "the customer at the car");
        double reached = world.Now;
        Assert.Equal(new Vector3(90f, 0f, 7f), customer.transform.position);
        Image gauge = ring.GetChild(0).GetChild(0).gameObject.GetComponent<Image>()!;
        Assert.InRange(gauge.fillAmount, 0f, 0.01f);
        world.Host.Seconds(2.5f);
        // 2.5 of the 5 seconds have passed, so the gauge is half full.
        Assert.Equal(0.5f, gauge.fillAmount, 1);

        world.RunUntil(() => floor.Stats.carsSold == 1, 3f, "the sale");
        Assert.Equal(5.0, world.Now - reached, 0.05);
        CoinReward label = floor.Lot!.GetComponentsInChildren<CoinReward>()[0];
        Assert.Equal("1000", label.cointTxt!.text);
        // The label shows an amount, but the balance must equal the one noted before the customer
        // came.
        Assert.Equal(coins, world.Location.softCurrency);
        world.Host.Frame();
        Assert.False(customer.activeInHierarchy); // gone home: kept hidden for the next bus
        Assert.False(ring.gameObject.activeSelf);

        // The car rolls back to P, drives the road away and leaves the floor at its end.
        world.RunUntil(() => !car.IsAlive() || !car.activeInHierarchy, 20f, "the car to leave the floor");
        Assert.Equal(1, floor.Stats.carsRemoved);
        Assert.False(label.gameObject.activeInHierarchy);
    }
}
