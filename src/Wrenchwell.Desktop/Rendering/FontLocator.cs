namespace Wrenchwell.Desktop.Rendering;

/// <summary>The font files chosen for the interface: a regular face and, when the family has one, a bold face.</summary>
internal sealed record FontChoice(string Regular, string? Bold, string Source);

/// <summary>
/// Finds a TrueType font: the one named by a setting when it exists, otherwise the font shipped with the game, and
/// only when that is missing the first family of a preference list found in the usual font folders. Only plain .ttf/.otf files are taken, since collections
/// (.ttc) cannot be loaded by the graphics library.
/// </summary>
internal static class FontLocator
{
    public const string FontVariable = "WRENCHWELL_FONT";

    /// <summary>Families in order of preference: (regular file, bold file), matched case-insensitively.</summary>
    public static readonly IReadOnlyList<(string Regular, string Bold)> Families = new[]
    {
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("segoeui.ttf", "segoeuib.ttf"),
        ("Helvetica.ttf", "Helvetica-Bold.ttf"),
        ("Arial.ttf", "Arial Bold.ttf"),
        ("arial.ttf", "arialbd.ttf"),
    };

    private const int MaxDepth = 6;

    /// <summary>The game's own font, copied next to the program at build time (Inter, SIL Open Font License 1.1).</summary>
    public const string ShippedRegular = "Inter-Regular.ttf";

    public const string ShippedBold = "Inter-Bold.ttf";

    /// <summary>The folder the shipped font is in: fonts/ next to the program.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>The shipped font in <paramref name="folder"/> when its regular face is there as a regular file; otherwise null.</summary>
    public static FontChoice? Shipped(string folder)
    {
        string regular = Path.Combine(folder, ShippedRegular);
        string bold = Path.Combine(folder, ShippedBold);
        if (!IsRegularFile(regular))
        {
            return null;
        }

        return new FontChoice(regular, IsRegularFile(bold) ? bold : null, "shipped");
    }

    private static bool IsRegularFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null && info.Length > 0;
    }

    /// <summary>The folders fonts usually live in on Linux, Windows and macOS (missing ones are skipped).</summary>
    public static IReadOnlyList<string> SystemFolders()
    {
        var list = new List<string>();
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string winFonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (winFonts.Length > 0)
        {
            list.Add(winFonts);
        }

        list.Add(@"C:\Windows\Fonts");
        list.Add("/usr/share/fonts");
        list.Add("/usr/local/share/fonts");
        if (home.Length > 0)
        {
            list.Add(Path.Combine(home, ".local", "share", "fonts"));
            list.Add(Path.Combine(home, ".fonts"));
            list.Add(Path.Combine(home, "Library", "Fonts"));
        }

        list.Add("/Library/Fonts");
        list.Add("/System/Library/Fonts");
        return list;
    }

    /// <summary>
    /// Chooses a font. <paramref name="setting"/> (from --font or the environment) wins when the file exists;
    /// <paramref name="problem"/> then says why a named font was not used. Next comes the shipped font in
    /// <paramref name="shippedFolder"/>, and only without it a system font from <paramref name="folders"/>.
    /// </summary>
    public static FontChoice? Find(string? setting, string shippedFolder, IEnumerable<string> folders, out string? problem)
    {
        problem = null;
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (File.Exists(setting) && IsLoadable(setting))
            {
                return new FontChoice(setting, null, "setting");
            }

            problem = File.Exists(setting)
                ? $"Font '{setting}' is not a .ttf or .otf file; looking for a system font instead."
                : $"Font '{setting}' does not exist; looking for a system font instead.";
        }

        if (Shipped(shippedFolder) is FontChoice shipped)
        {
            return shipped;
        }

        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string folder in folders)
        {
            Collect(folder, 0, byName);
        }

        foreach ((string regular, string bold) in Families)
        {
            if (byName.TryGetValue(regular, out string? regularPath))
            {
                byName.TryGetValue(bold, out string? boldPath);
                return new FontChoice(regularPath, boldPath, "system");
            }
        }

        return null;
    }

    private static bool IsLoadable(string path)
    {
        string ext = Path.GetExtension(path);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase);
    }

    private static void Collect(string folder, int depth, Dictionary<string, string> byName)
    {
        if (depth > MaxDepth || !Directory.Exists(folder))
        {
            return;
        }

        try
        {
            foreach (string file in Directory.EnumerateFiles(folder))
            {
                if (IsLoadable(file))
                {
                    byName.TryAdd(Path.GetFileName(file), file);
                }
            }

            foreach (string sub in Directory.EnumerateDirectories(folder))
            {
                Collect(sub, depth + 1, byName);
            }
        }
        catch (IOException)
        {
            // An unreadable folder only means fewer fonts to choose from.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
