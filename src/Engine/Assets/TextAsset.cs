namespace Engine.Assets;

/// <summary>A text file under the assets folder (.txt, .tsv, .csv or .json read as text).</summary>
public sealed class TextAsset(string name, string text)
{
    /// <summary>The file name without its extension.</summary>
    public string Name { get; } = name;

    public string Text { get; } = text;

    public override string ToString() => Name;
}
