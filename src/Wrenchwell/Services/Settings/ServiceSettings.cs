using System.Text.Json;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// Addresses and codes of the service screens, as settings: the support e-mail address, the store page the rating
/// prompt opens, the privacy-policy page, and the developers' panel code. They are read from
/// <c>Content/services.json</c> next to the program, then from the environment (<see cref="SupportAddressVariable"/>
/// and the others), each value checked for its shape; a value of the wrong shape is ignored with a log line.
/// </summary>
public static class ServiceSettings
{
    public const string FileName = "services.json";
    public const string SupportAddressVariable = "WRENCHWELL_SUPPORT_ADDRESS";
    public const string StorePageVariable = "WRENCHWELL_STORE_PAGE";
    public const string PrivacyPolicyVariable = "WRENCHWELL_PRIVACY_PAGE";
    public const string DeveloperCodeVariable = "WRENCHWELL_DEV_CODE";

    static ServiceSettings()
    {
        Runtime.RegisterStaticReset(Reload);
        Reload();
    }

    /// <summary>Where contact e-mails go; empty hides the contact button.</summary>
    public static string supportAddress { get; set; } = string.Empty;

    /// <summary>The game's store page (https); empty hides the rating prompt's store button.</summary>
    public static string storePage { get; set; } = string.Empty;

    /// <summary>The privacy-policy page (https).</summary>
    public static string privacyPolicyPage { get; set; } = string.Empty;

    /// <summary>The six digits that open the developers' panel; empty: the keypad never opens it.</summary>
    public static string developerCode { get; set; } = string.Empty;

    /// <summary>
    /// The remote configuration's host as the file gives it (empty: none). The configuration's own option and
    /// environment variable win over it; its shape is checked where it is used.
    /// </summary>
    public static string configHost { get; set; } = string.Empty;

    /// <summary>Reads the file beside the program and the environment again.</summary>
    public static void Reload() => Load(Path.Combine(AppContext.BaseDirectory, "Content", FileName));

    /// <summary>Reads <paramref name="file"/> (when it exists), then the environment.</summary>
    public static void Load(string file)
    {
        supportAddress = storePage = privacyPolicyPage = developerCode = configHost = string.Empty;
        try
        {
            var info = new FileInfo(file);
            if (info.Exists && info.Length < 16 * 1024)
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(file));
                JsonElement root = doc.RootElement;
                supportAddress = Pick(Text(root, "supportAddress"), supportAddress, IsEmailAddress, "supportAddress in " + FileName);
                storePage = Pick(Text(root, "storePage"), storePage, IsWebAddress, "storePage in " + FileName);
                privacyPolicyPage = Pick(Text(root, "privacyPolicyPage"), privacyPolicyPage, IsWebAddress, "privacyPolicyPage in " + FileName);
                developerCode = Pick(Text(root, "developerCode"), developerCode, IsDeveloperCode, "developerCode in " + FileName);
                configHost = Text(root, "configHost")?.Trim() ?? string.Empty;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Debug.LogWarning($"{file} cannot be read ({e.Message}); the service links stay unset.");
        }

        supportAddress = Pick(Environment.GetEnvironmentVariable(SupportAddressVariable), supportAddress, IsEmailAddress, SupportAddressVariable);
        storePage = Pick(Environment.GetEnvironmentVariable(StorePageVariable), storePage, IsWebAddress, StorePageVariable);
        privacyPolicyPage = Pick(Environment.GetEnvironmentVariable(PrivacyPolicyVariable), privacyPolicyPage, IsWebAddress, PrivacyPolicyVariable);
        developerCode = Pick(Environment.GetEnvironmentVariable(DeveloperCodeVariable), developerCode, IsDeveloperCode, DeveloperCodeVariable);
    }

    /// <summary>A plain address: one '@', no spaces and none of the characters that would change a mailto URL.</summary>
    public static bool IsEmailAddress(string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length > 254)
        {
            return false;
        }

        int at = value.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != value.LastIndexOf('@') || at == value.Length - 1 || !value[(at + 1)..].Contains('.', StringComparison.Ordinal))
        {
            return false;
        }

        foreach (char c in value)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '@' or '.' or '-' or '_' or '+'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>An https address with a host: a plain http link could be read or changed on its way to the player.</summary>
    public static bool IsWebAddress(string? value) =>
        !string.IsNullOrEmpty(value) && value.Length <= 2048
        && Uri.TryCreate(value, UriKind.Absolute, out Uri? uri)
        && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0 && uri.UserInfo.Length == 0;

    public static bool IsDeveloperCode(string? value) => value is { Length: 6 } && value.All(char.IsAsciiDigit);

    private static string? Text(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;

    private static string Pick(string? value, string fallback, Func<string, bool> isValid, string source)
    {
        if (string.IsNullOrEmpty(value))
        {
            return fallback;
        }

        if (isValid(value))
        {
            return value;
        }

        // The value stays out of the log: a code typed into the wrong variable is still a code.
        Debug.LogWarning($"{source} does not have the expected shape ({value.Length} characters); it is ignored.");
        return fallback;
    }
}
