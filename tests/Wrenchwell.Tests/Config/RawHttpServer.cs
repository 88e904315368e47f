/*
 * Accepts loopback connections in a background loop and handles each in its own task. Serve reads
 * the request head, counts the request and hands its first line and the stream to the behaviour
 * delegate, then closes the connection. Dispose ends the loop and cuts off connections that a
 * behaviour has left hanging. The client list is shared between these tasks under a lock, and the
 * request count through atomic operations.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wrenchwell.Tests.Config;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the configuration tests, written on raw sockets so it can also misbehave:
/// each connection's request head is read, then the behaviour given writes whatever it likes (or nothing).
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose, so servers can run side by side; read the real number from
    /// Port.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, Stream, Task> _behaviour;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keeps each accepted connection so Dispose can break one whose behaviour never returns.
    /// </summary>
    private readonly List<TcpClient> _clients = new();
    private int _requests;

    public RawHttpServer(Func<string, Stream, Task> behaviour)
    {
        _behaviour = behaviour;
        // Started before the constructor returns, so Port is known and clients can connect at
        // once.
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Host => "http://127.0.0.1:" + Port;

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>A well-behaved server answering every request with <paramref name="status"/> and <paramref name="body"/>.</summary>
    public static RawHttpServer Answering(string body, int status = 200) =>
        new((_, stream) => WriteResponse(stream, status, Encoding.UTF8.GetBytes(body)));

    /// <summary>
    /// A contentLength other than the body's makes the head lie: 100 with a 10-byte body looks like
    /// a broken transfer. Each extra header must end in \r\n, since the blank line follows
    /// directly.
    /// </summary>
    public static async Task WriteResponse(Stream stream, int status, byte[] body, string extraHeaders = "", long? contentLength = null)
    {
        string head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Status")}\r\nContent-Type: application/json\r\nContent-Length: {contentLength ?? body.Length}\r\nConnection: close\r\n{extraHeaders}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public void Dispose()
    {
        // Cancelling first tells Serve to leave closing to this method. Disposing the clients then
        // makes pending reads and writes fail, and Serve swallows those exceptions.
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
        {
            foreach (TcpClient client in _clients)
            {
                client.Dispose();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (_clients)
            {
                _clients.Add(client);
            }

            // Not awaited, so a stalled connection does not hold up the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            // Reads one byte at a time so that nothing after the blank line is taken from the
            // stream. A client that closes early also ends the loop, and the behaviour still runs
            // with what arrived.
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1)
            {
                head.Append((char)one[0]);
            }

            // Counted before the behaviour runs, so a request that gets no answer still counts.
            Interlocked.Increment(ref _requests);
            string firstLine = head.ToString().Split("\r\n")[0];
            await _behaviour(firstLine, stream);
            if (!_stop.IsCancellationRequested)
            {
                client.Close();
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }
}
