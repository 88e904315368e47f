namespace Wrenchwell.Engine;

/// <summary>Routes touches to interface elements before the world sees them.</summary>
public sealed class InterfaceSystem
{
    private readonly Runtime _runtime;

    internal InterfaceSystem(Runtime runtime) => _runtime = runtime;

    internal void ProcessInput()
    {
    }

    internal void Forget(GameObject go)
    {
    }
}
