using Engine.Scenes;
using Engine.Tests;
using Velkor.Localization;
using Velkor.Popup;
using Velkor.SceneManageMent;
using Velkor.Sound;

namespace Velkor.Tests;

/// <summary>The manager scene as a game with no files of its own meets it: nothing below the framework but the engine.</summary>
public class ManagerSceneTests
{
    [Fact]
    public void The_manager_scene_builds_in_a_bare_runtime_without_an_error_or_a_warning()
    {
        var empty = Path.Combine(Path.GetTempPath(), "velkor-empty-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            using var world = new TestWorld(assetsDir: empty);
            world.Runtime.Scenes.Register(SceneLoader.SCENE_VELKOR, _ => VelkorServices.Build(world.Runtime));
            world.Runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Single);
            world.Step(120);

            Assert.NotNull(SceneLoader.Instance);
            Assert.NotNull(PopupManager.Instance);
            Assert.NotNull(LocalizationManager.Instance);
            // The framework's own effects come with it, not from the game's (empty) assets folder.
            var sounds = SoundPlayer.Instance!;
            Assert.NotNull(sounds.GetSoundClip(SoundType.eff_move));
            Assert.NotNull(sounds.GetSoundClip(SoundType.eff_hit));
            var faults = world.Runtime.Log.Lines.Where(l => l.Level >= Engine.LogLevel.Warning).Select(l => l.Text).ToList();
            Assert.True(faults.Count == 0, string.Join('\n', faults));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
