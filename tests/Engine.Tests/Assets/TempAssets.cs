namespace Engine.Tests.Assets;

/// <summary>An assets folder in a temporary directory, and a world that loads from it.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "tovik-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        World = new TestWorld(assetsDir: Root);
        TestComponents.Register(World.Runtime);
    }

    public string Root { get; }

    public TestWorld World { get; }

    public Runtime Runtime => World.Runtime;

    public void Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
