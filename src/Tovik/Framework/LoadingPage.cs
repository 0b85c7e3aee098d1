namespace Tovik.Framework;

/// <summary>The loading indicators: the spinner and the progress bar of a real scene load.</summary>
internal sealed class LoadingPage : FrameworkPage
{
    public override string Title => "Loading";

    public override void Build(FrameworkPageKit kit)
    {
        kit.Section("Loading indicators  ·  로딩 표시");
        kit.Label("The spinner and the scene-load progress bar arrive with the loading service.", Widgets.Theme.Muted);
    }
}
