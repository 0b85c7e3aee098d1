using System.Runtime.CompilerServices;
using Engine.Assets;

namespace Engine.Tests.Assets;

public class AssetStoreTests
{
    private sealed class Picture(string file)
    {
        public string File { get; } = file;
    }

    [Fact]
    public void Assets_load_by_path_without_extension_and_are_cached_by_path_and_type()
    {
        using var a = new TempAssets();
        a.Write("localization/table.tsv", "key\tEnglish\nhello\tHi");
        a.Write("Towers/T.json", """{ "name": "T" }""");

        var text = a.Runtime.Assets.Load<TextAsset>("localization/table");
        Assert.Equal("key\tEnglish\nhello\tHi", text?.Text);
        Assert.Equal("table", text?.Name);
        Assert.Same(text, a.Runtime.Assets.Load<TextAsset>("localization//table"));

        var template = a.Runtime.Assets.Load<Template>("Towers/T");
        var asText = a.Runtime.Assets.Load<TextAsset>("Towers/T");
        Assert.IsType<JsonTemplate>(template);
        Assert.Equal("Towers/T.json", ((JsonTemplate)template!).Path);
        Assert.Equal("""{ "name": "T" }""", asText?.Text);
        Assert.Same(template, a.Runtime.Assets.Load<Template>("Towers/T"));
        Assert.Equal(3, a.Runtime.Assets.CachedCount);
        Assert.Empty(a.World.Log);
    }

    [Fact]
    public void A_missing_asset_is_none_with_one_line_naming_its_path()
    {
        using var a = new TempAssets();
        a.Write("TovikBlockSet/TovikBlockSet_0.json", "{}");
        Assert.Null(a.Runtime.Assets.Load<Template>("TovikBlockSet/TovikBlockSet_9"));
        var line = Assert.Single(a.World.Log);
        Assert.StartsWith("Asset not found: TovikBlockSet/TovikBlockSet_9 (Template", line);
    }

    [Fact]
    public void Library_folders_are_looked_in_after_the_assets_folder_whose_file_of_the_same_path_wins()
    {
        using var a = new TempAssets();
        using var lib = new TempAssets();
        lib.Write("sounds/lib/only.txt", "from the library");
        lib.Write("sounds/lib/both.txt", "library's");
        a.Write("sounds/lib/both.txt", "app's");
        a.Runtime.Assets.AddLibraryFolder(lib.Root);
        a.Runtime.Assets.AddLibraryFolder(lib.Root + "/");

        Assert.Equal([Path.GetFullPath(lib.Root)], a.Runtime.Assets.LibraryFolders);
        Assert.Equal("from the library", a.Runtime.Assets.Load<TextAsset>("sounds/lib/only")?.Text);
        Assert.Equal("app's", a.Runtime.Assets.Load<TextAsset>("sounds/lib/both")?.Text);
        Assert.True(a.Runtime.Assets.Exists<TextAsset>("sounds/lib/only"));
        Assert.Equal(Path.Combine(lib.Root, "sounds", "lib", "only.txt"), a.Runtime.Assets.FindFile("sounds/lib/only.txt"));
        Assert.Null(a.Runtime.Assets.FindFile("../" + Path.GetFileName(lib.Root) + "/sounds/lib/only.txt"));
        Assert.Empty(a.World.Log);

        Assert.Null(a.Runtime.Assets.Load<TextAsset>("sounds/lib/none"));
        Assert.Contains(lib.Root, Assert.Single(a.World.Log));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("TovikBlockSet/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\secret")]
    [InlineData("")]
    [InlineData("   ")]
    public void Paths_that_leave_the_assets_folder_are_refused(string path)
    {
        using var a = new TempAssets();
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(a.Root)!, "secret.txt"), "do not read");
        Assert.Null(a.Runtime.Assets.Load<TextAsset>(path));
        Assert.Equal(0, a.Runtime.Assets.CountAssets(path));
        Assert.All(a.World.Log, l => Assert.StartsWith($"Asset path refused: '{path}'", l));
        Assert.Equal(2, a.World.Log.Count);
    }

    [Fact]
    public void Counting_gives_one_asset_per_path_without_extension_under_a_folder()
    {
        using var a = new TempAssets();
        a.Write("TovikBlockSet/TovikBlockSet_0.json", "{}");
        a.Write("TovikBlockSet/TovikBlockSet_1.json", "{}");
        a.Write("TovikBlockSet/TovikBlockSet_1.txt", "same asset, other type");
        a.Write("TovikBlockSet/Deep/TovikBlockSet_2.json", "{}");
        a.Write("TovikBlockSet/.DS_Store", "");
        a.Write("Other/x.json", "{}");
        Assert.Equal(3, a.Runtime.Assets.CountAssets("TovikBlockSet"));
        Assert.Equal(1, a.Runtime.Assets.CountAssets("TovikBlockSet/Deep/"));
        Assert.Equal(0, a.Runtime.Assets.CountAssets("Nothing"));
        Assert.Empty(a.World.Log);
    }

    [Fact]
    public void Other_layers_register_loaders_for_their_own_types()
    {
        using var a = new TempAssets();
        a.Write("textures/wood.png", "not really a png");
        a.Write("textures/bad.png", "");
        a.Runtime.Assets.RegisterLoader(["png", ".jpg"], full => new FileInfo(full).Length == 0 ? throw new InvalidDataException("empty image") : new Picture(full));
        var wood = a.Runtime.Assets.Load<Picture>("textures/wood");
        Assert.Equal(Path.Combine(a.Root, "textures", "wood.png"), wood?.File);
        Assert.Null(a.Runtime.Assets.Load<Picture>("textures/bad"));
        Assert.Equal("Asset textures/bad.png could not be read: InvalidDataException: empty image", Assert.Single(a.World.Log));
        a.Runtime.Log.ClearCaptured();
        Assert.Null(a.Runtime.Assets.Load<Uri>("textures/wood"));
        Assert.StartsWith("No loader for assets of type Uri", Assert.Single(a.World.Log));
    }

    [Fact]
    public void Unloading_drops_only_the_assets_nothing_references()
    {
        using var a = new TempAssets();
        a.Write("kept.txt", "kept");
        a.Write("dropped.txt", "dropped");
        var kept = LoadBoth(a.Runtime.Assets);
        // Listeners hear of the pass once it is over, with the cache already pruned.
        var heard = new List<bool>();
        a.Runtime.Assets.Unloaded += () => heard.Add(a.Runtime.Assets.IsCached<TextAsset>("dropped"));

        Assert.Equal(1, a.Runtime.Assets.UnloadUnused());
        Assert.Equal([false], heard);
        Assert.True(a.Runtime.Assets.IsCached<TextAsset>("kept"));
        Assert.False(a.Runtime.Assets.IsCached<TextAsset>("dropped"));
        Assert.Same(kept, a.Runtime.Assets.Load<TextAsset>("kept"));
        Assert.Equal("dropped", a.Runtime.Assets.Load<TextAsset>("dropped")?.Text);
        GC.KeepAlive(kept);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static TextAsset LoadBoth(AssetStore assets)
    {
        assets.Load<TextAsset>("dropped");
        return assets.Load<TextAsset>("kept")!;
    }
}
