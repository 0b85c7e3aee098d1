namespace Engine.Assets;

/// <summary>A template read from a JSON file under the assets folder (format: docs/templates.md).</summary>
public sealed class JsonTemplate : Template
{
    private readonly TemplateNode root;
    private readonly IReadOnlyDictionary<string, TemplateNode> ids;
    private readonly ComponentTypes types;

    internal JsonTemplate(string name, string path, TemplateNode root, IReadOnlyDictionary<string, TemplateNode> ids, ComponentTypes types)
        : base(name)
    {
        Path = path;
        this.root = root;
        this.ids = ids;
        this.types = types;
    }

    /// <summary>The file, relative to the assets folder ("Towers/Tower_2.json"), or where else the text came from.</summary>
    public string Path { get; }

    /// <summary>Whether the root object has a component of type <typeparamref name="T"/> (or one derived from it).</summary>
    public bool RootHas<T>()
        where T : Component => root.Components.Any(c => types.TypeOf(c.TypeName) is { } type && type.IsAssignableTo(typeof(T)));

    protected internal override SceneObject Create(Runtime runtime, Transform? parent)
    {
        var built = new Dictionary<TemplateNode, SceneObject>();
        var deferred = new List<Action>();
        var references = new InstanceReferences(root, ids, built);
        var obj = Build(runtime, root, parent, built, deferred, references);
        // References are delivered once every object of the tree exists.
        foreach (var deliver in deferred)
        {
            try
            {
                deliver();
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"{Path}: setting an object reference failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
        return obj;
    }

    private SceneObject Build(Runtime runtime, TemplateNode node, Transform? parent, Dictionary<TemplateNode, SceneObject> built, List<Action> deferred, ITemplateReferences references)
    {
        var obj = runtime.CreateObject(node.Name, parent);
        obj.Tag = node.Tag;
        obj.Layer = node.Layer;
        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalRotation = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        if (!node.Active)
            obj.SetActive(false);
        built[node] = obj;
        foreach (var entry in node.Components)
        {
            var component = types.Create(entry.TypeName);
            if (component is null)
            {
                // Checked at load; only a registry changed since then gets here.
                runtime.Log.Error($"{Path}: {entry.Place}: unknown component type '{entry.TypeName}'");
                continue;
            }
            component.Enabled = entry.Enabled;
            try
            {
                component.ReadFields(TemplateFields.ForInstance(entry.Fields, entry.Place, references, deferred));
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"{Path}: {entry.Place}: reading fields of {entry.TypeName} failed: {ex.GetType().Name}: {ex.Message}");
            }
            obj.AddComponent(component);
        }
        foreach (var child in node.Children)
            Build(runtime, child, obj.Transform, built, deferred, references);
        return obj;
    }
}
