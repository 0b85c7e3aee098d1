namespace Velkor.SceneManageMent;

/// <summary>The app's scenes; a scene's name is its member's name.</summary>
public enum SceneType
{
    Intro = 0,
    Velkor = 1,
    Robby = 2,
    CreateBlock2 = 3,
    Loading = 4,
    Game = 5,
}
