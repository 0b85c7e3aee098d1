namespace EndToEnd.Tests.Match;

/// <summary>The match scene in the real window under Xvfb: what a player sees when the match opens.</summary>
public sealed class MatchScreenshotTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(90);

    [WindowFact]
    public void The_match_opens_on_the_tower_on_its_board_with_the_first_players_panel_in_a_lit_room()
    {
        using var data = new TempFolder();
        var shot = data.File("match.png");
        using var app = AppProcess.RunUnderXvfb(["--scene", "Game", "--data-dir", data.Path, "--screenshot", shot, "--frames", "120"], Startup);
        Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
        Assert.DoesNotContain(app.AppLines, l => l.StartsWith("[error]", StringComparison.Ordinal));

        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // The tower stands in the middle of the view: wood there.
        Assert.True(image.Share(590, 250, 690, 480, IsWood) > 0.7, "no wooden tower in the middle of the view");

        // The first player's panel has slid in at the top left: paper with a blue seat badge.
        Assert.True(image.Share(190, 50, 450, 95, IsPaper) > 0.5, "no turn panel at the top left");
        Assert.True(image.Share(190, 12, 290, 34, IsSeatBlue) > 0.3, "the panel shows no blue first-player badge");

        // A lit room around it: the floor below the tower is neither black nor one flat colour.
        var floor = new HashSet<(byte, byte, byte)>();
        for (var y = 600; y < 720; y += 3)
        {
            for (var x = 0; x < 400; x += 3)
                floor.Add(image[x, y]);
        }
        Assert.True(floor.Count > 100, $"the floor looks flat ({floor.Count} colours)");
        Assert.True(image.Mean(0, 600, 400, 720) > 60, "the room is dark");
    }

    private static bool IsWood((byte R, byte G, byte B) p) => p.R > p.G && p.G > p.B && p.R - p.B > 40;

    private static bool IsPaper((byte R, byte G, byte B) p) => p.R > 200 && p.G > 195 && p.B > 180;

    private static bool IsSeatBlue((byte R, byte G, byte B) p) => p.B > 150 && p.B > p.R + 60;
}
