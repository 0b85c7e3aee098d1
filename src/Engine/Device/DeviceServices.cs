using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using Engine.Storage;

namespace Engine.Device;

/// <summary>Network reachability, system language, screen sleep, quitting, and HTTP GET of text.</summary>
public sealed class DeviceServices : IDisposable
{
    /// <summary>The sleep-timeout value that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    private readonly Runtime runtime;
    private readonly Lazy<HttpClient> http;
    private string? language;

    internal DeviceServices(Runtime runtime)
    {
        this.runtime = runtime;
        http = new Lazy<HttpClient>(CreateClient);
    }

    /// <summary>False when offline; otherwise whether some network interface other than loopback is up with a usable address.</summary>
    public bool IsNetworkReachable => !runtime.Options.Offline && HasUsableInterface();

    /// <summary>The system language as one of <see cref="SystemLanguages.Names"/>: the override when given, else the current UI culture.</summary>
    public string SystemLanguage => language ??= ResolveLanguage();

    /// <summary>Seconds of inactivity before the screen dims; <see cref="NeverSleep"/> keeps it on.</summary>
    public int SleepTimeout
    {
        get => runtime.Screen.SleepTimeout;
        set => runtime.Screen.SleepTimeout = value;
    }

    /// <summary>How long an HTTP GET may take from sending to the last byte of the body.</summary>
    public TimeSpan HttpTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest response body an HTTP GET accepts, in bytes.</summary>
    public long HttpMaxResponseBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Raises the quit moment on every live component at the end of this frame, then ends the loop.</summary>
    public void Quit() => runtime.RequestQuit();

    /// <summary>
    /// GETs <paramref name="url"/> (http or https) and returns the body as text, decoded strictly by the response's
    /// charset (UTF-8 when it names none, or one .NET does not support). Fails with <see cref="HttpGetException"/>
    /// and nothing else, whatever the server answers (a redirect to a file: address, bytes that are not text);
    /// cancelling through <paramref name="cancel"/> gives <see cref="OperationCanceledException"/>.
    /// </summary>
    public async Task<string> HttpGetAsync(string url, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new HttpGetException(url, HttpGetFailure.InvalidUrl, "only absolute http and https addresses can be fetched");
        if (runtime.Options.Offline)
            throw new HttpGetException(url, HttpGetFailure.Offline, "the game runs offline");
        var limit = HttpMaxResponseBytes;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(HttpTimeout);
        try
        {
            using var response = await http.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpGetException(url, HttpGetFailure.Status, $"{(int)response.StatusCode} {response.ReasonPhrase}", response.StatusCode);
            if (response.Content.Headers.ContentLength > limit)
                throw TooLarge(url, limit);
            var body = await ReadCapped(response.Content, limit, timeout.Token).ConfigureAwait(false) ?? throw TooLarge(url, limit);
            return Decode(body, response.Content.Headers.ContentType?.CharSet);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException ex)
        {
            throw new HttpGetException(url, HttpGetFailure.Timeout, $"no complete answer within {HttpTimeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s", inner: ex);
        }
        catch (HttpRequestException ex)
        {
            throw new HttpGetException(url, HttpGetFailure.Network, ex.Message, inner: ex);
        }
        catch (InvalidDataException ex)
        {
            throw new HttpGetException(url, HttpGetFailure.NotText, $"the answer is not text: {ex.Message}", inner: ex);
        }
        catch (Exception ex) when (ex is not HttpGetException)
        {
            // The handler has more ways to fail than it documents: a redirect to file:// is a UriFormatException,
            // an unsupported answer a NotSupportedException. Every one is a failed GET to the caller.
            throw new HttpGetException(url, HttpGetFailure.Network, ex.Message, inner: ex);
        }
    }

    public void Dispose()
    {
        if (http.IsValueCreated)
            http.Value.Dispose();
    }

    private static HttpGetException TooLarge(string url, long limit) =>
        new(url, HttpGetFailure.TooLarge, $"the response is larger than {limit} bytes");

    /// <summary>The whole body, or null when it runs past <paramref name="limit"/>.</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, long limit, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > limit)
                return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>The body decoded strictly (a byte-order mark decides first); <see cref="InvalidDataException"/> when it is not text.</summary>
    private static string Decode(byte[] body, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (body.AsSpan().StartsWith(Encoding.UTF8.Preamble))
            return StoredText.Decode(body);
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException)
            {
                // An unknown or unsupported charset (utf-7): UTF-8 is the best guess for text on the web, and
                // strict decoding refuses the body if the guess is wrong.
            }
        }
        return StoredText.Decode(body, encoding);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        // The per-request timeout is ours (HttpTimeout) so that it can change after the first request.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private bool HasUsableInterface()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                    continue;
                foreach (var address in nic.GetIPProperties().UnicastAddresses)
                {
                    var ip = address.Address;
                    if (IPAddress.IsLoopback(ip))
                        continue;
                    if (ip.AddressFamily == AddressFamily.InterNetworkV6 && ip.IsIPv6LinkLocal)
                        continue;
                    return true;
                }
            }
        }
        catch (NetworkInformationException ex)
        {
            runtime.Log.Warning($"Cannot read the network interfaces: {ex.Message}");
        }
        return false;
    }

    private string ResolveLanguage()
    {
        var wanted = runtime.Options.Language;
        if (string.IsNullOrWhiteSpace(wanted))
            return SystemLanguages.FromCulture(CultureInfo.CurrentUICulture);
        var named = SystemLanguages.FindName(wanted.Trim());
        if (named is not null)
            return named;
        var byCode = SystemLanguages.FromCultureName(wanted.Trim());
        if (byCode != SystemLanguages.Unknown)
            return byCode;
        runtime.Log.Warning($"Unknown language '{wanted}'; the system language is Unknown. Known names: {string.Join(", ", SystemLanguages.Names)}");
        return SystemLanguages.Unknown;
    }
}
