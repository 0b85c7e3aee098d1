using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Screens;

/// <summary>
/// A visible panel or card catches every press on it, on every screen: a press anywhere on one meets the UI, so
/// nothing behind it (a block, the camera, a control under it) ever gets it. Panels are the rounded boards and the
/// panel sprite the screens are made of.
/// </summary>
public class PanelsCatchPressesTests
{
    /// <summary>Every visible panel of the screens now shown, with a press point grid over each.</summary>
    private static List<string> PressesThatGoThrough(ScreenWorld world)
    {
        world.Runtime.UI.UpdateLayout();
        var misses = new List<string>();
        var panels = 0;
        foreach (var item in world.Runtime.UI.CollectDrawList().ToList())
        {
            if (item.Graphic is not Image image || !IsPanel(image) || image.Color.A * item.GroupAlpha < 0.3f)
                continue;
            var c = image.RectTransform.GetWorldCorners();
            if (c[2].X - c[0].X < 20f || c[2].Y - c[0].Y < 20f)
                continue;
            panels++;
            for (var i = 0; i <= 6; i++)
            {
                for (var j = 0; j <= 4; j++)
                {
                    // Inset from the edges, where rounded corners leave the rectangle empty.
                    var p = new Vector2(float.Lerp(c[0].X + 16f, c[2].X - 16f, i / 6f), float.Lerp(c[0].Y + 16f, c[2].Y - 16f, j / 4f));
                    if (p.X < 0 || p.Y < 0 || p.X >= world.Runtime.Screen.Width || p.Y >= world.Runtime.Screen.Height)
                        continue;
                    if (world.Runtime.UI.Raycast(p) is null)
                        misses.Add($"{image.SceneObject.Name} at {p}");
                }
            }
        }
        Assert.True(panels > 0, "no panel is shown");
        return misses;
    }

    private static bool IsPanel(Image image) =>
        image.CornerRadius > 0f || (image.Sprite is { } s && Path.GetFileNameWithoutExtension(s.FilePath) == "panel");

    private static ScreenWorld Launch()
    {
        var world = new ScreenWorld();
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        world.WaitForScreen("Robby");
        return world;
    }

    [Fact]
    public void In_the_lobby_with_and_without_its_cards()
    {
        using var world = Launch();
        Assert.Empty(PressesThatGoThrough(world));
        world.Click(RobbyScene.BtnSettings);
        Assert.Empty(PressesThatGoThrough(world));
        world.Click(Cards.BtnSettingsControls);
        Assert.Empty(PressesThatGoThrough(world));
    }

    [Fact]
    public void In_the_intro_with_its_no_network_card()
    {
        using var world = new ScreenWorld(offline: true);
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        Assert.True(world.Host.RunUntil(() => world.TryFind("Panel") is { ActiveInHierarchy: true }, 600), "the no-network card never showed");
        world.Step(60);
        Assert.Empty(PressesThatGoThrough(world));
    }

    [Fact]
    public void In_the_tower_choice()
    {
        using var world = Launch();
        world.Click("Btn_Start");
        world.WaitForScreen("CreateBlock2");
        Assert.Empty(PressesThatGoThrough(world));
    }

    [Fact]
    public void In_the_match_its_turn_panel_menu_and_result()
    {
        using var world = Launch();
        world.Click("Btn_Start");
        world.WaitForScreen("CreateBlock2");
        world.Click("Btn_GameStart");
        world.WaitForScreen("Game");
        world.StepSeconds(2f);
        Assert.Empty(PressesThatGoThrough(world));

        world.TapKey(Key.Escape);
        world.StepSeconds(0.7f);
        Assert.Empty(PressesThatGoThrough(world));

        world.Component<WGameManager>().GameOver();
        world.StepSeconds(1f);
        Assert.Empty(PressesThatGoThrough(world));
    }
}
