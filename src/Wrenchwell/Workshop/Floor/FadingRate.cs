namespace Wrenchwell.Workshop;

/// <summary>
/// An amount per second over about the last <c>window</c> seconds: each sample's amount and seconds are added
/// with the older ones fading away, so the quotient follows a change within a window or so.
/// </summary>
public struct FadingRate
{
    private readonly float _window;
    private double _amount;
    private double _seconds;

    public FadingRate(float window) => _window = window;

    /// <summary>Seconds the samples cover, the older ones faded.</summary>
    public readonly double seconds => _seconds;

    /// <summary>Adds <paramref name="amount"/> earned over <paramref name="dt"/> seconds; nothing for a step that is not positive.</summary>
    public void Add(double amount, float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        double fade = Math.Exp(-dt / _window);
        _amount = (_amount * fade) + amount;
        _seconds = (_seconds * fade) + dt;
    }

    /// <summary>The amount per second, or null until the samples cover <paramref name="atLeastSeconds"/>.</summary>
    public readonly double? Rate(double atLeastSeconds) => _seconds > 0 && _seconds >= atLeastSeconds ? _amount / _seconds : null;
}
