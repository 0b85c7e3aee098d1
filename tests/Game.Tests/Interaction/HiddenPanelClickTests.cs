using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Match;

namespace Game.Tests.Interaction;

/// <summary>
/// The result and pause panels wait at scale 0 over the middle of the screen, exactly where players click blocks.
/// A panel shrunk to nothing must not catch those clicks (a click on the hidden "Quit" button ended the game).
/// </summary>
public class HiddenPanelClickTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Clicks_where_the_hidden_pause_panel_buttons_would_be_do_nothing()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        var panel = world.Manager.pOption!.Transform;
        var buttons = panel.SceneObject.GetComponentsInChildren<RectTransform>(includeInactive: true)
            .Where(r => r.SceneObject.Name.StartsWith("Btn_", StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(buttons);

        // Where each button shows once the panel is open.
        panel.LocalScale = Vector3.One;
        var spots = buttons.Select(b => (b.SceneObject.Name, Spot: CentreOnScreen(b))).ToList();
        panel.LocalScale = Vector3.Zero;

        foreach (var (name, spot) in spots)
        {
            world.Input.MovePointer(spot);
            world.Input.PressButton();
            world.Step();
            world.Input.ReleaseButton();
            world.Step(2);
            Assert.False(world.Runtime.HasQuit, $"a click on hidden {name} quit the game");
            Assert.Contains(world.Runtime.Scenes.LoadedScenes, s => s.Name == GameScene.Name);
        }
    }

    private static Vector2 CentreOnScreen(RectTransform rect)
    {
        for (var y = 0; y < 720; y += 4)
        {
            for (var x = 0; x < 1280; x += 4)
            {
                if (RectUtility.RectangleContainsScreenPoint(rect, new Vector2(x, y)))
                    return new Vector2(x + 8, y + 8);
            }
        }
        throw new InvalidOperationException($"{rect.SceneObject.Name} is nowhere on screen");
    }
}
