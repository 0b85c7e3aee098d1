using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTargetTests
{
    [Fact]
    public void Every_kind_of_tween_lands_on_its_end()
    {
        using var w = new TestWorld();
        var tweens = w.Runtime.Tweens;
        var parent = w.Runtime.CreateObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = w.Runtime.CreateObject("child", parent.Transform);
        var turner = w.Runtime.CreateObject("turner");
        var swatch = w.Runtime.CreateObject("graphic").AddComponent<Swatch>();
        var rect = w.Runtime.CreateObject("rect").AddComponent<Anchored>();
        var rect3 = w.Runtime.CreateObject("rect3").AddComponent<Anchored>();
        var rectY = w.Runtime.CreateObject("rectY").AddComponent<Anchored>();
        rect.AnchoredPosition3D = new Vector3(-1280, 0, 7);
        rect3.AnchoredPosition3D = new Vector3(0, 720, 7);
        rectY.AnchoredPosition3D = new Vector3(3, -40, 0);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Vector2 v2 = default;
        Vector3 v3 = default;

        tweens.Move(child.Transform, new Vector3(9, 1, 0), 1f);
        tweens.Scale(child.Transform, new Vector3(0.5f, 1, 3), 1f);
        tweens.Rotate(turner.Transform, turn, 1f);
        tweens.Fade(swatch, 0.25f, 1f);
        tweens.ColorTo(swatch, new Color(0.2f, 0.4f, 0.6f, 0.8f), 1f);
        tweens.AnchorPos(rect, new Vector2(10, 20), 1f);
        tweens.AnchorPos(rect3, Vector3.Zero, 1f);
        tweens.AnchorPosY(rectY, 0f, 1f);
        tweens.Value(new Vector2(1, 2), new Vector2(3, 4), 1f, v => v2 = v);
        tweens.Value(Vector3.Zero, new Vector3(1, 2, 3), 1f, v => v3 = v);
        w.EighthHost().Run(8);

        Assert.Equal(9f, child.Transform.Position.X, 4);
        Assert.Equal(1f, child.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(0.5f, 1, 3), child.Transform.LocalScale);
        Assert.True(Quaternion.Dot(turn, turner.Transform.Rotation) > 0.99999f);
        Assert.Equal(0.25f, swatch.Alpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), swatch.Color);
        Assert.Equal(new Vector3(10, 20, 7), rect.AnchoredPosition3D); // the plane form keeps the depth
        Assert.Equal(Vector3.Zero, rect3.AnchoredPosition3D);
        Assert.Equal(new Vector2(3, 0), rectY.AnchoredPosition);
        Assert.Equal(new Vector2(3, 4), v2);
        Assert.Equal(new Vector3(1, 2, 3), v3);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void Relative_tweens_offset_the_value_read_at_the_start()
    {
        using var w = new TestWorld();
        var button = w.Runtime.CreateObject("button");
        button.Transform.EulerAngles = new Vector3(0, 0, 30);
        button.Transform.LocalScale = new Vector3(2, 2, 2);
        w.Runtime.Tweens.Rotate(button.Transform, new Vector3(0, 0, 10), 0.5f).SetRelative();
        w.Runtime.Tweens.Scale(button.Transform, new Vector3(0.5f, 0.5f, 0.5f), 0.5f).SetRelative().SetDelay(0.25f);
        var host = w.EighthHost();

        host.Step();
        button.Transform.LocalScale = new Vector3(3, 3, 3); // before the delayed tween reads its start
        host.Run(6);

        Assert.Equal(40f, button.Transform.EulerAngles.Z, 3);
        Assert.Equal(new Vector3(3.5f, 3.5f, 3.5f), button.Transform.LocalScale);
    }

    [Fact]
    public void Kill_by_target_stops_without_completion_and_is_tweening_follows_it()
    {
        using var w = new TestWorld();
        var tweens = w.Runtime.Tweens;
        var obj = w.Runtime.CreateObject("label");
        var swatch = obj.AddComponent<Swatch>();
        var other = w.Runtime.CreateObject("other");
        var completions = 0;
        var move = tweens.MoveLocal(obj.Transform, new Vector3(0, 8, 0), 1f).OnComplete(() => completions++);
        var fade = tweens.Fade(swatch, 0f, 1f);
        var otherMove = tweens.MoveLocal(other.Transform, Vector3.One, 1f);
        var host = w.EighthHost();
        host.Run(2);

        Assert.True(tweens.IsTweening(obj.Transform));
        Assert.True(tweens.IsTweening(obj)); // the scene object counts for its transform
        Assert.True(tweens.IsTweening(swatch));
        Assert.False(tweens.IsTweening(w.Runtime.CreateObject("idle")));
        Assert.False(tweens.IsTweening(null));

        Assert.Equal(2, tweens.Kill(obj.Transform));
        Assert.False(tweens.IsTweening(obj));
        Assert.False(move.IsPlaying);
        Assert.False(move.IsComplete);
        Assert.False(fade.IsPlaying);
        host.Run(10);
        Assert.Equal(2f, obj.Transform.LocalPosition.Y, 4); // stays where it was stopped
        Assert.Equal(0.75f, swatch.Alpha, 4);
        Assert.Equal(0, completions);
        Assert.True(otherMove.IsComplete); // untouched by the kill
        Assert.Equal(0, tweens.Kill(obj));
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_completes_once()
    {
        using var w = new TestWorld();
        var tweens = w.Runtime.Tweens;
        var obj = w.Runtime.CreateObject("panel");
        var completions = 0;
        var delayed = tweens.Scale(obj.Transform, new Vector3(4, 4, 4), 1f).SetDelay(5f).OnComplete(() => completions++);
        var keyed = 0f;
        var key = new object();
        var value = tweens.Value(0f, 1f, 1f, v => keyed = v).SetTarget(key).SetLoops(-1, LoopType.Yoyo);
        w.Step();

        Assert.Equal(1, tweens.Kill(obj, complete: true));
        Assert.Equal(new Vector3(4, 4, 4), obj.Transform.LocalScale);
        Assert.True(delayed.IsComplete);
        Assert.Equal(1, completions);

        Assert.True(tweens.IsTweening(key));
        Assert.Equal(1, tweens.Kill(key, complete: true));
        Assert.Equal(1f, keyed); // an endless tween ends on its end value
        Assert.True(value.IsComplete);

        var a = tweens.Value(0f, 1f, 1f, _ => { });
        var b = tweens.Move(obj.Transform, Vector3.One, 1f);
        Assert.Equal(2, tweens.KillAll());
        Assert.False(a.IsPlaying || b.IsPlaying);
        w.Step();
        Assert.Equal(1, completions);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_quietly()
    {
        using var w = new TestWorld();
        var tweens = w.Runtime.Tweens;
        var block = w.Runtime.CreateObject("block");
        var holder = w.Runtime.CreateObject("holder");
        var swatch = holder.AddComponent<Swatch>();
        var keeper = holder.AddComponent<Anchored>();
        var completions = 0;
        var setterCalls = 0;
        var move = tweens.Move(block.Transform, Vector3.One, 1f).OnComplete(() => completions++);
        var fade = tweens.Fade(swatch, 0f, 1f).OnComplete(() => completions++);
        var value = tweens.Value(0f, 1f, 1f, _ => setterCalls++).SetTarget(keeper);
        var host = w.EighthHost();
        host.Step();

        w.Runtime.Destroy(block); // gone at the end of the frame
        w.Runtime.DestroyImmediate(swatch); // the component only; its object lives on
        host.Step();
        w.Runtime.DestroyImmediate(keeper);
        var callsBefore = setterCalls;
        host.Run(10);

        Assert.False(move.IsPlaying || fade.IsPlaying || value.IsPlaying);
        Assert.False(move.IsComplete || fade.IsComplete || value.IsComplete);
        Assert.Equal(0, completions);
        Assert.Equal(callsBefore, setterCalls);
        Assert.False(tweens.IsTweening(block));
        Assert.Empty(w.Log);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void A_throwing_callback_is_logged_by_tween_and_the_others_run_on()
    {
        using var w = new TestWorld();
        var tweens = w.Runtime.Tweens;
        var obj = w.Runtime.CreateObject("badge");
        var done = 0;
        var faulty = tweens.Move(obj.Transform, Vector3.One, 0.25f)
            .OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => throw new InvalidOperationException("bang"));
        var healthy = 0f;
        tweens.Value(0f, 1f, 0.25f, v => healthy = v).OnComplete(() => done++);
        tweens.Value(0f, 1f, 0.25f, _ => throw new ArgumentException("bad setter")).SetTarget("camera distance");

        w.EighthHost().Run(3);

        Assert.Equal(1f, healthy);
        Assert.Equal(1, done);
        Assert.True(faulty.IsComplete);
        Assert.Equal(Vector3.One, obj.Transform.Position);
        Assert.Contains("OnUpdate of Move tween on 'badge' failed: InvalidOperationException: boom", w.Log);
        Assert.Contains("OnComplete of Move tween on 'badge' failed: InvalidOperationException: bang", w.Log);
        Assert.Contains("Step of Value tween on 'camera distance' failed: ArgumentException: bad setter", w.Log);
    }

    [Fact]
    public void Null_arguments_are_refused_where_the_tween_is_made()
    {
        using var w = new TestWorld();
        Assert.Throws<ArgumentNullException>(() => w.Runtime.Tweens.Move(null!, Vector3.One, 1f));
        Assert.Throws<ArgumentNullException>(() => w.Runtime.Tweens.Fade(null!, 0f, 1f));
        Assert.Throws<ArgumentNullException>(() => w.Runtime.Tweens.Value(0f, 1f, 1f, null!));
        Assert.Equal(0, w.Runtime.Tweens.Count);
    }
}
