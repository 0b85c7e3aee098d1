using Engine;

namespace Tovik.Showcase;

/// <summary>Writes the quit moment to the log, so a clean shutdown can be seen from outside.</summary>
public sealed class ShowcaseQuitNote : Component
{
    public const string Line = "Showcase: application quit moment";

    protected override void OnApplicationQuit() => Log.Info(Line);
}
