namespace Wrenchwell.Boot;

/// <summary>Choices a host makes when it installs the game into a runtime.</summary>
public sealed class GameBootOptions
{
    /// <summary>Folder holding the designer tables; null is the Content folder next to the program.</summary>
    public string? ContentFolder { get; init; }
}
