using System.Globalization;
using System.Net;
using System.Text;

namespace Wrenchwell.Config;

/// <summary>
/// A configuration server for designers: plain HTTP on 127.0.0.1 only, serving one document at
/// "/json/Wrenchwell_Live.json". The file is read again whenever it has changed (its problems are printed when it
/// is), and every request is logged with its answer.
/// </summary>
public sealed class ConfigServer : IDisposable
{
    public const int DefaultPort = 8787;

    /// <summary>Most of a request's body that is read (and dropped) so the answer can go out.</summary>
    private const long MaxBodyBytes = 1 << 20;

    private readonly string _file;
    private readonly TextWriter _log;
    private readonly HttpListener _listener = new();
    private readonly object _gate = new();
    private byte[]? _body;
    private DateTime _stamp;
    /// <summary>
    /// Length of the file when _body was read, or a negative marker that no real file can match: -1
    /// before the first look, -2 missing and already reported, -3 present but unreadable.
    /// </summary>
    private long _length = -1;

    public ConfigServer(string file, int port, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(log);
        _file = Path.GetFullPath(file);
        _log = log;
        BaseAddress = new Uri(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/"));
        _listener.Prefixes.Add(BaseAddress.ToString());
    }

    public Uri BaseAddress { get; }

    /// <summary>Starts listening; throws <see cref="HttpListenerException"/> when the port is taken.</summary>
    public void Start()
    {
        _listener.Start();
        // Called for its effect on the cache and the log; the bytes are not needed yet.
        Current();
    }

    /// <summary>Answers requests until <paramref name="stop"/> is cancelled.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        using CancellationTokenRegistration registration = stop.Register(_listener.Stop);
        var answering = new List<Task>();
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                break;
            }

            answering.RemoveAll(t => t.IsCompleted);
            answering.Add(Task.Run(() => Answer(context), CancellationToken.None));
        }

        // Requests already taken are answered (or logged as failed) before the server says it has stopped.
        await Task.WhenAll(answering).ConfigureAwait(false);
    }

    public void Dispose() => ((IDisposable)_listener).Dispose();

    private void Answer(HttpListenerContext context)
    {
        HttpListenerRequest request = context.Request;
        HttpListenerResponse response = context.Response;
        int status;
        byte[] body;
        string path = request.Url?.AbsolutePath ?? string.Empty;
        if (request.HttpMethod is not ("GET" or "HEAD"))
        {
            (status, body) = (405, Encoding.UTF8.GetBytes("Only GET is served.\n"));
        }
        else if (path != ConfigSource.DocumentPath)
        {
            (status, body) = (404, Encoding.UTF8.GetBytes("Not found: the document is at " + ConfigSource.DocumentPath + "\n"));
        }
        else if (Current() is byte[] document)
        {
            (status, body) = (200, document);
            response.ContentType = "application/json; charset=utf-8";
        }
        else
        {
            (status, body) = (404, Encoding.UTF8.GetBytes("The document " + _file + " cannot be read.\n"));
        }

        // The line is written before the answer goes out, so a client that has its answer finds the request logged,
        // and a client that breaks off mid-answer is logged all the same.
        Write(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss} {request.RemoteEndPoint} {ConfigValues.Shorten(request.HttpMethod)} {ConfigValues.Shorten(path)} -> {status} ({body.Length} bytes)"));
        try
        {
            if (request.HasEntityBody)
            {
                // Nothing here takes a body; it is read so the connection is ready for the client's next request.
                Drain(request.InputStream);
            }

            response.StatusCode = status;
            response.Headers["Cache-Control"] = "no-store";
            response.ContentLength64 = body.Length;
            // Every answer but HEAD's carries the body its length announces (a refusal too: it says why).
            if (request.HttpMethod != "HEAD")
            {
                response.OutputStream.Write(body);
            }

            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away; nothing to tell it.
            Write(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss} {request.RemoteEndPoint} the answer could not be sent: {ConfigValues.Shorten(e.Message)}"));
        }
    }

    /// <summary>Reads and drops a request's body, up to <see cref="MaxBodyBytes"/>.</summary>
    private static void Drain(Stream body)
    {
        byte[] scrap = new byte[8192];
        long total = 0;
        int read;
        while (total < MaxBodyBytes && (read = body.Read(scrap)) > 0)
        {
            total += read;
        }
    }

    /// <summary>The document's bytes, read again when the file has changed; null when it cannot be read.</summary>
    private byte[]? Current()
    {
        lock (_gate)
        {
            var info = new FileInfo(_file);
            if (!info.Exists)
            {
                if (_length != -2)
                {
                    Write($"{_file} does not exist (yet); requests get 404 until it does.");
                }

                _length = -2;
                _body = null;
                return null;
            }

            if (_body is not null && info.LastWriteTimeUtc == _stamp && info.Length == _length)
            {
                return _body;
            }

            string? text = ConfigCache.TryRead(_file, out string? why);
            if (text is null)
            {
                Write($"{_file}: {why}");
                _body = null;
                // Replaces a -2, so a file that disappears again is reported again. With _body
                // null, the next request retries the read.
                _length = -3;
                return null;
            }

            bool first = _length == -1;
            _body = Encoding.UTF8.GetBytes(text);
            // Time and length come from info, which was filled before the read: a save made during
            // the read shows up as a change at the next request. The length of _body would not do,
            // as the text was encoded anew.
            _stamp = info.LastWriteTimeUtc;
            _length = info.Length;
            Write((first ? "Serving " : "Reloaded ") + _file);
            // The check only feeds the log; a document with errors is served all the same.
            ConfigDocument check = ConfigDocument.Read(text, CultureInfo.CurrentCulture);
            foreach (ConfigProblem problem in check.Problems)
            {
                Write("  " + problem);
            }

            if (!check.IsAccepted)
            {
                Write("  The game will refuse this document and keep the values it has.");
            }

            return _body;
        }
    }

    private void Write(string line)
    {
        lock (_log)
        {
            _log.WriteLine(Wrenchwell.Engine.OutsideText.Escape(line));
            _log.Flush();
        }
    }
}
