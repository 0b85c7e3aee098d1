using Engine.Input;
using Velkor.Popup;

namespace Velkor.Tests.Popup;

/// <summary>A popup answered without the pointer: its buttons take the focus, arrows move it, Enter or A answers.</summary>
public class PopupKeysTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_popup_is_answered_with_keys_or_the_pad_and_closes_as_a_click_would_close_it(bool pad)
    {
        using var w = new PopupWorld();
        var answers = new List<PopupButtonType>();
        w.Manager.ShowPopup(new PopupInfo.Builder().SetContent("Quit?").SetButtons([PopupButtonType.Yes, PopupButtonType.No]).SetListener(t => answers.Add(t)).SetPauseScene(true).Build());
        w.Step(40);

        void Tap(Key key, PadButton button)
        {
            if (pad)
                w.Input.PressPadButton(button);
            else
                w.Input.PressKey(key);
            w.Step();
            w.Input.ReleaseKey(key);
            w.Input.ReleasePadButton(button);
            w.Step();
        }

        var nav = w.Runtime.UI.Navigation;
        Tap(Key.Right, PadButton.DPadRight);
        Assert.Same(w.Button(PopupButtonType.Yes), nav.Focused);
        Tap(Key.Right, PadButton.DPadRight);
        Assert.Same(w.Button(PopupButtonType.No), nav.Focused);
        // Time stands still under this popup; the keys work on real time.
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        Tap(Key.Return, PadButton.A);
        w.Step(40);
        Assert.Equal([PopupButtonType.No], answers);
        Assert.True(w.IsClosed);
    }
}
