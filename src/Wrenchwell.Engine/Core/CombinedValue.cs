namespace Wrenchwell.Engine;

/// <summary>How the factors of a <see cref="CombinedValue"/>'s sources make its value.</summary>
public enum CombineRule
{
    /// <summary>The factors multiplied: two doublings give four, and the end of either takes only its own doubling away.</summary>
    Product,

    /// <summary>The largest factor: the fastest source present sets the value; when it ends the next largest takes over.</summary>
    Largest,
}

/// <summary>
/// A value several sources combine. Each source has a name and puts in one factor; the value is recomputed from
/// the sources still present whenever one is set or removed, and <see cref="Changed"/> is raised when it moves.
/// With no source the value is <see cref="neutral"/>. A source may be tied to a condition: it is dropped at the
/// first recompute after the condition stops holding.
/// </summary>
/// <remarks>
/// A source is set again by its name, so an owner that starts twice still counts once. Nothing but a source
/// changes the value: callers that want another value add their own named source and remove it when they end.
/// </remarks>
public sealed class CombinedValue
{
    private readonly List<Source> _sources = new();

    public CombinedValue(string name, CombineRule rule, double neutral = 1.0)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        CheckFactor(neutral, nameof(neutral));
        this.name = name;
        this.rule = rule;
        this.neutral = neutral;
        value = neutral;
    }

    /// <summary>What the value is, for logs and the interface map.</summary>
    public string name { get; }

    public CombineRule rule { get; }

    /// <summary>The value while no source is present.</summary>
    public double neutral { get; }

    /// <summary>The value the present sources make.</summary>
    public double value { get; private set; }

    /// <summary>Raised after the value moved, with this object.</summary>
    public event Action<CombinedValue>? Changed;

    /// <summary>The names of the present sources, in the order they were first set.</summary>
    public IEnumerable<string> sourceNames
    {
        get
        {
            foreach (Source s in _sources)
            {
                yield return s.name;
            }
        }
    }

    /// <summary>Adds <paramref name="source"/> with <paramref name="factor"/>, or gives a present one its new factor.</summary>
    public void Set(string source, double factor) => Put(source, factor, null);

    /// <summary>As <see cref="Set"/>, and the source ends by itself at the first recompute after <paramref name="lastsWhile"/> turns false.</summary>
    public void SetWhile(string source, double factor, Func<bool> lastsWhile)
    {
        ArgumentNullException.ThrowIfNull(lastsWhile);
        Put(source, factor, lastsWhile);
    }

    /// <summary>Removes <paramref name="source"/>; false if it was not present.</summary>
    public bool Remove(string source)
    {
        int i = IndexOf(source);
        if (i < 0)
        {
            return false;
        }

        _sources.RemoveAt(i);
        Recompute();
        return true;
    }

    public bool Has(string source) => IndexOf(source) >= 0;

    /// <summary>The factor <paramref name="source"/> puts in, or null when it is not present.</summary>
    public double? FactorOf(string source)
    {
        int i = IndexOf(source);
        return i < 0 ? null : _sources[i].factor;
    }

    /// <summary>Drops the sources whose condition has stopped holding and recomputes.</summary>
    public void Refresh() => Recompute();

    private void Put(string source, double factor, Func<bool>? lastsWhile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(source);
        CheckFactor(factor, nameof(factor));
        int i = IndexOf(source);
        if (i < 0)
        {
            _sources.Add(new Source(source, factor, lastsWhile));
        }
        else
        {
            _sources[i] = new Source(source, factor, lastsWhile);
        }

        Recompute();
    }

    private void Recompute()
    {
        _sources.RemoveAll(static s => s.lastsWhile is { } holds && !holds());

        double result = neutral;
        for (int i = 0; i < _sources.Count; i++)
        {
            double f = _sources[i].factor;
            result = rule switch
            {
                CombineRule.Product => i == 0 ? f : result * f,
                _ => i == 0 ? f : Math.Max(result, f),
            };
        }

        if (result == value)
        {
            return;
        }

        value = result;
        Changed?.Invoke(this);
    }

    private int IndexOf(string source)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            if (string.Equals(_sources[i].name, source, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static void CheckFactor(double factor, string parameter)
    {
        if (double.IsNaN(factor) || double.IsInfinity(factor) || factor < 0)
        {
            throw new ArgumentOutOfRangeException(parameter, factor, "A factor is a finite number of 0 or more.");
        }
    }

    public override string ToString() => $"{name} {value} ({string.Join(", ", sourceNames)})";

    private readonly record struct Source(string name, double factor, Func<bool>? lastsWhile);
}
