using System.Numerics;
using Engine.Assets;
using Engine.Tests.Assets;
using Engine.UI;

namespace Engine.Tests;

public class CloneTests
{
    /// <summary>A component with references into and out of its tree and a list of its own.</summary>
    private sealed class Linked : Component
    {
        public int Count { get; set; }

        public SceneObject? Target { get; set; }

        public Linked? Peer { get; set; }

        public List<int> Values { get; set; } = new();

        public int AwakeCount { get; private set; }

        public SceneObject? TargetAtAwake { get; private set; }

        protected internal override void OnCloned(CloneMap map)
        {
            base.OnCloned(map);
            Target = map.Map(Target);
            Peer = map.Map(Peer);
            Values = new List<int>(Values);
            AwakeCount = 0;
        }

        protected internal override void Awake()
        {
            AwakeCount++;
            TargetAtAwake = Target;
        }
    }

    private static (SceneObject Root, SceneObject Child, SceneObject Grandchild, SceneObject Outside) Tree(Runtime runtime)
    {
        var outside = runtime.CreateObject("Outside");
        var root = runtime.CreateObject("Root");
        root.Tag = "Board";
        root.Layer = 8;
        root.Transform.Position = new Vector3(1, 2, 3);
        var child = runtime.CreateObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        var grandchild = runtime.CreateObject("Grandchild", child.Transform);
        grandchild.SetActive(false);
        var rootLink = root.AddComponent<Linked>(l => l.Count = 7);
        var childLink = child.AddComponent<Linked>(l => l.Count = 8);
        rootLink.Target = grandchild;
        rootLink.Peer = childLink;
        rootLink.Values.Add(1);
        childLink.Target = outside;
        childLink.Peer = rootLink;
        childLink.Enabled = false;
        return (root, child, grandchild, outside);
    }

    [Fact]
    public void A_clone_copies_the_whole_tree_with_its_placement_and_field_values()
    {
        using var w = new TestWorld();
        var (root, _, _, _) = Tree(w.Runtime);
        var parent = w.Runtime.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var copy = w.Runtime.Instantiate(root, parent.Transform)!;

        Assert.Equal("Root", copy.Name);
        Assert.Equal("Board", copy.Tag);
        Assert.Equal(8, copy.Layer);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition); // the original's local placement, now under the parent
        var child = Assert.Single(copy.Transform.Children).SceneObject;
        Assert.Equal("Child", child.Name);
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LocalScale);
        var grandchild = Assert.Single(child.Transform.Children).SceneObject;
        Assert.False(grandchild.ActiveSelf);
        Assert.Equal(7, copy.GetComponent<Linked>()!.Count);
        var childLink = child.GetComponent<Linked>()!;
        Assert.Equal(8, childLink.Count);
        Assert.False(childLink.Enabled);
        Assert.Equal(new[] { 1 }, copy.GetComponent<Linked>()!.Values);
    }

    [Fact]
    public void References_inside_the_tree_lead_to_the_copies_and_references_outside_stay()
    {
        using var w = new TestWorld();
        var (root, child, grandchild, outside) = Tree(w.Runtime);

        var copy = w.Runtime.Instantiate(root)!;

        var rootLink = copy.GetComponent<Linked>()!;
        var copiedChild = copy.Transform.GetChild(0).SceneObject;
        var copiedGrandchild = copiedChild.Transform.GetChild(0).SceneObject;
        var childLink = copiedChild.GetComponent<Linked>()!;
        Assert.Same(copiedGrandchild, rootLink.Target);
        Assert.Same(childLink, rootLink.Peer);
        Assert.Same(rootLink, childLink.Peer);
        Assert.Same(outside, childLink.Target);
        Assert.NotSame(grandchild, rootLink.Target);
        Assert.NotSame(child, copiedChild);
        // Creation moments ran once the whole copy existed, with its references already mapped.
        Assert.Equal(1, rootLink.AwakeCount);
        Assert.Same(copiedGrandchild, rootLink.TargetAtAwake);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position); // a root copy keeps the world placement
    }

    [Fact]
    public void A_clone_is_independent_of_its_original()
    {
        using var w = new TestWorld();
        var (root, _, _, _) = Tree(w.Runtime);
        var copy = w.Runtime.Instantiate(root)!;
        var original = root.GetComponent<Linked>()!;
        var cloned = copy.GetComponent<Linked>()!;

        cloned.Count = 99;
        cloned.Values.Add(2);
        copy.Transform.GetChild(0).SceneObject.Name = "Renamed";
        w.Runtime.DestroyImmediate(copy);

        Assert.Equal(7, original.Count);
        Assert.Equal(new[] { 1 }, original.Values);
        Assert.Equal("Child", root.Transform.GetChild(0).SceneObject.Name);
        Assert.True(root.IsAlive);
        Assert.True(original.IsActiveAndEnabled);
        Assert.False(cloned.IsAlive);
    }

    [Fact]
    public void A_clone_runs_its_own_lifecycle()
    {
        using var w = new TestWorld();
        var original = w.Runtime.CreateObject("Counter").AddComponent<Linked>();
        w.Step();
        Assert.Equal(1, original.AwakeCount);

        var copy = w.Runtime.Instantiate(original.SceneObject)!.GetComponent<Linked>()!;

        Assert.Equal(1, copy.AwakeCount);
        Assert.True(copy.IsActiveAndEnabled);
        Assert.Equal(1, original.AwakeCount);
        copy.SceneObject.SetActive(false);
        Assert.True(original.IsActiveAndEnabled);
    }

    [Fact]
    public void A_cloned_button_keeps_its_look_and_target_but_not_the_originals_listeners()
    {
        using var w = new TestWorld();
        var canvas = w.Runtime.CreateObject("Canvas").AddComponent<Canvas>();
        var buttonObject = w.Runtime.CreateObject("Button", canvas.Transform);
        var rect = buttonObject.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(30, 40);
        rect.SizeDelta = new Vector2(200, 60);
        var image = buttonObject.AddComponent<Image>(i => i.Color = new Color(1, 0, 0));
        var button = buttonObject.AddComponent<Button>(b => b.TargetGraphic = image);
        var label = w.Runtime.CreateObject("Label", buttonObject.Transform).AddComponent<Text>(t => t.Value = "확인");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var copy = w.Runtime.Instantiate(buttonObject, canvas.Transform)!;
        w.Step();

        var copiedButton = copy.GetComponent<Button>()!;
        Assert.Same(copy.GetComponent<Image>(), copiedButton.TargetGraphic);
        Assert.Equal(new Color(1, 0, 0), copy.GetComponent<Image>()!.Color);
        Assert.Equal(new Vector2(30, 40), copy.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Vector2(200, 60), copy.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal("확인", copy.GetComponentInChildren<Text>()!.Value);
        Assert.NotSame(label, copy.GetComponentInChildren<Text>());
        Assert.Equal(0, copiedButton.OnClick.ListenerCount);
        copiedButton.OnClick.Invoke();
        Assert.Equal(0, clicks);
        Assert.Single(copy.GetComponents<RectTransform>());
    }

    [Fact]
    public void A_clone_of_a_template_instance_matches_a_fresh_instance()
    {
        using var a = new TempAssets();
        a.Write("Pair.json", """
            { "components": [ { "type": "TestTower", "floors": 2, "top": ["B"] } ],
              "children": [ { "name": "B", "components": [ { "type": "Block", "mass": 30, "neighbour": "." } ] } ] }
            """);
        var template = a.Runtime.Assets.Load<Template>("Pair")!;
        var instance = a.Runtime.Instantiate(template)!;

        var copy = a.Runtime.Instantiate(instance)!;

        var block = copy.GetComponentInChildren<Block>()!;
        Assert.Equal(30f, block.Mass);
        Assert.Equal(30f, block.MassAtAwake);
        Assert.Equal(2, copy.GetComponent<Tower>()!.Floors);
    }

    [Fact]
    public void A_destroyed_or_missing_original_clones_to_nothing()
    {
        using var w = new TestWorld();
        var gone = w.Runtime.CreateObject("Gone");
        w.Runtime.DestroyImmediate(gone);
        Assert.Null(w.Runtime.Instantiate(gone));
        Assert.Null(w.Runtime.Instantiate((SceneObject?)null));
    }
}
