using System.Globalization;
using System.Text;
using System.Text.Json;
using Wrenchwell.Engine;

namespace Wrenchwell.Services.Notifications;

/// <summary>One reminder waiting to be shown: its name with the desktop's scheduler, when it is due (UTC) and its texts.</summary>
public sealed record PendingReminder(string Id, DateTime DueUtc, string Title, string Message);

/// <summary>
/// The pending reminders as a file in the data folder ("notifications.json"), kept on every platform, so the
/// player (<c>wrenchwell notifications list</c>) and the next start can see what was scheduled. A damaged or
/// odd file counts as empty (with a log line) and is replaced at the next change.
/// </summary>
public static class ReminderStore
{
    public const string FileName = "notifications.json";

    /// <summary>More entries than this mean the file is not ours.</summary>
    public const int MaxEntries = 64;

    /// <summary>Longest file read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Longest title or message kept.</summary>
    public const int MaxTextLength = 512;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The pending reminders kept in <paramref name="folder"/>, earliest first; none when there is no sound file.</summary>
    public static List<PendingReminder> Read(string folder, Action<string>? warn = null)
    {
        string path = PathIn(folder);
        var result = new List<PendingReminder>();
        try
        {
            // Opened without waiting and never through a link: a named pipe here must not hold up the game.
            if (!RegularFile.TryReadAllBytes(path, MaxFileBytes, out byte[]? bytes, out string? problem))
            {
                if (problem is not null || RegularFile.IsLink(path))
                {
                    warn?.Invoke($"{path} cannot be read ({problem ?? "it is a symbolic link"}); it is ignored.");
                }

                return result;
            }

            using JsonDocument doc = JsonDocument.Parse(bytes);

            // The file's object, or the bare list `notifications list --json` prints (a list kept that way reads back).
            JsonElement pending = doc.RootElement;
            if (pending.ValueKind == JsonValueKind.Object)
            {
                _ = pending.TryGetProperty("pending", out pending);
            }

            if (pending.ValueKind != JsonValueKind.Array)
            {
                warn?.Invoke($"{path} has no list of pending reminders; it is ignored.");
                return result;
            }

            foreach (JsonElement item in pending.EnumerateArray())
            {
                if (result.Count >= MaxEntries)
                {
                    warn?.Invoke($"{path} lists more than {MaxEntries} reminders; the rest are ignored.");
                    break;
                }

                if (Parse(item) is PendingReminder reminder)
                {
                    result.Add(reminder);
                }
                else
                {
                    warn?.Invoke($"{path} holds a reminder that cannot be read; it is skipped.");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            warn?.Invoke($"{path} cannot be read ({e.Message}); no reminders are counted as pending.");
        }

        result.Sort(static (a, b) => a.DueUtc.CompareTo(b.DueUtc));
        return result;
    }

    /// <summary>Replaces the file with <paramref name="reminders"/>; false (and a warning) when the disk refused.</summary>
    internal static bool Write(string folder, IReadOnlyList<PendingReminder> reminders, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(reminders);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WritePropertyName("pending");
            WriteList(json, reminders);
            json.WriteEndObject();
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"Could not create {folder} ({e.Message}).");
            return false;
        }

        // Written the safe way: a crash mid-write leaves the previous list whole.
        return Core.Persistence.SafeFileStore.WriteDocument(PathIn(folder), buffer.ToArray());
    }

    /// <summary>
    /// Writes <paramref name="reminders"/> as a JSON list, each with its id, its due time in UTC to the second (as the
    /// schedulers take it) and its texts. The one writer of both the file (the list under "pending", an object so the
    /// file can grow beside it) and <c>notifications list --json</c> (the list alone, as a script reads it); <see cref="Read"/>
    /// reads either.
    /// </summary>
    public static void WriteList(Utf8JsonWriter json, IReadOnlyList<PendingReminder> reminders)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(reminders);
        json.WriteStartArray();
        foreach (PendingReminder r in reminders)
        {
            json.WriteStartObject();
            json.WriteString("id", r.Id);
            json.WriteString("due", r.DueUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            json.WriteString("title", r.Title);
            json.WriteString("message", r.Message);
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    /// <summary>The list as a player reads it, one reminder a line; the texts read from the file cannot drive the terminal.</summary>
    public static string Describe(IReadOnlyList<PendingReminder> reminders)
    {
        ArgumentNullException.ThrowIfNull(reminders);
        if (reminders.Count == 0)
        {
            return "No reminders are pending.\n";
        }

        var text = new StringBuilder();
        foreach (PendingReminder r in reminders)
        {
            text.Append(r.DueUtc.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture))
                .Append("  ").Append(r.Id).Append("  ").Append(OutsideText.Escape(r.Title)).Append(": ").Append(OutsideText.Escape(r.Message)).Append('\n');
        }

        return text.ToString();
    }

    private static PendingReminder? Parse(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object
            || !TryText(item, "id", out string id) || !IsSafeId(id)
            || !TryText(item, "title", out string title)
            || !TryText(item, "message", out string message)
            || !TryText(item, "due", out string dueText)
            || !DateTime.TryParse(dueText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime due))
        {
            return null;
        }

        return new PendingReminder(id, DateTime.SpecifyKind(due, DateTimeKind.Utc), title, message);
    }

    private static bool TryText(JsonElement item, string name, out string value)
    {
        value = string.Empty;
        if (!item.TryGetProperty(name, out JsonElement e) || e.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        value = e.GetString() ?? string.Empty;
        return value.Length is > 0 and <= MaxTextLength;
    }

    /// <summary>A reminder's name is our prefix and a number: nothing read from the file can name another task.</summary>
    public static bool IsSafeId(string id)
    {
        if (!id.StartsWith(LocalNotifications.IdPrefix, StringComparison.Ordinal) || id.Length == LocalNotifications.IdPrefix.Length || id.Length > LocalNotifications.IdPrefix.Length + 4)
        {
            return false;
        }

        for (int i = LocalNotifications.IdPrefix.Length; i < id.Length; i++)
        {
            if (!char.IsAsciiDigit(id[i]))
            {
                return false;
            }
        }

        return true;
    }
}
