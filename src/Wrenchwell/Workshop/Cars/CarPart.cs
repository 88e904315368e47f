using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// One part of a car: where the template had it (so it can be put back exactly), and the walking routes a
/// worker takes to reach it and to leave it.
/// </summary>
public sealed class CarPart
{
    /// <summary>Recorded world position of the part on the car in its bay.</summary>
    public Vector3 position;

    /// <summary>The part's own object inside the car.</summary>
    public GameObject actualObject = null!;

    /// <summary>A worker's approach route to this part.</summary>
    public List<Transform> pathTo = new();

    /// <summary>A worker's exit route after placing it.</summary>
    public List<Transform> pathFrom = new();

    /// <summary>The part's parent inside the car.</summary>
    public GameObject originalParent = null!;

    /// <summary>The part's rotation relative to its parent.</summary>
    public Quaternion originalRotation = Quaternion.Identity;

    /// <summary>The part's scale relative to its parent.</summary>
    public Vector3 originalScale = Vector3.One;

    /// <summary>How often the part has been put on its car; the bookkeeping checks it ends at exactly one.</summary>
    public int timesPlaced;

    /// <summary>Records the part as the template placed it and hides it.</summary>
    public void InitPart(GameObject go)
    {
        position = go.transform.position;
        actualObject = go;
        originalParent = go.transform.parent?.gameObject ?? go;
        originalRotation = go.transform.localRotation;
        originalScale = go.transform.localScale;
        go.SetActive(false);
    }

    /// <summary>Hides the part back in its place on its car, not yet placed, for the car's next trip through a bay.</summary>
    public void Restore()
    {
        Transform t = actualObject.transform;
        if (!ReferenceEquals(originalParent, actualObject) && !ReferenceEquals(t.parent, originalParent.transform))
        {
            t.SetParent(originalParent.transform, true);
        }

        t.position = position;
        t.localRotation = originalRotation;
        t.localScale = originalScale;
        timesPlaced = 0;
        actualObject.SetActive(false);
    }

    /// <summary>Puts the part back exactly where the template had it, whatever carried or moved it before.</summary>
    public void PutPart()
    {
        Transform t = actualObject.transform;
        if (!ReferenceEquals(originalParent, actualObject))
        {
            t.SetParent(originalParent.transform, true);
        }

        t.position = position;
        t.localRotation = originalRotation;
        t.localScale = originalScale;
        timesPlaced++;
    }
}
