namespace Wrenchwell.Core;

/// <summary>
/// A designer table is missing, is not valid JSON, or breaks a table rule. The message names the
/// file (relative to the Content folder's parent, e.g. "Content/locations/paris.json"), the row and
/// the problem.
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
}
