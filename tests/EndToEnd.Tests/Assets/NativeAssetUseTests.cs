using Engine;
using Engine.Audio;
using Engine.Desktop;
using Engine.Rendering;
using Engine.Tests;
using Engine.Tests.Audio;
using Engine.UI;

namespace EndToEnd.Tests.Assets;

/// <summary>Which native copies the window backend may free after a scene change: what live components still name.</summary>
public sealed class NativeAssetUseTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly string folder;

    public NativeAssetUseTests()
    {
        folder = Path.Combine(w.DataDir, "files");
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void After_a_scene_change_only_what_the_new_scene_and_survivors_name_is_in_use()
    {
        var lobbyClip = Clip("Lobby.wav");
        var keptClip = Clip("Music.wav");
        var lobbySprite = SpriteFile("Lobby.png");
        var keptSprite = SpriteFile("Logo.png");
        w.Runtime.Scenes.Register("Lobby", _ =>
        {
            Renderer("floor", "textures/Carpet");
            ImageWith("panel", lobbySprite);
            w.Runtime.CreateObject("sfx").AddComponent<AudioSource>().Clip = lobbyClip;
        });
        w.Runtime.Scenes.Register("Match", _ =>
        {
            Renderer("table", "textures/Wood");
            // Switched off for now, shown later in the match: its texture stays.
            Renderer("hint", "textures/Arrow").SceneObject.SetActive(false);
            var own = Renderer("block", "textures/Plain");
            own.Material.Texture = "textures/Painted";
            Renderer("bare", null);
        });
        var survivor = w.Runtime.CreateObject("music");
        survivor.AddComponent<AudioSource>().Clip = keptClip;
        ImageWith("logo", keptSprite, survivor);
        w.Runtime.Scenes.MarkSurvivor(survivor);

        w.Runtime.Scenes.LoadSceneAsync("Lobby");
        w.Step(2);
        var inLobby = NativeAssetUse.Find(w.Runtime.AllComponents);
        Assert.Equal(["textures/Carpet"], inLobby.Textures);
        Assert.Equal(new[] { keptSprite, lobbySprite }.Order(), inLobby.SpriteFiles.Order());
        Assert.Equal(new[] { keptClip.FilePath, lobbyClip.FilePath }.Order(), inLobby.SoundFiles.Order());

        w.Runtime.Scenes.LoadSceneAsync("Match");
        w.Step(2);
        var inMatch = NativeAssetUse.Find(w.Runtime.AllComponents);
        // The block's own material replaced the shared one's texture: only what it draws counts.
        Assert.Equal(new[] { "textures/Arrow", "textures/Painted", "textures/Wood" }, inMatch.Textures.Order());
        Assert.Equal([keptSprite], inMatch.SpriteFiles);
        Assert.Equal([keptClip.FilePath], inMatch.SoundFiles);
    }

    private MeshRenderer Renderer(string name, string? texture)
    {
        var r = w.Runtime.CreateObject(name).AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material { Texture = texture };
        return r;
    }

    private void ImageWith(string name, string file, SceneObject? parent = null)
    {
        var o = w.Runtime.CreateObject(name);
        if (parent is not null)
            o.Transform.SetParent(parent.Transform);
        o.AddComponent<Image>().Sprite = Sprite.FromFile(file, out var error) ?? throw new InvalidOperationException(error);
    }

    private AudioClip Clip(string name)
    {
        var path = Path.Combine(folder, name);
        SoundFiles.Wav(path, 0.1f);
        return AudioClip.FromFile(path);
    }

    // A PNG header is all a sprite reads: signature, IHDR length and tag, width, height.
    private string SpriteFile(string name)
    {
        var path = Path.Combine(folder, name);
        byte[] head = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 4, 0, 0, 0, 4];
        File.WriteAllBytes(path, head);
        return path;
    }
}
