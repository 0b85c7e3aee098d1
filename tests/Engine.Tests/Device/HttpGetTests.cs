using System.Net;
using System.Text;
using Engine.Device;

namespace Engine.Tests.Device;

public sealed class HttpGetTests : IDisposable
{
    private const string Table = "key\tKorean\tEnglish\nhello\t안녕\tHi";

    private readonly LocalHttpServer server = new(Respond);

    private static async Task Respond(string path, Stream s, CancellationToken stop)
    {
        switch (path)
        {
            case "/export?format=tsv":
                await LocalHttpServer.SendText(s, "200 OK", Table);
                break;
            case "/latin1":
                await LocalHttpServer.Send(s, "200 OK", Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1");
                break;
            case "/bom":
                await LocalHttpServer.Send(s, "200 OK", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("ok")], "text/plain");
                break;
            case "/redirect":
                await LocalHttpServer.Send(s, "302 Found", [], extraHeaders: "Location: /export?format=tsv\r\n");
                break;
            case "/to-file":
                await LocalHttpServer.Send(s, "302 Found", [], extraHeaders: "Location: file:///etc/passwd\r\n");
                break;
            case "/utf7":
                await LocalHttpServer.Send(s, "200 OK", Encoding.ASCII.GetBytes("+ZeVnLIqe-"), "text/plain; charset=utf-7");
                break;
            case "/utf7-latin1":
                await LocalHttpServer.Send(s, "200 OK", Encoding.Latin1.GetBytes("café"), "text/plain; charset=utf-7");
                break;
            case "/not-utf8":
                await LocalHttpServer.Send(s, "200 OK", Encoding.Latin1.GetBytes("key\tKorean\ncafé"), "text/plain; charset=utf-8");
                break;
            case "/unknown-charset":
                await LocalHttpServer.Send(s, "200 OK", Encoding.UTF8.GetBytes("탑"), "text/plain; charset=x-no-such-charset");
                break;
            case "/ascii-high":
                await LocalHttpServer.Send(s, "200 OK", [(byte)'o', (byte)'k', 0xE9], "text/plain; charset=us-ascii");
                break;
            case "/missing":
                await LocalHttpServer.SendText(s, "404 Not Found", "nothing here");
                break;
            case "/broken":
                await LocalHttpServer.SendText(s, "500 Internal Server Error", "oops");
                break;
            case "/exactly-cap":
                await LocalHttpServer.Send(s, "200 OK", new byte[4096]);
                break;
            case "/big-declared":
                await LocalHttpServer.Send(s, "200 OK", new byte[4097]);
                break;
            case "/big-streamed":
                await LocalHttpServer.Send(s, "200 OK", new byte[64 * 1024], declareLength: false);
                break;
            case "/hang":
                await Task.Delay(Timeout.Infinite, stop);
                break;
            case "/slow-body":
                await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nabc"), stop);
                await s.FlushAsync(stop);
                await Task.Delay(Timeout.Infinite, stop);
                break;
        }
    }

    public void Dispose() => server.Dispose();

    private static TestWorld World()
    {
        var w = new TestWorld();
        w.Runtime.Device.HttpMaxResponseBytes = 4096;
        return w;
    }

    [Theory]
    [InlineData("/export?format=tsv", Table)]
    [InlineData("/latin1", "café")]
    [InlineData("/bom", "ok")]
    [InlineData("/redirect", Table)]
    [InlineData("/utf7", "+ZeVnLIqe-")]
    [InlineData("/unknown-charset", "탑")]
    public async Task A_get_returns_the_body_as_text(string path, string expected)
    {
        using var w = World();
        Assert.Equal(expected, await w.Runtime.Device.HttpGetAsync(server.Url(path)));
    }

    [Fact]
    public async Task A_body_of_exactly_the_cap_is_accepted()
    {
        using var w = World();
        Assert.Equal(4096, (await w.Runtime.Device.HttpGetAsync(server.Url("/exactly-cap"))).Length);
    }

    [Theory]
    [InlineData("/missing", HttpGetFailure.Status, "404 Not Found")]
    [InlineData("/broken", HttpGetFailure.Status, "500 Internal Server Error")]
    [InlineData("/big-declared", HttpGetFailure.TooLarge, "the response is larger than 4096 bytes")]
    [InlineData("/big-streamed", HttpGetFailure.TooLarge, "the response is larger than 4096 bytes")]
    [InlineData("/hang", HttpGetFailure.Timeout, "no complete answer within 0.3 s")]
    [InlineData("/slow-body", HttpGetFailure.Timeout, "no complete answer within 0.3 s")]
    [InlineData("/to-file", HttpGetFailure.Network, null)]
    [InlineData("/utf7-latin1", HttpGetFailure.NotText, "the answer is not text: byte 0xE9 at line 1, column 4 is not UTF-8 text")]
    [InlineData("/not-utf8", HttpGetFailure.NotText, "the answer is not text: byte 0xE9 at line 2, column 4 is not UTF-8 text")]
    [InlineData("/ascii-high", HttpGetFailure.NotText, "the answer is not text: byte 3 is not us-ascii text")]
    public async Task Failures_name_the_address_and_the_cause(string path, HttpGetFailure failure, string? message)
    {
        using var w = World();
        // Short only where the timeout is the point, so that a busy machine cannot turn other cases into timeouts.
        if (failure == HttpGetFailure.Timeout)
            w.Runtime.Device.HttpTimeout = TimeSpan.FromMilliseconds(300);
        var ex = await Assert.ThrowsAsync<HttpGetException>(() => w.Runtime.Device.HttpGetAsync(server.Url(path)));
        Assert.Equal(failure, ex.Failure);
        // A redirect to file: is refused by the handler in words of its own; the type and the address are what count.
        Assert.StartsWith($"HTTP GET {server.Url(path)} failed: {message}", ex.Message);
        if (failure == HttpGetFailure.Status)
            Assert.Equal((HttpStatusCode)int.Parse(message![..3]), ex.StatusCode);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/relative/path")]
    [InlineData("not a url")]
    public async Task Only_http_and_https_addresses_are_fetched(string url)
    {
        using var w = World();
        var ex = await Assert.ThrowsAsync<HttpGetException>(() => w.Runtime.Device.HttpGetAsync(url));
        Assert.Equal(HttpGetFailure.InvalidUrl, ex.Failure);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public async Task A_refused_connection_is_a_network_failure()
    {
        var closed = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var w = World();
        var ex = await Assert.ThrowsAsync<HttpGetException>(() => w.Runtime.Device.HttpGetAsync($"http://127.0.0.1:{port}/"));
        Assert.Equal(HttpGetFailure.Network, ex.Failure);
    }

    [Fact]
    public async Task Offline_runs_fetch_nothing()
    {
        using var w = new TestWorld(offline: true);
        var ex = await Assert.ThrowsAsync<HttpGetException>(() => w.Runtime.Device.HttpGetAsync(server.Url("/export?format=tsv")));
        Assert.Equal(HttpGetFailure.Offline, ex.Failure);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public async Task Cancelling_through_the_token_is_a_cancellation_not_a_failure()
    {
        using var w = World();
        using var cancel = new CancellationTokenSource();
        var get = w.Runtime.Device.HttpGetAsync(server.Url("/hang"), cancel.Token);
        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => get);
    }

    private sealed class Fetcher : Component
    {
        public string Url = "";

        public string? Text;

        public bool ResumedOnFrameLoop;

        public Task<string>? Fetch;

        protected internal override void Start() => RunAsync(async () =>
        {
            Fetch = Device.HttpGetAsync(Url, StopToken);
            Text = await Fetch;
            ResumedOnFrameLoop = SynchronizationContext.Current == Runtime.Async.Context;
        });
    }

    [Fact]
    public async Task An_async_routine_resumes_inside_the_frame_loop_with_the_text()
    {
        using var w = World();
        var fetcher = w.Runtime.CreateObject("fetcher").AddComponent<Fetcher>(f => f.Url = server.Url("/export?format=tsv"));
        Assert.True(w.Host.RunUntil(() => fetcher.Fetch is not null, maxFrames: 3), "the routine did not start its fetch");
        await fetcher.Fetch!.WaitAsync(TimeSpan.FromSeconds(10));

        // The routine goes on only when the frame loop runs it, on the loop's own context.
        Assert.True(w.Host.RunUntil(() => fetcher.Text is not null, maxFrames: 2), "the routine did not resume");
        Assert.Equal(Table, fetcher.Text);
        Assert.True(fetcher.ResumedOnFrameLoop);
    }
}
