using Wrenchwell.Engine;

namespace Wrenchwell.Rewards;

/// <summary>A component that looks again at what it shows every few real seconds, and whenever it is asked to.</summary>
public abstract class Rechecked : Component
{
    private double _nextCheck;

    /// <summary>Real seconds between two looks.</summary>
    protected abstract float recheckSeconds { get; }

    /// <summary>Looks now; the next look by itself comes <see cref="recheckSeconds"/> later.</summary>
    public void Check()
    {
        _nextCheck = Time.unscaledTimeAsDouble + recheckSeconds;
        Look();
    }

    protected override void Update()
    {
        if (Time.unscaledTimeAsDouble >= _nextCheck)
        {
            Check();
        }
    }

    /// <summary>One look.</summary>
    protected abstract void Look();
}
