using System.Globalization;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Match;

/// <summary>
/// The match room and the winner screen in the real window, driven with xdotool: the camera dragged to the
/// orbit's lowest and highest angles at its farthest, a two-player match left to run out of time, and the same
/// match in Korean. Screenshots are kept in the temp folder "tovik-room-e2e" to be looked at.
/// </summary>
public sealed class MatchRoomEndToEndTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(90);

    // The clear colour the match camera had before the room was closed: the sky that showed above the walls.
    private static readonly (byte R, byte G, byte B) OldSky = (140, 158, 179);

    private static string Shots
    {
        get
        {
            var dir = Path.Combine(Path.GetTempPath(), "tovik-room-e2e");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    [WindowFact]
    public void The_room_closes_the_lowest_and_highest_views_and_a_timed_out_match_shows_the_winner()
    {
        using var data = new TempFolder();
        var (app, window) = AppProcess.StartWindowUnderXvfb(["--scene", "Game", "--mode", "2p", "--data-dir", data.Path], Startup);
        using (app)
        {
            Thread.Sleep(2500);

            // As far out as the orbit goes: the wheel towards the user draws the virtual fingers together.
            app.XDoTool("mousemove", "--window", window, "40", "360");
            for (var i = 0; i < 12; i++)
                app.XDoTool("click", "5");
            Thread.Sleep(500);

            Drag(app, window, up: true);
            var lowest = app.SaveScreenshot(Path.Combine(Shots, "room_lowest.png"), Startup);
            Drag(app, window, up: false);
            var highest = app.SaveScreenshot(Path.Combine(Shots, "room_highest.png"), Startup);

            // Lowest: the top of the view is the room (walls, cornice, ceiling), never the sky, and full of detail.
            Assert.True(lowest.Share(0, 0, 1280, 110, IsOldSky) < 0.005, "sky shows at the top of the lowest view");
            Assert.True(lowest.Colours(0, 0, 1280, 110) > 150, "the top of the lowest view is flat");
            // Highest: looking down on the floor and the tower, no sky anywhere.
            Assert.True(highest.Share(0, 0, 1280, 720, IsOldSky) < 0.005, "sky shows in the highest view");
            Assert.True(highest.Share(0, 0, 1280, 720, IsWood) > 0.35, "the highest view does not look down on the wooden floor");
            Assert.True(MeanDifference(lowest, highest) > 20, "dragging did not move the camera");

            // Player 1's 40 seconds run out: the winner screen names player 2.
            var shown = app.WaitForLine(l => l.StartsWith("Result shown: ", StringComparison.Ordinal), TimeSpan.FromSeconds(240));
            Assert.Equal("Result shown: Player 2 wins! (TimeOver! You lose)", shown);
            Thread.Sleep(1200);
            var winner = app.SaveScreenshot(Path.Combine(Shots, "winner.png"), Startup);
            Assert.True(winner.Share(360, 260, 920, 540, IsPaper) > 0.5, "no result card in the middle of the screen");
            Assert.True(winner.Share(360, 160, 920, 225, IsSeatRed) > 0.5, "the card's ribbon is not in player 2's red");
            Assert.True(winner.Share(440, 280, 840, 340, IsSeatRed) > 0.05, "no heading in player 2's red");
            // The finished match is dimmed behind the card.
            Assert.True(winner.Mean(0, 0, 300, 720) < lowest.Mean(0, 0, 300, 720) * 0.8 || winner.Mean(0, 0, 300, 720) < 90, "the match behind the card is not dimmed");
        }
    }

    [WindowFact]
    public void The_korean_match_shows_its_turn_panel_in_korean()
    {
        var english = Screenshot("English", "match_english.png");
        var korean = Screenshot("Korean", "match_korean.png");

        // The first player's panel: seat badge and the message under it differ between the languages.
        Assert.True(MeanDifference(english, korean, 180, 10, 350, 95) > 6, "the turn panel looks the same in Korean as in English");
        // And the Korean message is drawn (ink on the paper).
        Assert.True(korean.Share(180, 55, 350, 92, p => p.R < 90 && p.G < 90 && p.B < 110) > 0.03, "no text in the Korean turn panel");
    }

    private PngImage Screenshot(string language, string name)
    {
        using var data = new TempFolder();
        var shot = Path.Combine(Shots, name);
        using var app = AppProcess.RunUnderXvfb(["--scene", "Game", "--mode", "2p", "--lang", language, "--data-dir", data.Path, "--screenshot", shot, "--frames", "90"], Startup);
        Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
        output.WriteLine($"{language}: {shot}");
        return PngImage.Load(shot);
    }

    /// <summary>Long vertical drags over the floor at the left edge, clear of the tower and the rug.</summary>
    private static void Drag(AppProcess app, string window, bool up)
    {
        for (var pass = 0; pass < 3; pass++)
        {
            var (from, step) = up ? (650, -40) : (60, 40);
            app.XDoTool("mousemove", "--window", window, "40", from.ToString(CultureInfo.InvariantCulture), "mousedown", "1");
            for (var i = 0; i < 15; i++)
                app.XDoTool("mousemove_relative", "--", "0", step.ToString(CultureInfo.InvariantCulture), "sleep", "0.05");
            app.XDoTool("mouseup", "1");
            Thread.Sleep(200);
        }
        Thread.Sleep(500);
    }

    private static bool IsOldSky((byte R, byte G, byte B) p) =>
        Math.Abs(p.R - OldSky.R) < 14 && Math.Abs(p.G - OldSky.G) < 14 && Math.Abs(p.B - OldSky.B) < 14;

    private static bool IsWood((byte R, byte G, byte B) p) => p.R > p.G && p.G > p.B && p.R - p.B > 40;

    private static bool IsPaper((byte R, byte G, byte B) p) => p.R > 200 && p.G > 195 && p.B > 180;

    private static bool IsSeatRed((byte R, byte G, byte B) p) => p.R > 170 && p.G < 110 && p.B < 110;

    private static double MeanDifference(PngImage a, PngImage b, int x0 = 0, int y0 = 0, int x1 = 1280, int y1 = 720)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                var p = a[x, y];
                var q = b[x, y];
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
                n++;
            }
        }
        return sum / n;
    }
}
