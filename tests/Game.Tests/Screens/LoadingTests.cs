namespace Game.Tests.Screens;

public class LoadingTests
{
    [Fact]
    public void The_loading_screen_shows_the_progress_and_hands_over_to_the_match_alone()
    {
        using var world = new ScreenWorld();
        world.Runtime.Scenes.LoadSceneAsync("Loading");
        world.Step(2);
        var label = world.Find("ProgressLabel").GetComponent<Engine.UI.Text>()!;
        var shown = new List<string>();
        for (var i = 0; i < 30 && world.IsLoaded("Loading"); i++)
        {
            shown.Add(label.Value);
            world.Step();
        }

        Assert.True(world.IsOnlyScreen("Game"));
        Assert.Equal(["Game"], world.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        var progress = shown.Where(s => s.StartsWith("Loading...", StringComparison.Ordinal) && s.EndsWith('%')).Distinct().ToList();
        Assert.NotEmpty(progress);
        Assert.DoesNotContain("Loading...100%", progress);
        Assert.Contains("Loading...90%", progress); // the load holds at 0.9 until the match scene is activated
        Assert.All(progress, p => Assert.Matches(@"^Loading\.\.\.\d{1,2}%$", p));
    }
}
