using System.Globalization;
using System.Net;
using System.Text;

namespace Wrenchwell.Config;

/// <summary>The outcome of one download: the document's text, or why there is none.</summary>
public sealed record ConfigDownloadResult(string? Text, string? Error)
{
    public bool Ok => Text is not null;
}

/// <summary>
/// Where the configuration document is fetched from: "/json/Wrenchwell_Live.json" on the configuration host.
/// The host is a name with an optional port ("config.example.com:8443") or a base address ("https://…",
/// "http://127.0.0.1:8787"). HTTPS is required, except to a loopback address, which may use plain HTTP.
/// </summary>
public static class ConfigSource
{
    public const string DocumentPath = "/json/Wrenchwell_Live.json";

    /// <summary>The address of the document on <paramref name="host"/>, or null with the reason it is refused.</summary>
    public static Uri? Resolve(string host, out string? why)
    {
        string text = host.Trim();
        if (!text.Contains("://", StringComparison.Ordinal))
        {
            text = "https://" + text;
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? baseUri) || baseUri.Host.Length == 0)
        {
            why = $"'{ConfigValues.Shorten(host)}' is not a host name or address";
            return null;
        }

        if (baseUri.UserInfo.Length > 0 || baseUri.Query.Length > 0 || baseUri.Fragment.Length > 0 || baseUri.AbsolutePath != "/")
        {
            why = "the configuration host must be a host name with an optional port, without a path, query or user name";
            return null;
        }

        var document = new Uri(baseUri, DocumentPath);
        why = Refusal(document);
        return why is null ? document : null;
    }

    /// <summary>Why the game will not fetch <paramref name="address"/>, or null when it may.</summary>
    public static string? Refusal(Uri address)
    {
        if (address.Scheme == Uri.UriSchemeHttps)
        {
            return null;
        }

        if (address.Scheme == Uri.UriSchemeHttp)
        {
            return address.IsLoopback ? null : $"plain HTTP to {address.Host} is refused: use HTTPS (plain HTTP is allowed only to a loopback address)";
        }

        return $"the scheme '{address.Scheme}' is not HTTPS";
    }
}

/// <summary>
/// Fetches the configuration document off the main loop: a GET without redirects to other hosts, at most
/// <see cref="MaxBytes"/> of strict UTF-8, within a time-out. The task never faults: every failure comes back as
/// a result with the reason, so the routine that polls it from the main loop has nothing to catch.
/// </summary>
public static class ConfigDownloader
{
    /// <summary>Largest document accepted: 1 MiB.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Redirects followed on the same host before giving up.</summary>
    public const int MaxRedirects = 3;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly HttpClient ViaProxy = CreateClient(useProxy: true);

    // Loopback never goes through a proxy a desktop may have set.
    private static readonly HttpClient Direct = CreateClient(useProxy: false);

    /// <summary>Starts fetching <paramref name="address"/>; the task completes within about <paramref name="timeout"/>.</summary>
    public static Task<ConfigDownloadResult> Start(Uri address, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(address);
        return Task.Run(() => FetchAsync(address, timeout));
    }

    private static HttpClient CreateClient(bool useProxy) =>
        new(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseProxy = useProxy,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxResponseHeadersLength = 64,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };

    private static async Task<ConfigDownloadResult> FetchAsync(Uri address, TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        Uri current = address;
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                HttpClient client = current.IsLoopback ? Direct : ViaProxy;
                using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (code is >= 300 and < 400)
                {
                    if (response.Headers.Location is not Uri location)
                    {
                        return Fail($"HTTP {code} from {current} without a new address");
                    }

                    Uri next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (!string.Equals(next.Host, address.Host, StringComparison.OrdinalIgnoreCase) || next.Port != address.Port)
                    {
                        return Fail($"{current} redirects to another host ({next.Host}:{next.Port}); refused");
                    }

                    if (ConfigSource.Refusal(next) is string why)
                    {
                        return Fail($"{current} redirects to {next}: {why}");
                    }

                    if (hop >= MaxRedirects)
                    {
                        return Fail($"more than {MaxRedirects} redirects from {address}");
                    }

                    current = next;
                    continue;
                }

                if (!response.IsSuccessStatusCode)
                {
                    return Fail($"HTTP {code} {response.ReasonPhrase} from {current}");
                }

                if (response.Content.Headers.ContentLength > MaxBytes)
                {
                    return Fail(TooLarge(current));
                }

                Stream body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
                await using (body.ConfigureAwait(false))
                {
                    byte[]? bytes = await ReadCapped(body, deadline.Token).ConfigureAwait(false);
                    return bytes is null ? Fail(TooLarge(current)) : Decode(bytes, current);
                }
            }
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return Fail(string.Create(CultureInfo.InvariantCulture, $"{current} gave no full answer within {timeout.TotalSeconds:0.###} s"));
        }
        catch (HttpRequestException e)
        {
            return Fail($"{current}: {e.Message}");
        }
        catch (IOException e)
        {
            return Fail($"{current}: the answer was cut short ({e.Message})");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail($"{current}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The whole body, or null when it is longer than <see cref="MaxBytes"/>.</summary>
    private static async Task<byte[]?> ReadCapped(Stream body, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            if (buffer.Length + read > MaxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }

    /// <summary>Strict UTF-8, with a leading byte-order mark dropped.</summary>
    public static ConfigDownloadResult Decode(byte[] bytes, Uri from)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            return new ConfigDownloadResult(StrictUtf8.GetString(bytes, start, bytes.Length - start), null);
        }
        catch (DecoderFallbackException)
        {
            return Fail($"{from}: the answer is not UTF-8 text");
        }
    }

    private static string TooLarge(Uri from) => $"{from}: the answer is larger than {MaxBytes / 1024 / 1024} MiB";

    private static ConfigDownloadResult Fail(string error) => new(null, error);
}
