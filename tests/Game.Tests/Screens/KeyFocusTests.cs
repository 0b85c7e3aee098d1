using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Screens;

public class KeyFocusTests
{
    [Fact]
    public void Explore()
    {
        using var world = new ScreenWorld();
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        world.WaitForScreen("Robby");
        var nav = world.Runtime.UI.Navigation;
        Console.WriteLine("Robby: " + string.Join(", ", nav.Candidates().Select(c => c.Name)));
        world.Click("Btn_Start");
        world.WaitForScreen("CreateBlock2");
        Console.WriteLine("Choice: " + string.Join(", ", nav.Candidates().Select(c => c.Name)));
        world.Click("Btn_GameStart");
        world.WaitForScreen("Game");
        Console.WriteLine("Game: " + string.Join(", ", nav.Candidates().Select(c => c.Name)));
        world.TapKey(Key.Escape);
        world.Step(30);
        Console.WriteLine("Menu: " + string.Join(", ", nav.Candidates().Select(c => c.Name)));
    }
}
