using System.Globalization;
using System.Text;

namespace Wrenchwell.Engine;

/// <summary>Severity of a debug log line.</summary>
public enum LogType
{
    Log,
    Warning,
    Error,
}

/// <summary>
/// Where a runtime's debug log goes: the console (when asked for) and "log.txt" in the data folder, one
/// time-stamped line per message, flushed at once so a crash keeps everything logged before it. The file is
/// rotated to "log.1.txt" when it grows large. Writing never throws: a log that cannot be written is not a
/// reason to stop the game.
/// </summary>
internal sealed class LogSink
{
    public const string FileName = "log.txt";
    public const string RotatedFileName = "log.1.txt";

    /// <summary>What starts every line of a message after its first.</summary>
    public const string ContinuationIndent = "    ";

    // Only one log file is held open in the process; a newer runtime's log takes the handle over, so tests that
    // create many runtimes never pile up open files.
    private static readonly object Gate = new();
    private static LogSink? openSink;

    private readonly string? _path;
    private readonly bool _console;
    private StreamWriter? _writer;
    private long _length;
    private bool _fileBroken;

    public LogSink(string? dataFolder, bool console)
    {
        _path = dataFolder is null ? null : Path.Combine(dataFolder, FileName);
        _console = console;
    }

    /// <summary>Size at which the file is rotated.</summary>
    public long maxFileBytes { get; set; } = 1024 * 1024;

    public string? path => _path;

    public void Write(LogType type, string message)
    {
        string line = Format(type, message);
        lock (Gate)
        {
            if (_console)
            {
                try
                {
                    (type == LogType.Error ? Console.Error : Console.Out).WriteLine(line);
                }
                catch (Exception)
                {
                    // A closed or broken console must not stop the game.
                }
            }

            WriteToFile(line);
        }
    }

    /// <summary>Releases the file; a later line opens it again.</summary>
    public void Close()
    {
        lock (Gate)
        {
            CloseWriter();
        }
    }

    internal static string Format(LogType type, string message)
    {
        string level = type switch
        {
            LogType.Warning => "warning",
            LogType.Error => "error",
            _ => "info",
        };
        // Texts from outside reach messages: no part of one may look like a line of its own or drive a terminal.
        return DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + level + "] " + OutsideText.EscapeLines(message, ContinuationIndent);
    }

    private void WriteToFile(string line)
    {
        if (_path is null || _fileBroken)
        {
            return;
        }

        try
        {
            long bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (_writer is null)
            {
                Open();
            }

            if (_length > 0 && _length + bytes > maxFileBytes)
            {
                CloseWriter();
                File.Move(_path, Path.Combine(Path.GetDirectoryName(_path)!, RotatedFileName), overwrite: true);
                Open();
            }

            _writer!.Write(line);
            _writer.Write('\n');
            _length += bytes;
        }
        catch (Exception e)
        {
            _fileBroken = true;
            CloseWriter();
            try
            {
                Console.Error.WriteLine(Format(LogType.Error, $"Debug log: cannot write '{_path}' ({e.Message}); logging to the console only."));
            }
            catch (Exception)
            {
                // Nowhere left to report it.
            }
        }
    }

    private void Open()
    {
        if (openSink is not null && openSink != this)
        {
            openSink.CloseWriter();
        }

        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);

        // A named pipe in the log's place would block the open until something reads it, and a link would send the
        // log outside the folder: either is moved aside first.
        FileStream stream = RegularFile.OpenForAppend(_path!, FileShare.ReadWrite | FileShare.Delete, out string? special);
        if (special is not null)
        {
            Console.Error.WriteLine(Format(LogType.Warning, "Debug log: " + special + "."));
        }

        _length = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        openSink = this;
    }

    private void CloseWriter()
    {
        if (_writer is null)
        {
            return;
        }

        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
        }

        _writer = null;
        if (openSink == this)
        {
            openSink = null;
        }
    }
}
