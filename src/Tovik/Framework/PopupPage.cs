namespace Tovik.Framework;

/// <summary>The popup service: every entry animation, with and without a time stop, and the button kinds.</summary>
internal sealed class PopupPage : FrameworkPage
{
    public override string Title => "Popup";

    public override void Build(FrameworkPageKit kit)
    {
        kit.Section("Popups  ·  팝업");
        kit.Label("The popup service is on its way.", Widgets.Theme.Muted);
    }
}
