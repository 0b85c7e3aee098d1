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
    public void The_spinner_turns_a_full_turn_a_second_and_keeps_its_angle_when_hidden()
    {
        var (w, manager) = World();
        using var _ = w;
        var spinner = Spinner(manager);
        var rect = spinner.rTrm_loading!;
        manager.ShowLoading(LoadingType.Common, null);
        manager.ShowLoading(LoadingType.Common, null); // a second showing adds a second turn
        Assert.True(spinner.gbj_root!.ActiveSelf);
        Assert.True(w.Runtime.Tweens.IsTweening(rect));

        w.Step(16); // about a quarter second at the host's frame time
        Assert.NotEqual(0f, rect.Transform.LocalEulerAngles.Z);
        manager.HideLoading(spinner);
        var stopped = rect.Transform.LocalRotation;
        Assert.False(w.Runtime.Tweens.IsTweening(rect));
        Assert.False(spinner.gbj_root.ActiveSelf);
        w.Step(10);
        Assert.Equal(stopped, rect.Transform.LocalRotation);
    }

    [Fact]
    public void One_turn_takes_one_second_clockwise()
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
