namespace Wrenchwell.Boot;

/// <summary>Choices a host makes when it installs the game into a runtime.</summary>
public sealed class GameBootOptions
{
    /// <summary>Folder holding the designer tables; null is the Content folder next to the program.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The remote configuration's host; null reads the WRENCHWELL_CONFIG_HOST environment variable.</summary>
    public string? ConfigHost { get; init; }

    /// <summary>Downloads no configuration, whatever host is set (a replay uses the one its recording started with).</summary>
    public bool NoConfigDownload { get; init; }
}
