namespace Wrenchwell.Config;

/// <summary>
/// The current configuration: the text of every tuning key (built-in defaults until a document replaces them)
/// and the A/B tests of the last document that listed any.
/// </summary>
public sealed class parseJSON
{
    public parseJSON()
    {
        foreach (ConfigKey key in ConfigKeys.All)
        {
            Paramethers[key.Name] = key.Default;
        }
    }

    /// <summary>One entry per tuning key.</summary>
    public Dictionary<string, string> Paramethers { get; } = new(StringComparer.Ordinal);

    /// <summary>The tests of the document; null until a document with at least one test has been read.</summary>
    public List<ABTest>? aBTests { get; set; }

    /// <summary>The text stored for <paramref name="key"/>, which must be a tuning key.</summary>
    public string GetValue(string key) => Paramethers[key];

    /// <summary>The tuning keys a document has set; the others hold their built-in defaults.</summary>
    public IReadOnlySet<string> setKeys => _set;

    private readonly HashSet<string> _set = new(StringComparer.Ordinal);

    /// <summary>Whether a document has set <paramref name="key"/>.</summary>
    public bool IsSet(string key) => _set.Contains(key);

    /// <summary>Replaces the value of a tuning key and marks it set; other keys are ignored.</summary>
    public void SetParamether(string key, string value)
    {
        if (Paramethers.ContainsKey(key))
        {
            Paramethers[key] = value;
            _set.Add(key);
        }
    }
}

/// <summary>One cohort of an A/B test: its name, its share of the tested players in percent points, and its own values.</summary>
public sealed class ABTest
{
    public string id { get; set; } = string.Empty;

    public float CohortWeight { get; set; }

    /// <summary>The test's values, in the order they are applied.</summary>
    public OrderedDictionary<string, string> Paramethers { get; } = new(StringComparer.Ordinal);
}
