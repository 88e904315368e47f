using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Rewards;

/// <summary>
/// The rewards file beside the save ("rewards.json" in the save folder): one JSON object with a part for each reward
/// that keeps a record ("daily", "goals"). Each part is read on its own, so a damaged part never costs another; a write
/// replaces one part and copies every other one as it stands in the file, through the durable write a crash cannot tear.
/// </summary>
internal static class RewardsFile
{
    public const string FileName = "rewards.json";

    /// <summary>Longest file read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>
    /// The part named <paramref name="part"/> (a copy, independent of the file), or null when the file is missing, has
    /// no such part, or cannot be read as a JSON object; only the last sets <paramref name="damaged"/> and is logged,
    /// naming <paramref name="afresh"/> (what starts over).
    /// </summary>
    public static JsonElement? ReadPart(string folder, string part, string afresh, out bool damaged)
    {
        string path = PathIn(folder);
        damaged = true;
        try
        {
            if (!RegularFile.TryReadAllBytes(path, MaxFileBytes, out byte[]? bytes, out string? problem))
            {
                if (problem is not null || RegularFile.IsLink(path))
                {
                    Debug.LogWarning($"{OutsideText.Escape(path)} cannot be read ({problem ?? "it is a symbolic link"}); {afresh}.");
                    return null;
                }

                damaged = false;
                return null;
            }

            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"{OutsideText.Escape(path)} does not hold a JSON object; {afresh}.");
                return null;
            }

            damaged = false;
            return doc.RootElement.TryGetProperty(part, out JsonElement value) ? value.Clone() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"{OutsideText.Escape(path)} cannot be read ({OutsideText.Escape(e.Message)}); {afresh}.");
            return null;
        }
    }

    /// <summary>
    /// Replaces the part <paramref name="part"/> with what <paramref name="write"/> writes (one JSON value) and keeps
    /// every other part of the file as it is; false (and a log line) when the disk refused.
    /// </summary>
    public static bool WritePart(string folder, string part, Action<Utf8JsonWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        string path = PathIn(folder);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (JsonProperty other in OtherParts(path, part))
            {
                other.WriteTo(json);
            }

            json.WritePropertyName(part);
            write(json);
            json.WriteEndObject();
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not create {OutsideText.Escape(folder)} ({OutsideText.Escape(e.Message)}).");
            return false;
        }

        return Core.Persistence.SafeFileStore.WriteDocument(path, buffer.ToArray());
    }

    /// <summary>The parts of the file other than <paramref name="part"/>; none when the file cannot be read as an object.</summary>
    private static List<JsonProperty> OtherParts(string path, string part)
    {
        var parts = new List<JsonProperty>();
        try
        {
            if (RegularFile.TryReadAllBytes(path, MaxFileBytes, out byte[]? bytes, out _))
            {
                using JsonDocument doc = JsonDocument.Parse(bytes);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    foreach (JsonProperty p in doc.RootElement.Clone().EnumerateObject())
                    {
                        if (p.Name != part && parts.TrueForAll(q => q.Name != p.Name))
                        {
                            parts.Add(p);
                        }
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Nothing of it can be kept; the part written stands alone.
        }

        return parts;
    }
}
