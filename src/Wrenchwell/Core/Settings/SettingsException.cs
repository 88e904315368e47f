namespace Wrenchwell.Core;

/// <summary>
/// The designer tables cannot be loaded: a file is missing, is not valid JSON, or breaks a table rule. The message
/// holds every problem found, one a line, each naming the file (relative to the Content folder's parent, e.g.
/// "Content/locations/paris.json"), the row or key, what is wrong and what is expected.
/// </summary>
public class SettingsException : Exception
{
    public SettingsException()
    {
    }

    public SettingsException(string message)
        : base(message)
    {
    }

    public SettingsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public SettingsException(IReadOnlyList<ContentProblem> problems)
        : base(string.Join('\n', problems))
    {
        Problems = problems;
    }

    /// <summary>The problems, one by one (empty when the exception was made from a message alone).</summary>
    public IReadOnlyList<ContentProblem> Problems { get; } = [];
}
