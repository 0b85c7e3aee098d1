namespace Engine.Assets;

/// <summary>Files under the assets folder, loaded by path without extension and cached.</summary>
public sealed class AssetStore
{
    private readonly Runtime runtime;

    internal AssetStore(Runtime runtime, string root)
    {
        this.runtime = runtime;
        Root = root;
    }

    public string Root { get; }

    public T? Load<T>(string path)
        where T : class
    {
        _ = runtime;
        _ = path;
        return null;
    }
}
