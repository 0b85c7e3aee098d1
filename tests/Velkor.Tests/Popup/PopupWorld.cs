using System.Numerics;
using Engine;
using Engine.Tests;
using Velkor.Localization;
using Velkor.Popup;

namespace Velkor.Tests.Popup;

/// <summary>A headless 1280 x 720 world with the text service and the popup service in their ready-made views.</summary>
public sealed class PopupWorld : TestWorld
{
    public PopupWorld(bool withTexts = true, PopupManager? service = null, Velkor.Popup.Popup? view = null, PopupAnimator? animator = null)
        : base(language: "Korean")
    {
        Runtime.Screen.Resize(1280, 720);
        if (withTexts)
            LocalizationBuilder.Build(Runtime, LocalizationManager.DefaultLangUrl);
        Manager = PopupViewBuilder.Build(Runtime, service: service, view: view, animator: animator);
        Step();
    }

    public PopupManager Manager { get; }

    public Velkor.Popup.Popup View => Manager.popup!;

    public SceneObject Dim => Manager.dim!;

    public IReadOnlyList<PopupButton> Buttons => View.Buttons;

    /// <summary>The popup is closed: view and dimming layer inactive, no button below the row.</summary>
    public bool IsClosed => !View.IsShow && !Dim.ActiveSelf && Buttons.Count == 0;

    /// <summary>A real click (press and release a frame apart) at the centre of a button, after a frame of layout.</summary>
    public void Click(PopupButton button)
    {
        Step();
        ClickAt(Center(button.RectTransform));
    }

    public void ClickAt(Vector2 point)
    {
        Input.MovePointer(point);
        Step();
        Input.PressButton(0);
        Step();
        Input.ReleaseButton(0);
        Step();
    }

    public static Vector2 Center(Engine.UI.RectTransform rect) => rect.GetWorldBounds().Center;

    public PopupButton Button(PopupButtonType type) => Buttons.Single(b => b.Type == type);
}
