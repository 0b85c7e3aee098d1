using System.Globalization;
using System.Numerics;
using Engine.Ads;
using Tovik.Framework;

namespace EndToEnd.Tests.Framework;

/// <summary>
/// The rewarded-video button of the "Framework" scene in the real window, with real mouse clicks: a video watched
/// to its end earns a coin, one closed early earns none. The ad network's events reach the page through the
/// frame loop; the test waits on the app's log lines, each wait bounded.
/// </summary>
public sealed class RewardedVideoWindowTests
{
    private const float WatchedSeconds = 3f;
    private const float ClosedEarlySeconds = 12f;
    private const string Showing = "Ad network: showing rewarded video";
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [WindowFact]
    public void A_video_watched_to_its_end_earns_a_coin()
    {
        using var data = Data(WatchedSeconds);
        var (app, window) = Open(data);
        using var _ = app;

        ClickUntil(app, window, AdsPage.RewardButtonCenter, () => Seen(app, Showing) >= 1);
        var playing = Shot(app, data.File("video.png"));
        AssertVideoShown(playing);

        app.WaitForLine(l => l.EndsWith("Framework: reward earned (1 in all)", StringComparison.Ordinal), Bound);
        var earned = Shot(app, data.File("earned.png"));
        AssertVideoShown(earned);
        // The progress bar has filled: its right end is lit now.
        var layout = Layout();
        var barEnd = earned[(int)(layout.Progress.XMax - 6), 720 - (int)layout.Progress.Center.Y];
        Assert.True(barEnd.R > 200 && barEnd.G > 150 && barEnd.B < 120, $"progress bar end is {barEnd}");

        ClickUntil(app, window, CloseButton(), () => Seen(app, "Framework: video closed; rewards 1") >= 1);
        var after = Shot(app, data.File("after.png"));
        Assert.Equal((24, 29, 43), after[3, 400]); // the page's background again
        Close(app, window);
    }

    [WindowFact]
    public void A_video_closed_early_earns_nothing()
    {
        using var data = Data(ClosedEarlySeconds);
        var (app, window) = Open(data);
        using var _ = app;

        ClickUntil(app, window, AdsPage.RewardButtonCenter, () => Seen(app, Showing) >= 1);
        ClickUntil(app, window, CloseButton(), () => Seen(app, "Framework: video closed; rewards 0") >= 1);
        app.WaitForLine(l => l.EndsWith(Velkor.Ads.AdAdmob.ClosedLine, StringComparison.Ordinal), Bound);

        // Long after the video would have ended, still no reward: press the button again (the next video loaded)
        // and close that one too; the count stays at 0.
        app.WaitForLine(l => l.EndsWith("Ad network: rewarded video loaded", StringComparison.Ordinal) && Seen(app, "Ad network: rewarded video loaded") >= 2, Bound);
        ClickUntil(app, window, AdsPage.RewardButtonCenter, () => Seen(app, Showing) >= 2);
        ClickUntil(app, window, CloseButton(), () => Seen(app, "Framework: video closed; rewards 0") >= 2);
        Assert.Equal(0, Seen(app, "Framework: reward earned"));
        Assert.DoesNotContain(app.Lines, l => l.Contains(Velkor.Ads.AdAdmob.RewardLine, StringComparison.Ordinal));
        Close(app, window);
    }

    private static TempFolder Data(float videoSeconds)
    {
        var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), string.Create(CultureInfo.InvariantCulture,
            $"{{ \"ads\": {{ \"failureRate\": 0, \"loadDelay\": 0.3, \"videoSeconds\": {videoSeconds} }} }}"));
        return data;
    }

    /// <summary>The app on the Framework scene's ads page, its first video loaded.</summary>
    private static (AppProcess App, string Window) Open(TempFolder data)
    {
        var (app, window) = AppProcess.StartWindowUnderXvfb(["--scene", FrameworkScene.Name, "--data-dir", data.Path], Startup);
        app.WaitForLine(l => l.EndsWith("Ad network: rewarded video loaded", StringComparison.Ordinal), Startup);
        var tab = FrameworkScene.TabKeys[FrameworkPages.All().ToList().FindIndex(p => p is AdsPage)].ToString();
        app.XDoTool("windowfocus", "--sync", window);
        for (var attempt = 0; attempt < 4 && Seen(app, "Framework: page Ads") == 0; attempt++)
        {
            app.XDoTool("keydown", tab, "sleep", "0.3", "keyup", tab);
            Within(TimeSpan.FromSeconds(6), () => Seen(app, "Framework: page Ads") > 0);
        }
        Assert.True(Seen(app, "Framework: page Ads") > 0, "the Ads page did not come up");
        return (app, window);
    }

    private static int Seen(AppProcess app, string ending) => app.Lines.Count(l => l.EndsWith(ending, StringComparison.Ordinal) || l.Contains(ending, StringComparison.Ordinal));

    private static AdLayout Layout() => AdLayout.For(1280, 720);

    /// <summary>The close button's centre in window pixels (top-left origin).</summary>
    private static Vector2 CloseButton()
    {
        var c = Layout().Close.Center;
        return new Vector2(c.X, 720 - c.Y);
    }

    /// <summary>
    /// Clicks at <paramref name="at"/> (window pixels) until <paramref name="done"/> holds: on a machine this busy a
    /// frame can outlast a press, and the window then never sees it. Each try waits a few seconds for its effect.
    /// </summary>
    private static void ClickUntil(AppProcess app, string window, Vector2 at, Func<bool> done)
    {
        var x = ((int)at.X).ToString(CultureInfo.InvariantCulture);
        var y = ((int)at.Y).ToString(CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 4; attempt++)
        {
            app.XDoTool("mousemove", "--window", window, x, y, "sleep", "0.2", "mousedown", "1", "sleep", "0.3", "mouseup", "1");
            if (Within(TimeSpan.FromSeconds(6), done))
                return;
        }
        Assert.Fail("the click had no effect:\n" + string.Join('\n', app.Lines.TakeLast(20)));
    }

    /// <summary>A screenshot through the app's F12 key, pressed again if a busy frame missed it.</summary>
    private static PngImage Shot(AppProcess app, string keepAs)
    {
        const string saved = "Screenshot saved: ";
        int Saved() => app.Lines.Count(l => l.StartsWith(saved, StringComparison.Ordinal));
        var before = Saved();
        for (var attempt = 0; attempt < 4; attempt++)
        {
            app.XDoTool("keydown", "F12", "sleep", "0.3", "keyup", "F12");
            if (Within(TimeSpan.FromSeconds(6), () => Saved() > before))
            {
                var file = app.Lines.Last(l => l.StartsWith(saved, StringComparison.Ordinal))[saved.Length..];
                File.Copy(file, keepAs, overwrite: true);
                return PngImage.Load(keepAs);
            }
        }
        throw new TimeoutException("no screenshot saved:\n" + string.Join('\n', app.Lines.TakeLast(20)));
    }

    private static bool Within(TimeSpan bound, Func<bool> done)
    {
        var until = DateTime.UtcNow + bound;
        while (!done())
        {
            if (DateTime.UtcNow > until)
                return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>The video covers the page: the close button's dark disc and none of the page's background.</summary>
    private static void AssertVideoShown(PngImage image)
    {
        var close = CloseButton();
        var disc = image[(int)close.X, (int)close.Y + 20];
        Assert.True(disc.R < 80 && disc.G < 80 && disc.B < 90, $"close button pixel is {disc}");
        Assert.NotEqual((24, 29, 43), image[3, 400]);
    }

    private static void Close(AppProcess app, string window)
    {
        X11Window.RequestClose(app.Display!, app.AuthFile, ulong.Parse(window, CultureInfo.InvariantCulture));
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(20)), "app did not quit after the window was closed");
        Assert.Equal(0, app.ExitCode);
    }
}
