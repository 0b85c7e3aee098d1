
namespace EndToEnd.Tests.Match;

/// <summary>
/// A whole session in the real window with the keyboard alone (xdotool, no pointer): Tab and Enter through the lobby
/// and the tower choice, arrows and Enter to pick, grab and pull a block out of the tower, the computer's turn, a
/// result, and Enter on the result's button back to the tower choice.
/// </summary>
public sealed class KeysOnlyEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    private static string ShotsDir => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tovik-e2e-keys")).FullName;

    [WindowFact]
    public void A_match_against_the_computer_is_played_to_a_result_with_keys_alone()
    {
        var startAt = KeyPlan.TabIndex("Robby", "Btn_Start");
        var playAt = KeyPlan.TabIndex("CreateBlock2", "Btn_GameStart");
        var plan = KeyPlan.Measure(WState.EPlayMode.e1PvsCom, glide: true);
        using var data = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), "{ \"ControlsSeen\": 1 }");
        using var app = AppProcess.UnderXvfb(["--data-dir", data.Path]);
        var window = app.XDoTool("search", "--sync", "--name", "^Tovik$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        app.WaitForLine(l => l == "Unload Scene = Intro", Startup);
        Thread.Sleep(800);

        // The lobby: the first Tab shows the focus on the first control, then on to START.
        for (var i = 0; i <= startAt; i++)
            Key(app, window, "Tab");
        Key(app, window, "Return");
        app.WaitForLine(l => l == "Unload Scene = Robby", Startup);
        Thread.Sleep(1200);
        // The focus followed onto the tower choice's first control.
        for (var i = 0; i < playAt; i++)
            Key(app, window, "Tab");
        Key(app, window, "Return");
        app.WaitForLine(l => l == "Unload Scene = CreateBlock2", Startup);
        app.WaitForLine(l => l.StartsWith("Computer level: ", StringComparison.Ordinal), Startup);
        Thread.Sleep(4000); // the turn panel slides in; the tower settles

        // The player's turn: an arrow highlights a block, Enter picks it, Enter grabs it, an arrow pulls it out.
        Key(app, window, "Up");
        Key(app, window, "Return");
        var picked = app.WaitForLine(l => l.StartsWith("Keys pick ", StringComparison.Ordinal), TimeSpan.FromSeconds(10))["Keys pick ".Length..];
        Shot(app, "1-picked");
        Thread.Sleep(1500); // the camera glides onto it
        Key(app, window, "Return");
        var pull = plan.OutKey[picked];
        app.XDoTool("keydown", "--window", window, pull);
        Thread.Sleep(3500);
        app.XDoTool("keyup", "--window", window, pull);
        Shot(app, "2-pulled");
        Key(app, window, "Return");

        // The block falls, the computer takes its turn; then the computer brings the tower down, or the player's
        // next turn runs out.
        app.WaitForLine(l => l == "Turn: eShot_Com", TimeSpan.FromSeconds(40));
        var over = app.WaitForLine(l => l.StartsWith("Match over: ", StringComparison.Ordinal), TimeSpan.FromSeconds(120));
        Assert.Contains(over["Match over: ".Length..], new[] { "Winner : Player", "Winner : Computer", "TimeOver! Com Win" });
        Thread.Sleep(1500);
        Shot(app, "3-result");

        // The result card has the focus: Enter on its button leaves the match.
        Key(app, window, "Return");
        app.WaitForLine(l => l == "Unload Scene = Game", Startup);
        Assert.False(app.HasExited, "the app ended:\n" + string.Join('\n', app.Lines.TakeLast(20)));
        Assert.DoesNotContain(app.Lines, l => l.StartsWith("[error] ", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Lines, l => l.StartsWith("Input: button", StringComparison.Ordinal));
    }

    /// <summary>A key held long enough to span frames (the software renderer runs at about a dozen frames a second).</summary>
    private static void Key(AppProcess app, string window, string key)
    {
        app.XDoTool("keydown", "--window", window, key, "sleep", "0.12", "keyup", "--window", window, key);
        Thread.Sleep(350);
    }

    private static void Shot(AppProcess app, string name) => app.SaveScreenshot(Path.Combine(ShotsDir, name + ".png"), Startup);
}
