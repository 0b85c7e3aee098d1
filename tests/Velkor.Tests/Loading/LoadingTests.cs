using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.Tests;
using Engine.UI;
using Velkor.Loading;

namespace Velkor.Tests.Loading;

public class LoadingTests
{
    /// <summary>An operation whose progress and completion the test sets.</summary>
    private sealed class Operation : IProgressOperation
    {
        public float Progress { get; set; }

        public bool IsDone { get; set; }
    }

    private static (TestWorld World, LoadingManager Manager) World()
    {
        var w = new TestWorld();
        var manager = LoadingView.Build(w.Runtime);
        w.Step();
        return (w, manager);
    }

    private static LoadingScene Bar(LoadingManager m) => (LoadingScene)m.GetLoading(LoadingType.Scene)!;

    private static LoadingCommon Spinner(LoadingManager m) => (LoadingCommon)m.GetLoading(LoadingType.Common)!;

    [Fact]
    public void The_service_registers_itself_and_one_indicator_of_each_kind_all_hidden()
    {
        var (w, manager) = World();
        using var _ = w;
        Assert.Same(manager, LoadingManager.Instance);
        Assert.Equal([LoadingType.Scene, LoadingType.Common], manager.dic_loading.Keys);
        Assert.False(Spinner(manager).gbj_root!.ActiveSelf);
        Assert.False(Bar(manager).gbj_root!.ActiveSelf);
        Assert.True(manager.GetComponent<Canvas>()!.SortOrder > 0);
    }

    [Theory]
    [InlineData(0.5f, "50%", 0.5f)]
    [InlineData(0.555f, "55%", 0.555f)] // truncated
    [InlineData(0.89f, "89%", 0.89f)] // the float 0.89 lies just below the double 0.89
    [InlineData(0.8901f, "100%", 1f)]
    [InlineData(0.9f, "100%", 1f)]
    public void The_bar_shows_the_progress_and_is_full_from_0_89(float progress, string text, float fill)
    {
        var (w, manager) = World();
        using var _ = w;
        var op = new Operation { Progress = progress };
        var bar = Bar(manager);
        Assert.Same(bar, manager.ShowLoading(LoadingType.Scene, op));
        w.Step();
        Assert.True(bar.gbj_root!.ActiveSelf);
        Assert.Equal(text, bar.txt_percentage!.Value);
        Assert.True(bar.txt_percentage.SceneObject.ActiveSelf);
        Assert.Equal(fill, bar.img_progress!.FillAmount, 4);
    }

    [Fact]
    public void The_bar_follows_a_real_scene_load_holds_at_100_percent_and_hides_when_done()
    {
        var (w, manager) = World();
        using var _ = w;
        w.Runtime.Scenes.Register("Next", s => w.Runtime.CreateObject("next"), loadFrames: 9);
        var op = w.Runtime.Scenes.LoadSceneAsync("Next", LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        var bar = Bar(manager);
        manager.ShowLoading(LoadingType.Scene, op);
        var shown = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            w.Step();
            shown.Add(bar.txt_percentage!.Value);
        }
        Assert.Equal(["10%", "20%", "30%", "40%", "50%", "60%", "70%", "80%", "100%", "100%", "100%", "100%"], shown);
        Assert.True(bar.gbj_root!.ActiveSelf);

        op.AllowSceneActivation = true;
        w.Step(2);
        Assert.True(op.IsDone);
        Assert.False(bar.gbj_root.ActiveSelf);
        Assert.Null(bar.operation_current);
    }

    [Fact]
    public void Without_an_operation_the_bar_shows_without_its_label_and_stays_until_hidden()
    {
        var (w, manager) = World();
        using var _ = w;
        var bar = Bar(manager);
        manager.ShowLoading(LoadingType.Scene, null);
        w.Step(5);
        Assert.True(bar.gbj_root!.ActiveSelf);
        Assert.False(bar.txt_percentage!.SceneObject.ActiveSelf);
        manager.HideLoading();
        Assert.False(bar.gbj_root.ActiveSelf);
    }

    [Fact]
    public void The_spinner_keeps_its_angle_when_hidden_and_turns_on_from_there()
    {
        using var w = new TestWorld(frameTime: 0.125f);
        var manager = LoadingView.Build(w.Runtime);
        w.Step();
        var spinner = Spinner(manager);
        var rect = spinner.rTrm_loading!;
        manager.ShowLoading(LoadingType.Common, null);
        Assert.True(spinner.gbj_root!.ActiveSelf);
        w.Step(3); // three eighths of a turn
        var angle = rect.Transform.LocalEulerAngles.Z;
        Assert.Equal(225f, angle, 2);

        manager.HideLoading(spinner);
        Assert.False(spinner.gbj_root.ActiveSelf);
        Assert.False(w.Runtime.Tweens.IsTweening(rect));
        Assert.Equal(angle, rect.Transform.LocalEulerAngles.Z, 2);
        w.Step(5);
        Assert.Equal(angle, rect.Transform.LocalEulerAngles.Z, 2);

        manager.ShowLoading(LoadingType.Common, null);
        w.Step(2); // a quarter turn more, from where it stopped
        Assert.Equal(135f, rect.Transform.LocalEulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(1, 315f)]
    [InlineData(2, 270f)]
    [InlineData(3, 225f)]
    public void Every_showing_adds_a_turn_of_its_own(int showings, float afterAnEighthSecond)
    {
        using var w = new TestWorld(frameTime: 0.125f);
        var manager = LoadingView.Build(w.Runtime);
        w.Step();
        var rect = Spinner(manager).rTrm_loading!;
        for (var i = 0; i < showings; i++)
            manager.ShowLoading(LoadingType.Common, null);
        w.Step();
        Assert.Equal(afterAnEighthSecond, rect.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void One_turn_takes_one_second_clockwise_and_the_turning_never_ends()
    {
        using var w = new TestWorld(frameTime: 0.125f);
        var manager = LoadingView.Build(w.Runtime);
        w.Step();
        var rect = Spinner(manager).rTrm_loading!;
        manager.ShowLoading(LoadingType.Common, null);
        w.Step(2); // a quarter turn
        Assert.Equal(270f, rect.Transform.LocalEulerAngles.Z, 2);
        w.Step(4);
        Assert.Equal(90f, rect.Transform.LocalEulerAngles.Z, 2);
        // Many turns later, still turning at the same pace.
        w.Step(8 * 30);
        Assert.Equal(90f, rect.Transform.LocalEulerAngles.Z, 2);
        w.Step(2);
        Assert.Equal(0f, rect.Transform.LocalEulerAngles.Z % 360f, 2);
        Assert.True(w.Runtime.Tweens.IsTweening(rect));
    }

    [Fact]
    public void An_unknown_kind_and_a_missing_root_are_logged()
    {
        var (w, manager) = World();
        using var _ = w;
        Assert.Null(manager.ShowLoading(LoadingType.None, null));
        Assert.Contains("Dose not exist None loding", w.Log);
        var spinner = Spinner(manager);
        spinner.gbj_root = null;
        Assert.Same(spinner, manager.ShowLoading(LoadingType.Common, null));
        Assert.Contains("showLoading: gbj_root is null", w.Log);
    }

    [Fact]
    public void Only_the_first_active_indicator_of_a_kind_is_registered()
    {
        using var w = new TestWorld();
        LoadingManager manager;
        LoadingScene first, second, inactiveSpinnerHolder;
        using (w.Runtime.Batch())
        {
            var root = w.Runtime.CreateObject("Service");
            manager = root.AddComponent<LoadingManager>();
            first = w.Runtime.CreateObject("A", root.Transform).AddComponent<LoadingScene>();
            second = w.Runtime.CreateObject("B", root.Transform).AddComponent<LoadingScene>();
            var off = w.Runtime.CreateObject("C", root.Transform);
            off.SetActive(false);
            inactiveSpinnerHolder = off.AddComponent<LoadingScene>(l => l.loadingType = LoadingType.Common);
        }
        Assert.Same(first, manager.GetLoading(LoadingType.Scene));
        Assert.Null(manager.GetLoading(LoadingType.Common));
        Assert.NotSame(second, manager.GetLoading(LoadingType.Scene));
        Assert.False(inactiveSpinnerHolder.IsAlive && manager.dic_loading.ContainsValue(inactiveSpinnerHolder));
    }

    [Fact]
    public void A_later_service_takes_the_registration_and_a_destroyed_one_clears_it()
    {
        var (w, first) = World();
        using var _ = w;
        var second = LoadingView.Build(w.Runtime);
        Assert.Same(second, LoadingManager.Instance);
        w.Runtime.DestroyImmediate(second.SceneObject);
        Assert.Null(LoadingManager.Instance);
        Assert.True(first.IsAlive);
    }
}
