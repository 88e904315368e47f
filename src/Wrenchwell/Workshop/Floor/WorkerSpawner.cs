using System.Collections;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// Brings new workers to the floor: queues one entry per requested worker and drives a worker bus in; at the
/// drop-off the workers leave the bus one per second and walk into their slots.
/// </summary>
public sealed class WorkerSpawner : Component
{
    /// <summary>Seconds between two workers leaving the bus.</summary>
    public const float ReleaseIntervalSeconds = 1f;

    private static readonly WaitForSeconds WaitRelease = new(ReleaseIntervalSeconds);

    /// <summary>Road of the bus to the drop-off; the bus starts at the first waypoint.</summary>
    public List<Transform> transportPath = new();

    /// <summary>Marker whose children are the road of the empty bus off the floor.</summary>
    public Transform? transportPathAway;

    /// <summary>The worker bus: a road vehicle tagged "Bus".</summary>
    public GameObject? workerTransportTemplate;

    public GameObject? workerTemplate;

    /// <summary>One entry per worker still to deliver, in request order.</summary>
    public List<GarageSlot> garageSlotQueue = new();

    /// <summary>True from the bus's departure until the queue is found empty at the drop-off.</summary>
    public bool busEnRoute;

    /// <summary>The floor's bookkeeping; optional.</summary>
    public FloorStats? stats;

    /// <summary>Queues <paramref name="amount"/> workers for <paramref name="garageSlot"/>; a bus on its way serves them too.</summary>
    public void SpawnWorkers(GarageSlot garageSlot, int amount)
    {
        for (int i = 0; i < amount; i++)
        {
            garageSlotQueue.Add(garageSlot);
        }

        if (!busEnRoute && amount > 0)
        {
            busEnRoute = true;
            StartCoroutine(BusRoutine());
        }
    }

    private IEnumerator BusRoutine()
    {
        busEnRoute = true;
        if (workerTransportTemplate is null)
        {
            Debug.LogError($"WorkerSpawner '{name}' has no bus template.");
            busEnRoute = false;
            yield break;
        }

        GameObject bus = Instantiate(workerTransportTemplate, transform);
        if (transportPath.Count > 0)
        {
            bus.transform.position = transportPath[0].position;
        }

        if (stats is not null)
        {
            stats.workerBuses++;
        }

        RoadVehicleBehaviour vehicle = bus.GetComponent<RoadVehicleBehaviour>()
            ?? throw new InvalidOperationException("The worker bus template has no road vehicle.");
        var arrived = new WaitUntil(() => vehicle.ReachedEnd);

        EventManager.Trigger(EventKind.CUSTOMER_BUS_STARTED);
        vehicle.SendThroughWaypoints(transportPath);
        yield return arrived;
        EventManager.Trigger(EventKind.CUSTOMER_BUS_SPAWNING);

        while (garageSlotQueue.Count > 0)
        {
            if (workerTemplate is not null)
            {
                GameObject go = Instantiate(workerTemplate, transform);
                Worker? worker = go.GetComponent<Worker>();
                if (worker is not null)
                {
                    garageSlotQueue[0].AddWorker(worker);
                }
            }

            garageSlotQueue.RemoveAt(0);
            yield return WaitRelease;
        }

        busEnRoute = false;
        if (transportPathAway is not null)
        {
            vehicle.SendThroughWaypoints(transportPathAway);
            yield return arrived;
        }

        Destroy(bus);
    }

}
