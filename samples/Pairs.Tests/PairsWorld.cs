/*
 * Starts the Pairs game in a test runtime and gives tests ways to step it, find its objects and
 * click them. The constructor registers and starts the game, then returns once the board or the
 * tutorial is loaded. Clicks go through the scripted input, a frame at a time, so the game handles
 * them as it runs.
 */
using System.Numerics;
using Engine;
using Engine.Tests;
using Engine.UI;

namespace Pairs.Tests;

/// <summary>The game in a headless runtime: the manager scene and the first screen loaded, the pointer scripted.</summary>
public sealed class PairsWorld : TestWorld
{
    public const int MaxFrames = 600;

    /// <summary>
    /// A data directory passed in is kept on disposal and is the caller's to delete. With
    /// tutorialSeen false an already saved flag is left as it is, not cleared.
    /// </summary>
    public PairsWorld(string? language = null, string? dataDir = null, bool tutorialSeen = true)
        : base(language: language, dataDir: dataDir, keepDataDir: dataDir is not null)
    {
        Runtime.Screen.Resize(1280, 720);
        // The flag has to be in place before Start, since it decides which screen opens first.
        if (tutorialSeen)
            Runtime.Prefs.SetInt(PairsGame.TutorialSeenKey, 1);
        PairsGame.Register(Runtime);
        PairsGame.Start(Runtime);
        StepUntil(() => IsLoaded(BoardScreen.Name) || IsLoaded(TutorialScreen.Name));
        Step(2);
    }

    /// <summary>
    /// False both for a scene that is not there and for one that has not finished loading.
    /// </summary>
    public bool IsLoaded(string scene) => Runtime.Scenes.GetSceneByName(scene) is { IsLoaded: true };

    public T The<T>()
        where T : Component =>
        Runtime.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} alive");

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame, and
    /// again after the last, so it may be called repeatedly and should have no side effects.
    /// </summary>
    public void StepUntil(Func<bool> done, int frames = MaxFrames)
    {
        for (var i = 0; i < frames && !done(); i++)
            Step();
        Assert.True(done(), $"not reached within {frames} frames; scenes: {string.Join(", ", Runtime.Scenes.LoadedScenes.Select(s => s.Name))}; log:\n" + string.Join("\n", Log));
    }

    /// <summary>Presses and releases the pointer on the middle of <paramref name="rt"/>, a frame each.</summary>
    public void Click(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2;
        var point = new Vector2(middle.X, middle.Y);
        // The pointer gets a frame at its new place before the press, so a click takes three
        // frames in all.
        Input.MovePointer(point);
        Step();
        Input.PressButton(0);
        Step();
        Input.ReleaseButton(0);
        Step();
    }

    public void Click(string objectName) => Click(Find(objectName).GetComponent<RectTransform>()!);

    /// <summary>
    /// Looks only at active objects with a RectTransform and takes the first of that name, throwing
    /// if there is none.
    /// </summary>
    public SceneObject Find(string objectName) =>
        Runtime.FindObjectsOfType<RectTransform>().Select(r => r.SceneObject).FirstOrDefault(o => o.Name == objectName && o.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"no active object '{objectName}'");

    /// <summary>Lines the log holds at warning or error level.</summary>
    public IReadOnlyList<string> Faults => Runtime.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => $"{l.Level}: {l.Text}").ToList();
}
