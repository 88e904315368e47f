/*
 * Turns a recorded session file into a pass-or-fail answer. Run parses the arguments, reads the
 * tape and its header, and lets Refusal compare the build, tables and configuration with those of
 * this program before a ReplayPlayer is made. The player then runs to its end, either frame by
 * frame here or inside windowPlayer, and Report reads the results off that same player. JSON goes
 * to stdout, while errors and usage go to stderr, so a script can parse stdout on its own.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Wrenchwell.Commands;
using Wrenchwell.Core;

using Wrenchwell.Engine;

namespace Wrenchwell.Replays;

/// <summary>
/// <c>wrenchwell replay FILE</c>: plays a session recording headless on virtual time with its recorded frame lengths
/// and prints what it came to as JSON.
/// </summary>
public static class ReplayCommand
{
    /// <summary>
    /// The exit codes listed here are a contract with scripts; a change to what Run or Report
    /// returns has to be repeated in this text.
    /// </summary>
    public const string Usage =
        """
        Usage: wrenchwell replay FILE [--window [--speed 1|4|max]]

        Plays a session recording (replays/*.wwreplay in the data folder) again from the save, preferences and
        seed it started with, frame by frame with its recorded input, and prints JSON: frames, gameSeconds,
        coins, diamonds, level, locationLevels, saveIdentical (the run's last save equals the session's, byte
        for byte) and firstDivergingFrame.
        With --window the play is shown in the game window (1x, 4x or as fast as it draws; Escape stops).

        Exit codes: 0 the replay is exact; 1 the run differs from the recording (firstDivergingFrame says from
        which frame on) or its last save differs; 2 the recording is from another build, other tables or
        configuration, or cannot be read.
        """;

    /// <summary>Plays a recording in a window (the desktop program sets it); null when there is no window.</summary>
    public static Func<ReplayPlayer, float, TextWriter, int>? windowPlayer { get; set; }

    /// <summary>
    /// Checks go from cheap to costly: arguments, file, header, Refusal, window, and only then the
    /// play itself. Each failing check returns at once, so nothing is written to stdout unless
    /// Report is reached.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        string? file = null;
        bool window = false;
        float speed = 1f;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--window")
            {
                window = true;
            }
            else if (a == "--speed" && i + 1 < args.Count)
            {
                // The increment consumes the value so that the loop does not take it for the file.
                // Zero stands for "max" and -1 marks a bad value: "4" gives 4, while "2" gives -1
                // and ends in a usage error.
                string s = args[++i];
                speed = s == "max" ? 0f : s == "1" ? 1f : s == "4" ? 4f : -1f;
                if (speed < 0f)
                {
                    return UsageError(stderr, $"--speed takes 1, 4 or max, not {OutsideText.Escape(s)}.");
                }
            }
            else if (a.StartsWith('-') || file is not null)
            {
                // Also reached by a second file name and by "--speed" as the last argument, since
                // that has no value to take.
                return UsageError(stderr, $"Unknown option {OutsideText.Escape(a)}.");
            }
            else
            {
                file = a;
            }
        }

        if (file is null)
        {
            return UsageError(stderr, "replay needs the recording's FILE.");
        }

        // The read is capped at TapeFormat.MaxBytes. A failure without a problem text is reported
        // as a missing file.
        if (!RegularFile.TryReadAllBytes(file, TapeFormat.MaxBytes, out byte[]? tape, out string? problem))
        {
            stderr.WriteLine($"error: {OutsideText.Escape(file)} cannot be read: {OutsideText.Escape(problem ?? "there is no such file")}.");
            return ExitCode.Usage;
        }

        TapeHeader header;
        try
        {
            header = TapeFormat.ReadHeader(tape, out _);
        }
        catch (InvalidDataException e)
        {
            stderr.WriteLine($"error: {OutsideText.Escape(file)} is not a recording this program can play: {e.Message}.");
            return ExitCode.Usage;
        }

        // Must come before the player is built: with another build or other data the run could
        // diverge for reasons that say nothing about the recording.
        if (Refusal(header) is string refused)
        {
            stderr.WriteLine($"error: {OutsideText.Escape(file)} cannot be replayed exactly: {refused}.");
            return ExitCode.Usage;
        }

        if (window && windowPlayer is null)
        {
            return UsageError(stderr, "--window needs the game program (wrenchwell), not a headless tool.");
        }

        try
        {
            using var player = new ReplayPlayer(tape, drawn: window);
            if (window)
            {
                // A code other than Ok from the window is returned as it is, without JSON; only
                // after Ok does Report decide the final exit code.
                return windowPlayer!(player, speed, stderr) is int code and not ExitCode.Ok ? code : Report(player, stdout);
            }

            // The body is empty because Next does the work and keeps the outcome in the player,
            // where Report finds it.
            while (player.Next())
            {
            }

            return Report(player, stdout);
        }
        catch (InvalidDataException e)
        {
            // A header can be readable while the data behind it is not, so bad data met during
            // play gets the same exit code as an unreadable file.
            stderr.WriteLine($"error: {OutsideText.Escape(file)} is damaged: {e.Message}.");
            return ExitCode.Usage;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Any other exception except running out of memory becomes one error line and the exit
            // code of a diverging run, but without JSON.
            stderr.WriteLine($"error: the replay of {OutsideText.Escape(file)} failed: {OutsideText.Escape(e.Message)}");
            return ExitCode.Failed;
        }
    }

    /// <summary>Why a recording cannot be played exactly by this program, or null.</summary>
    public static string? Refusal(TapeHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        // The whole version text has to match, source revision included, so two builds that share
        // a version number can still refuse each other's recordings.
        if (header.Version != ReplayFacts.Version)
        {
            return $"it was made by version {OutsideText.Escape(header.Version)}, this is {ReplayFacts.Version}";
        }

        string content = SettingsLoader.DefaultContentDirectory;
        if (!header.TablesHash.AsSpan().SequenceEqual(ReplayFacts.TablesHash(content)))
        {
            return "it was played with other designer tables";
        }

        // The cached download comes from the recording, not from this machine's data folder,
        // because the replay starts from the recorded files. Without such an entry the bytes are
        // null and only the built-in configuration counts in the hash.
        byte[]? cached = header.Files.FirstOrDefault(f => f.Name == Config.ConfigCache.FileName).Bytes;
        if (!header.ConfigurationHash.AsSpan().SequenceEqual(ReplayFacts.ConfigurationHash(content, cached)))
        {
            return "it was played with another configuration";
        }

        return null;
    }

    /// <summary>
    /// Expects a player that has finished; it reads the end state and does not advance the play.
    /// </summary>
    private static int Report(ReplayPlayer player, TextWriter stdout)
    {
        (ulong coins, ulong diamonds, int level, int[] levels) = player.Wallet();
        var buffer = new MemoryStream();
        // The inner scope matters: disposing the writer flushes its last bytes into the buffer,
        // which is read only afterwards.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", player.frames);
            // Rounded to milliseconds, so 12.34567 is printed as 12.346.
            w.WriteNumber("gameSeconds", Math.Round(player.runtime.Clock.time, 3));
            w.WriteNumber("coins", coins);
            w.WriteNumber("diamonds", diamonds);
            w.WriteNumber("level", level);
            w.WriteStartArray("locationLevels");
            foreach (int l in levels)
            {
                w.WriteNumberValue(l);
            }

            w.WriteEndArray();
            w.WriteBoolean("complete", player.complete);
            if (player.saveIdentical is bool same)
            {
                w.WriteBoolean("saveIdentical", same);
            }
            else
            {
                w.WriteNull("saveIdentical");
            }

            if (player.divergedAt is long frame)
            {
                w.WriteNumber("firstDivergingFrame", frame);
            }
            else
            {
                w.WriteNull("firstDivergingFrame");
            }

            w.WriteBoolean("configurationDownloaded", player.header.ConfigurationDownloaded);
            w.WriteEndObject();
        }

        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        // Only an explicit false fails the run. A null saveIdentical, meaning there is no verdict
        // on the save, still gives Ok if no frame diverged.
        return player.divergedAt is not null || player.saveIdentical == false ? ExitCode.Failed : ExitCode.Ok;
    }

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine(message);
        stderr.WriteLine();
        stderr.WriteLine(Usage);
        return ExitCode.Usage;
    }
}
