/*
 * Listens on a loopback port from construction until Dispose. The accept loop hands each
 * connection to its own Serve task, which reads one request head, counts it, passes the path and
 * stream to the handler and closes the connection. Handlers can run at the same time, so state
 * they share needs its own protection.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Device;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 that answers each request with a scripted handler, then closes.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, Stream, CancellationToken, Task> respond;

    public LocalHttpServer(Func<string, Stream, CancellationToken, Task> respond)
    {
        this.respond = respond;
        listener.Start();
        // Port 0 lets the system pick a free port, so the number is known only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    /// <summary>
    /// A field rather than a property because Interlocked.Increment needs a reference to it. It
    /// rises before the handler runs, so a request whose handler fails still counts.
    /// </summary>
    public int Requests;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Without a declared length, the client learns the body's end from the connection closing.
    /// Extra headers must each end in \r\n, as the next header or the blank line is appended
    /// directly.
    /// </summary>
    public static async Task Send(Stream stream, string status, byte[] body, string contentType = "text/plain; charset=utf-8", bool declareLength = true, string extraHeaders = "")
    {
        var head = $"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nConnection: close\r\n{extraHeaders}";
        if (declareLength)
            head += $"Content-Length: {body.Length}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\n"));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public static Task SendText(Stream stream, string status, string text) => Send(stream, status, Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancelling or stopping the listener makes the pending accept throw, which ends
                // the loop.
                return;
            }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream);
                Interlocked.Increment(ref Requests);
                await respond(path, stream, stop.Token);
            }
            catch (Exception)
            {
                // The client gave up (timeout, size cap): nothing to do.
            }
        }
    }

    /// <summary>
    /// Reads byte by byte up to the blank line, so a request body stays in the stream for the
    /// handler. "GET /a?x=1 HTTP/1.1" yields "/a?x=1"; a connection closed before sending anything
    /// yields "/".
    /// </summary>
    private static async Task<string> ReadRequestPath(Stream stream)
    {
        var seen = new StringBuilder();
        var one = new byte[1];
        while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0)
                break;
            seen.Append((char)one[0]);
        }
        var requestLine = seen.ToString().Split("\r\n")[0];
        return requestLine.Split(' ').ElementAtOrDefault(1) ?? "/";
    }
}
