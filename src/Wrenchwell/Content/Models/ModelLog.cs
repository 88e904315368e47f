using Wrenchwell.Engine;

namespace Wrenchwell.Content.Models;

/// <summary>Warnings about bad model requests; the data-only calls also run without an engine runtime.</summary>
internal static class ModelLog
{
    public static void Warn(string message)
    {
        if (Runtime.HasCurrent)
        {
            Debug.LogWarning(message);
        }
    }
}
