namespace Velkor.SceneManageMent;

/// <summary>
/// Tovik's screens, kept as names a scene can be asked for by; a scene's name is its member's name. A game's scenes
/// need no member: it registers each by name with the engine (<c>runtime.Scenes.Register(name, setup)</c>) and asks
/// for it with <see cref="SceneLoader.LoadScene(string)"/>; the two forms of <c>LoadScene</c> are one path.
/// </summary>
public enum SceneType
{
    Intro = 0,
    Velkor = 1,
    Robby = 2,
    CreateBlock2 = 3,
    Loading = 4,
    Game = 5,
}
