using System.Collections;

namespace Engine.Tests;

public class FrameTaskTests
{
    private sealed class Host : Component
    {
    }

    private sealed class Op : IFrameOperation
    {
        public bool IsDone { get; set; }
    }

    private static IEnumerator Record(List<string> log, params object?[]? waits)
    {
        log.Add("begin");
        waits ??= new object?[] { null };
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"after {i}");
        }
    }

    [Fact]
    public void Yield_null_resumes_once_a_frame_and_the_first_part_runs_at_once()
    {
        using var w = new TestWorld();
        var host = w.Runtime.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        var task = host.StartTask(Record(log, null, null));
        Assert.Equal(new[] { "begin" }, log);
        w.Step();
        Assert.Equal(new[] { "begin", "after 0" }, log);
        w.Step();
        Assert.True(task.IsDone);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Scaled_seconds_stand_still_at_time_scale_zero_while_unscaled_seconds_run()
    {
        using var w = new TestWorld();
        var host = w.Runtime.CreateObject("h").AddComponent<Host>();
        var scaled = host.StartTask(Record(new List<string>(), new WaitSeconds(0.5f)));
        var unscaled = host.StartTask(Record(new List<string>(), new WaitUnscaledSeconds(0.5f)));
        w.Runtime.Time.TimeScale = 0f;
        w.Host.RunSeconds(1f);
        Assert.True(unscaled.IsDone);
        Assert.False(scaled.IsDone);
        w.Runtime.Time.TimeScale = 1f;
        w.Host.RunSeconds(0.45f);
        Assert.False(scaled.IsDone);
        w.Host.RunSeconds(0.05f);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void Waits_for_an_operation_another_task_and_a_nested_routine()
    {
        using var w = new TestWorld();
        var host = w.Runtime.CreateObject("h").AddComponent<Host>();
        var op = new Op();
        var log = new List<string>();
        var first = host.StartTask(Record(log, op));
        var second = host.StartTask(Record(new List<string>(), first));
        var nested = host.StartTask(Record(log, Record(log, null)));
        w.Step(5);
        Assert.False(first.IsDone);
        Assert.False(second.IsDone);
        Assert.True(nested.IsDone);
        op.IsDone = true;
        w.Step();
        Assert.True(first.IsDone);
        w.Step();
        Assert.True(second.IsDone);
    }

    [Fact]
    public void Tasks_stop_with_their_component_disabled_or_destroyed()
    {
        using var w = new TestWorld();
        var a = w.Runtime.CreateObject("a").AddComponent<Host>();
        var b = w.Runtime.CreateObject("b").AddComponent<Host>();
        var ta = a.StartTask(Record(new List<string>(), null, null, null));
        var tb = b.StartTask(Record(new List<string>(), null, null, null));
        a.Enabled = false;
        w.Runtime.Destroy(b.SceneObject);
        w.Step(5);
        Assert.True(ta.IsStopped);
        Assert.True(tb.IsStopped);
        var late = a.StartTask(Record(new List<string>(), null));
        Assert.True(late.IsStopped);
        Assert.Contains(w.Log, l => l.Contains("not started"));
    }

    [Fact]
    public void A_failing_task_ends_alone_and_is_logged_with_its_component()
    {
        using var w = new TestWorld();
        var host = w.Runtime.CreateObject("thrower").AddComponent<Host>();
        static IEnumerator Fail()
        {
            yield return null;
            throw new InvalidOperationException("kaput");
        }
        var bad = host.StartTask(Fail());
        var good = host.StartTask(Record(new List<string>(), null, null));
        w.Step(3);
        Assert.IsType<InvalidOperationException>(bad.Failure);
        Assert.True(good.IsDone);
        Assert.Null(good.Failure);
        Assert.Contains(w.Log, l => l.Contains("Host on 'thrower'") && l.Contains("kaput"));
    }

    [Fact]
    public void Async_routines_continue_inside_the_frame_loop_and_stop_with_the_component()
    {
        using var w = new TestWorld();
        var host = w.Runtime.CreateObject("h").AddComponent<Host>();
        var frames = new List<long>();
        var threadId = Environment.CurrentManagedThreadId;
        var onLoop = true;
        var routine = host.RunAsync(async () =>
        {
            frames.Add(w.Runtime.Time.FrameCount);
            await host.NextFrame();
            frames.Add(w.Runtime.Time.FrameCount);
            await host.Delay(0.1f);
            frames.Add(w.Runtime.Time.FrameCount);
            await Task.Yield();
            onLoop &= Environment.CurrentManagedThreadId == threadId;
            frames.Add(w.Runtime.Time.FrameCount);
            await host.Delay(100f);
            frames.Add(-1);
        });
        w.Step(10);
        Assert.Equal(new long[] { 0, 1, 7, 7 }, frames); // a posted continuation runs in the same pump
        Assert.True(onLoop);
        host.Enabled = false;
        w.Step();
        Assert.True(routine.IsCanceled);
        Assert.DoesNotContain(-1, frames);
    }

    [Fact]
    public void An_async_routine_holds_its_failure()
    {
        using var w = new TestWorld();
        var host = w.Runtime.CreateObject("h").AddComponent<Host>();
        var routine = host.RunAsync(async () =>
        {
            await host.NextFrame();
            throw new FormatException("bad row");
        });
        w.Step(2);
        Assert.True(routine.IsFaulted);
        Assert.IsType<FormatException>(routine.Exception!.InnerException);
    }
}
