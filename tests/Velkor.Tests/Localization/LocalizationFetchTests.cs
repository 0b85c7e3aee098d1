using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Tests.Device;

namespace Velkor.Tests.Localization;

/// <summary>The table fetched by HTTP GET from a real server on 127.0.0.1, parsed and looked up.</summary>
public sealed class LocalizationFetchTests : IDisposable
{
    /// <summary>The example table: fields split by single tabs, lines by single line feeds, none after the last.</summary>
    private const string Example = "key\tKorean\tEnglish\nhello\t안녕\tHi";

    private readonly TaskCompletionSource releaseSlow = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly LocalHttpServer server;
    private volatile bool slowAnswered;

    public LocalizationFetchTests()
    {
        server = new LocalHttpServer(Respond);
    }

    public void Dispose()
    {
        releaseSlow.TrySetResult();
        server.Dispose();
    }

    private async Task Respond(string path, Stream s, CancellationToken stop)
    {
        var query = path.IndexOf('?', StringComparison.Ordinal);
        var name = query < 0 ? path : path[..query];
        switch (name)
        {
            case "/broken/export":
                await LocalHttpServer.SendText(s, "500 Internal Server Error", Example);
                break;
            case "/slow/export":
                // Held until the test lets it go (or gives up), so frames can run while it is under way.
                await Task.WhenAny(releaseSlow.Task, Task.Delay(TimeSpan.FromSeconds(30), stop));
                slowAnswered = true;
                await LocalHttpServer.SendText(s, "200 OK", "key\tKorean\tEnglish\nhello\t느린 안녕\tSlow hi");
                break;
            default:
                // "/t/<table>/export": the table is the path's middle segment, escaped.
                var table = Uri.UnescapeDataString(name["/t/".Length..^"/export".Length]);
                await LocalHttpServer.SendText(s, "200 OK", table);
                break;
        }
    }

    private string TableUrl(string table) => server.Url("/t/" + Uri.EscapeDataString(table) + "/export?format=tsv");

    [Theory]
    [InlineData("Korean", "hello", "안녕")]
    [InlineData("French", "hello", "Hi")]
    [InlineData("Korean", "bye", "bye")]
    [InlineData("English", "hello", "Hi")]
    public void Lookups_in_the_example_table(string language, string key, string expected)
    {
        using var w = new LocalizationWorld(language);
        w.Fetch(TableUrl(Example));
        Assert.Equal(expected, w.Manager.GetText(key));
    }

    [Fact]
    public void The_frameworks_rows_survive_a_fetched_table_unless_it_has_those_very_keys()
    {
        using var w = new LocalizationWorld("Korean");
        w.Manager.Langs.AddTexts("Start", ("Korean", "게임 시작"));
        w.Fetch(TableUrl($"key\tKorean\tEnglish\nStart\t출발\tGo\n{Velkor.Popup.PopupTexts.Close}\t그만\tEnough"));
        Assert.Equal("예", w.Manager.GetText(Velkor.Popup.PopupTexts.Yes));
        Assert.Equal("확인", w.Manager.GetText(Velkor.Popup.PopupTexts.Confirm));
        Assert.Equal("그만", w.Manager.GetText(Velkor.Popup.PopupTexts.Close)); // the table's own row wins
        Assert.Equal("출발", w.Manager.GetText("Start")); // the game's plain key is the game's
        Assert.Equal(["Start"], w.GameKeys);
    }

    [Fact]
    public void The_key_column_is_stored_as_a_language_whose_text_is_the_raw_key()
    {
        using var w = new LocalizationWorld();
        w.Fetch(TableUrl("key\tKorean\tEnglish\nhello \t안녕\tHi"));
        var hello = w.Manager.Langs["hello"];
        Assert.Equal(["key", "Korean", "English"], hello.Keys);
        Assert.Equal("hello ", hello["key"]);
    }

    [Theory]
    [InlineData(Example + "\n")]
    [InlineData("key\tKorean\tEnglish\n\nhello\t안녕\tHi")]
    [InlineData("key\tKorean\tEnglish\nhello\t안녕")]
    public void A_line_shorter_than_the_header_fails_the_whole_load(string table)
    {
        using var w = new LocalizationWorld();
        w.Fetch(TableUrl(table));
        Assert.Empty(w.GameKeys);
        Assert.Equal("hello", w.Manager.GetText("hello"));
        Assert.Contains(w.FetchFailures, l => l.Contains("has 1 field", StringComparison.Ordinal) || l.Contains("has 2 field", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Example + "\n", "localisation table line 3 has 1 field(s); the header has 3: it is empty, because the text ends with a line feed (the last line must end without one)")]
    [InlineData("key\tKorean\tEnglish\n\nhello\t안녕\tHi", "localisation table line 2 has 1 field(s); the header has 3: it is an empty line")]
    [InlineData("key\tKorean\tEnglish\nhello\t안녕", "localisation table line 2 has 2 field(s); the header has 3: a tab is missing, or the line before holds a line feed inside a text; it reads \"hello→안녕\"")]
    public void A_short_line_is_named_with_the_reason(string table, string message)
    {
        using var w = new LocalizationWorld();
        w.Fetch(TableUrl(table));
        Assert.Contains(w.FetchFailures, l => l.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("<!DOCTYPE html><html><head><title>Sign in</title></head>\n<body>Sign in to continue</body></html>")]
    [InlineData("key\tvalue\nhello\tHi")]
    [InlineData("")]
    [InlineData("key\tkorean\nhello\t안녕")]
    public void A_body_without_a_language_header_is_refused_with_a_warning(string body)
    {
        using var w = new LocalizationWorld();
        w.StartFetch(TableUrl(body));
        w.StepUntil(() => w.Log.Any(l => l.Contains("refused", StringComparison.Ordinal)), "the refusal");
        var warning = Assert.Single(w.Runtime.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith($"Localisation table from {TableUrl(body)} refused: its first line names no language", warning.Text);
        Assert.Empty(w.GameKeys);
        Assert.Empty(w.FetchFailures);
    }

    [Theory]
    [InlineData("Korean", "안녕")]
    [InlineData("English", "Hi")]
    public void Trailing_white_space_in_the_header_is_not_part_of_the_language_names(string language, string expected)
    {
        using var w = new LocalizationWorld(language);
        w.Fetch(TableUrl("key\tKorean \tEnglish\r\nhello\t안녕\tHi"));
        Assert.Equal(expected, w.Manager.GetText("hello"));
    }

    [Fact]
    public void Carriage_returns_stay_on_the_last_field_and_keys_lose_trailing_white_space()
    {
        using var w = new LocalizationWorld("English");
        w.Fetch(TableUrl("key\tKorean\tEnglish\r\nhello\r\t안녕\tHi\r\nbye\t잘 가\tBye"));
        Assert.Equal("Hi\r", w.Manager.GetText("hello"));
        Assert.Equal("Bye", w.Manager.GetText("bye"));
    }

    [Fact]
    public void An_empty_field_is_the_text_not_a_gap_for_english_to_fill()
    {
        using var w = new LocalizationWorld();
        w.Fetch(TableUrl("key\tKorean\tEnglish\nhello\t\tHi"));
        Assert.Equal("", w.Manager.GetText("hello"));
    }

    [Fact]
    public void Fields_beyond_the_header_are_ignored()
    {
        using var w = new LocalizationWorld();
        w.Fetch(TableUrl("key\tKorean\nhello\t안녕\textra\tmore"));
        Assert.Equal(["key", "Korean"], w.Manager.Langs["hello"].Keys);
    }

    [Theory]
    [InlineData("key\tKorean\tEnglish\nhello\t안녕\tHi\nbye\t잘 가\tBye\nhello \t또\tAgain\nlast\t끝\tEnd", new[] { "hello", "bye" })]
    [InlineData("key\tKorean\tKorean \nhello\t안녕\tHi", new[] { "hello" })]
    public void A_duplicate_stops_the_load_there_and_keeps_what_came_before(string table, string[] keys)
    {
        using var w = new LocalizationWorld();
        w.StartFetch(TableUrl(table));
        w.StepUntil(() => w.FetchFailures.Any(), "the failure");
        Assert.Equal(keys, w.GameKeys);
        Assert.Contains(w.FetchFailures, l => l.Contains("FormatException", StringComparison.Ordinal));
    }

    [Fact]
    public void An_http_error_status_leaves_the_table_empty_and_is_logged()
    {
        using var w = new LocalizationWorld();
        w.Manager.Langs.AddTexts("hello", ("Korean", "안녕"));
        w.Fetch(server.Url("/broken/export?format=tsv"));
        Assert.Empty(w.GameKeys);
        Assert.Equal("hello", w.Manager.GetText("hello"));
        Assert.Contains(w.FetchFailures, l => l.Contains("500", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_connection_leaves_the_table_empty_and_is_logged()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        using var w = new LocalizationWorld();
        w.Manager.Langs.AddTexts("hello", ("Korean", "안녕"));
        w.Fetch($"http://127.0.0.1:{port}/export?format=tsv");
        Assert.Empty(w.GameKeys);
        Assert.Equal("hello", w.Manager.GetText("hello"));
        Assert.Contains(w.FetchFailures, l => l.Contains("HttpGetException", StringComparison.Ordinal));
    }

    [Fact]
    public void Frames_keep_running_while_a_slow_server_has_not_answered()
    {
        using var w = new LocalizationWorld();
        w.Manager.Langs.AddTexts("hello", ("Korean", "안녕"));
        var frame = w.Runtime.Time.FrameCount;
        w.StartFetch(server.Url("/slow/export?format=tsv"));
        w.Step(120);

        Assert.False(slowAnswered, "the server answered before the frames ran: the fetch held the frame loop");
        Assert.Equal(frame + 120, w.Runtime.Time.FrameCount);
        Assert.Empty(w.GameKeys);
        Assert.Equal("hello", w.Manager.GetText("hello"));

        releaseSlow.SetResult();
        w.StepUntil(() => w.GameKeys.Any(), "the slow table");
        Assert.Equal("느린 안녕", w.Manager.GetText("hello"));
    }

    [Fact]
    public void Two_fetches_each_replace_the_table_in_the_order_they_complete()
    {
        using var w = new LocalizationWorld();
        w.StartFetch(server.Url("/slow/export?format=tsv"));
        w.Step(5);
        w.Fetch(TableUrl(Example));
        Assert.Equal("안녕", w.Manager.GetText("hello"));

        releaseSlow.SetResult();
        w.StepUntil(() => w.Manager.GetText("hello") == "느린 안녕", "the slow table replacing the fast one");
        Assert.Empty(w.FetchFailures);
    }

    [Fact]
    public void A_second_fetch_while_one_is_under_way_clears_the_table_again()
    {
        using var w = new LocalizationWorld();
        w.Fetch(TableUrl(Example));
        w.StartFetch(server.Url("/slow/export?format=tsv"));
        w.Manager.Langs.AddTexts("late", ("Korean", "늦음"));
        w.StartFetch(server.Url("/slow/export?format=tsv"));
        Assert.Empty(w.GameKeys);
        releaseSlow.SetResult();
        w.StepUntil(() => w.GameKeys.Any(), "a slow table");
        Assert.Equal("느린 안녕", w.Manager.GetText("hello"));
    }
}
