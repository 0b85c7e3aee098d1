using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests;

namespace EndToEnd.Tests.Match;

/// <summary>
/// What keys do in the real screens, read from a headless runtime with the same scenes, window size and camera: how
/// many Tabs reach a control from the first one, the block the first arrow highlights in a match, and for each
/// block which arrow slides it out along its length and which pushes it across its floor.
/// </summary>
internal sealed record KeyPlan(IReadOnlyDictionary<string, string> OutKey, IReadOnlyDictionary<string, string> AcrossKey, string FirstHighlight, string TopHighlight, int UpsToTop)
{
    /// <summary>The place of <paramref name="control"/> among the controls Tab steps through on <paramref name="scene"/>.</summary>
    public static int TabIndex(string scene, string control)
    {
        using var world = new TestWorld(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        var runtime = world.Runtime;
        WState.ResetForLaunch();
        try
        {
            WState.UseRuntime(runtime);
            GameScenes.RegisterAll(runtime);
            runtime.Scenes.LoadSceneAsync("Velkor", LoadSceneMode.Additive);
            runtime.Scenes.LoadSceneAsync(scene, LoadSceneMode.Additive);
            world.Step(30);
            var names = runtime.UI.Navigation.Candidates().Select(c => c.Name).ToList();
            var at = names.IndexOf(control);
            Assert.True(at >= 0, $"{control} is not among the controls of {scene}: {string.Join(", ", names)}");
            return at;
        }
        finally
        {
            WState.ResetForLaunch();
        }
    }

    public static KeyPlan Measure(WState.EPlayMode mode, bool glide)
    {
        using var world = new TestWorld(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        var runtime = world.Runtime;
        WState.ResetForLaunch();
        try
        {
            GameScenes.RegisterAll(runtime);
            WState.playMode = mode;
            runtime.Prefs.SetInt(WPrefKeys.CameraGlide, glide ? 1 : 0);
            runtime.Scenes.LoadSceneAsync("Velkor", LoadSceneMode.Additive);
            runtime.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive);
            world.Step(240);

            var camera = Camera.GetMain(runtime)!.Transform;
            var right = Vector3.Normalize(camera.Right with { Y = 0 });
            var ahead = Vector3.Normalize(camera.Forward with { Y = 0 });
            var manager = runtime.FindObjectOfType<WGameManager>()!;
            var outKey = new Dictionary<string, string>();
            var acrossKey = new Dictionary<string, string>();
            foreach (var child in manager.pTovik!.Transform.Children)
            {
                var block = child.SceneObject;
                // Blocks are 1 x 0.6 x 3: long along their own Z.
                var length = block.Transform.Forward;
                outKey[block.Name] = KeyAlong(length, right, ahead);
                acrossKey[block.Name] = KeyAlong(block.Transform.Right, right, ahead);
            }

            var keys = runtime.FindObjectOfType<WBlockKeys>()!;
            void Tap(Key key)
            {
                world.Input.PressKey(key);
                world.Step();
                world.Input.ReleaseKey(key);
                world.Step(3);
            }

            Tap(Key.Up);
            var first = keys.Highlighted!.Name;
            var ups = 1;
            for (var last = ""; last != keys.Highlighted!.Name && ups < 40; ups++)
            {
                last = keys.Highlighted.Name;
                Tap(Key.Up);
            }
            return new KeyPlan(outKey, acrossKey, first, keys.Highlighted.Name, ups);
        }
        finally
        {
            WState.ResetForLaunch();
        }
    }

    /// <summary>The xdotool key name of the arrow that moves a held block along <paramref name="axis"/> (either way along it).</summary>
    private static string KeyAlong(Vector3 axis, Vector3 right, Vector3 ahead)
    {
        var across = Vector3.Dot(axis, right);
        var along = Vector3.Dot(axis, ahead);
        return MathF.Abs(across) > MathF.Abs(along) ? (across > 0 ? "Right" : "Left") : (along > 0 ? "Up" : "Down");
    }
}
