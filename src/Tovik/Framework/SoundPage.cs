namespace Tovik.Framework;

/// <summary>The sound service: music and effects.</summary>
internal sealed class SoundPage : FrameworkPage
{
    public override string Title => "Sound";

    public override void Build(FrameworkPageKit kit)
    {
        kit.Section("Sound  ·  소리");
        kit.Label("Music and effects arrive with the sound service.", Widgets.Theme.Muted);
    }
}
