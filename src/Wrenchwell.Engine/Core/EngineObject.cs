namespace Wrenchwell.Engine;

/// <summary>Common base of scene objects and their components: naming, destruction and copying.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool destroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the end of that frame.</summary>
    public bool destroyRequested { get; internal set; }

    public abstract string name { get; set; }

    /// <summary>Destroys the object (or component) at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyRequested)
        {
            return;
        }

        obj.destroyRequested = true;
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null)
        {
            return;
        }

        if (delay <= 0f)
        {
            Destroy(obj);
            return;
        }

        Runtime.Current.Scheduler.After(delay, false, () => Destroy(obj));
    }

    /// <summary>Deep copy of a template object with its children and components.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        GameObject copy = ObjectCloner.Clone(original, parent, false, position, rotation);
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        GameObject copy = ObjectCloner.Clone(original.gameObject, parent, false);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"Copy of '{original.name}' lost its {typeof(T).Name}.");
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        GameObject go = target is Component c ? c.gameObject : (GameObject)target;
        Runtime.Current.Scenes.MakePersistent(go.transform.root.gameObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : Component => Runtime.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : Component => Runtime.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => name;
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.destroyed;
}
