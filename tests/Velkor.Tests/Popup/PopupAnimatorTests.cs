using System.Numerics;
using Engine.UI;
using Velkor.Popup;

namespace Velkor.Tests.Popup;

/// <summary>The entry animations: each lasts 0.5 s of real time and plays while the game's time stands still.</summary>
public sealed class PopupAnimatorTests
{
    /// <summary>How far along the entry is, 0 at its start and 1 at rest, read from what the kind moves.</summary>
    private static float Progress(PopupWorld w, PopupAnimationType kind)
    {
        var rect = w.View.GetComponent<RectTransform>()!;
        return kind switch
        {
            PopupAnimationType.Alpha => w.View.GetComponent<AlphaGroup>()!.Alpha,
            PopupAnimationType.Scale => rect.Transform.LocalScale.X,
            PopupAnimationType.LeftToRight => 1 + rect.AnchoredPosition.X / w.Runtime.Screen.Width,
            PopupAnimationType.TopToBottom => 1 - rect.AnchoredPosition.Y / w.Runtime.Screen.Height,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    [Theory]
    [InlineData(PopupAnimationType.Alpha)]
    [InlineData(PopupAnimationType.Scale)]
    [InlineData(PopupAnimationType.LeftToRight)]
    [InlineData(PopupAnimationType.TopToBottom)]
    public void Each_entry_plays_in_half_a_second_of_real_time_while_time_stands_still(PopupAnimationType kind)
    {
        using var w = new PopupWorld();
        var frame = w.Host.FrameTime;
        var gameTime = w.Runtime.Time.Time;
        w.Manager.ShowPopup(new PopupInfo.Builder().SetButtons([PopupButtonType.Confirm]).SetAnimation(kind).SetPauseScene(true).Build());
        Assert.Equal(0f, Progress(w, kind), 0.001f);

        var seen = new List<float>();
        var framesToEnd = (int)MathF.Round(PopupAnimator.MOTION_SPEED / frame);
        for (var i = 0; i < framesToEnd + 1; i++)
        {
            w.Step();
            seen.Add(Progress(w, kind));
        }
        Assert.Equal(gameTime, w.Runtime.Time.Time);
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        // Under way until the last frames of the half second, then at rest.
        Assert.All(seen.Take(framesToEnd - 2), p => Assert.NotEqual(1f, p, 0.0001f));
        Assert.InRange(seen[framesToEnd / 4], 0.05f, 0.999f);
        Assert.Equal(1f, seen[^1], 0.0001f);
        w.Step(30);
        Assert.Equal(1f, Progress(w, kind), 0.0001f);
    }

    [Fact]
    public void The_default_easing_overshoots_a_scale_entry_before_it_settles()
    {
        using var w = new PopupWorld();
        w.Manager.ShowPopup(new PopupInfo.Builder().SetButtons([PopupButtonType.Confirm]).SetAnimation(PopupAnimationType.Scale).Build());
        var largest = 0f;
        for (var i = 0; i < 40; i++)
        {
            w.Step();
            largest = MathF.Max(largest, w.View.Transform.LocalScale.X);
        }
        Assert.InRange(largest, 1.02f, 1.2f);
        Assert.Equal(Vector3.One, w.View.Transform.LocalScale);
    }

    [Fact]
    public void An_entry_cut_short_by_a_close_does_not_fight_the_next_one()
    {
        using var w = new PopupWorld();
        var scale = new PopupInfo.Builder().SetButtons([PopupButtonType.Confirm]).SetAnimation(PopupAnimationType.Scale).Build();
        w.Manager.ShowPopup(scale);
        w.Step(10);
        w.Manager.HidePopup();
        w.Manager.ShowPopup(scale);
        var seen = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            w.Step();
            seen.Add(w.View.Transform.LocalScale.X);
        }
        // The second entry starts from nothing again and grows smoothly: no frame jumps back to the first one's curve.
        Assert.InRange(seen[0], 0f, 0.2f);
        Assert.All(seen.Zip(seen.Skip(1)).Take(15), p => Assert.True(p.Second >= p.First, $"scale fell from {p.First} to {p.Second}"));
        Assert.Equal(1f, seen[^1], 0.0001f);
    }

    [Fact]
    public void No_animation_shows_the_popup_at_rest_at_once()
    {
        using var w = new PopupWorld();
        w.Manager.ShowPopup(new PopupInfo.Builder().SetButtons([PopupButtonType.Confirm]).Build());
        w.Step();
        var rect = w.View.GetComponent<RectTransform>()!;
        Assert.Equal((Vector3.One, Vector2.Zero), (rect.Transform.LocalScale, rect.AnchoredPosition));
        Assert.Null(w.View.GetComponent<AlphaGroup>());
    }
}
