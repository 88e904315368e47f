namespace Wrenchwell.Services;

/// <summary>One thing the game is built on, as the credits list it.</summary>
/// <param name="Name">What it is called.</param>
/// <param name="Holder">Whose it is (the copyright holder).</param>
/// <param name="Licence">Its licence, by its short name.</param>
public readonly record struct Credit(string Name, string Holder, string Licence);

/// <summary>
/// The libraries and fonts the players' build uses, with their licences: the credits panel shows these, and
/// THIRD-PARTY-NOTICES beside the program holds the licence texts. A library added to the game is added here.
/// </summary>
public static class Credits
{
    public static readonly IReadOnlyList<Credit> Entries =
    [
        new("Wrenchwell", "Wrenchwell developers", "MIT"),
        new(".NET", ".NET Foundation and Contributors", "MIT"),
        new("Raylib-cs", "ChrisDill", "zlib"),
        new("raylib", "Ramon Santamaria", "zlib"),
        new("GLFW", "Marcus Geelnard, Camilla Löwy", "zlib"),
        new("miniaudio", "David Reid", "MIT-0 or public domain"),
        new("stb", "Sean Barrett", "MIT or public domain"),
        new("Inter typeface", "The Inter Project Authors", "SIL Open Font License 1.1"),
        new("DejaVu fonts", "Bitstream, Tavmjong Bah", "Bitstream Vera"),
    ];

    /// <summary>The file beside the program with every licence's text.</summary>
    public const string NoticesFile = "THIRD-PARTY-NOTICES";
}
