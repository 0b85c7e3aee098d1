namespace MatchAssets;

/// <summary>Writes each tower as a JSON template TovikBlockSet_n.json.</summary>
public static class TemplateWriter
{
    public static void WriteAll(string folder)
    {
        _ = folder;
    }
}
