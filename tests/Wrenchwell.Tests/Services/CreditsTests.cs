using System.Xml.Linq;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Services;

/// <summary>The credits name what the players' build is made of, and the notices file holds each one.</summary>
public sealed class CreditsTests
{
    private static string Root()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Wrenchwell.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }

        return dir ?? throw new DirectoryNotFoundException("the repository's root is not above the tests");
    }

    /// <summary>A package added to the engine, the game or the program is a library the players get: it must be credited.</summary>
    [Fact]
    public void Every_package_of_the_players_build_is_credited()
    {
        string[] projects = ["src/Wrenchwell.Engine/Wrenchwell.Engine.csproj", "src/Wrenchwell/Wrenchwell.csproj", "src/Wrenchwell.Desktop/Wrenchwell.Desktop.csproj"];
        IEnumerable<string> packages = projects
            .SelectMany(p => XDocument.Load(Path.Combine(Root(), p)).Descendants("PackageReference"))
            .Select(r => (string)r.Attribute("Include")!);

        Assert.All(packages, package => Assert.Contains(Credits.Entries, c => c.Name == package));
    }

    [Fact]
    public void The_notices_beside_the_program_name_every_credit_and_its_licence()
    {
        string notices = File.ReadAllText(Path.Combine(Root(), Credits.NoticesFile));

        Assert.All(Credits.Entries.Skip(1), c => Assert.Contains(c.Name, notices, StringComparison.Ordinal));
        Assert.Contains("== MIT licence ==", notices, StringComparison.Ordinal);
        Assert.Contains("== zlib licence ==", notices, StringComparison.Ordinal);
        Assert.DoesNotContain(Credits.Entries, c => string.IsNullOrWhiteSpace(c.Licence) || string.IsNullOrWhiteSpace(c.Holder));
    }
}
