using System.Numerics;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>One object of a parsed template: its placement, components and children.</summary>
internal sealed class TemplateNode
{
    public required string Place { get; init; }

    public string? Id { get; set; }

    public string Name { get; set; } = "Object";

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<TemplateComponent> Components { get; } = new();

    public List<TemplateNode> Children { get; } = new();
}

/// <summary>One component of a parsed template: its type name and field values.</summary>
internal sealed class TemplateComponent
{
    public required string Place { get; init; }

    public required string TypeName { get; init; }

    public bool Enabled { get; set; } = true;

    public Dictionary<string, JsonElement> Fields { get; } = new(StringComparer.Ordinal);
}

/// <summary>Finds the target of an object reference inside one template.</summary>
internal interface ITemplateReferences
{
    /// <summary>Null when <paramref name="reference"/> names an object of the template; otherwise what is wrong.</summary>
    string? Check(string reference);

    SceneObject? Resolve(string? reference);
}

/// <summary>Reference look-up over a template's nodes: "#id", a path of names from the root, or "." for the root.</summary>
internal class NodeReferences(TemplateNode root, IReadOnlyDictionary<string, TemplateNode> ids) : ITemplateReferences
{
    public string? Check(string reference) => Find(reference) is null ? $"no object '{reference}' in this template" : null;

    public virtual SceneObject? Resolve(string? reference) => null;

    protected TemplateNode? Find(string? reference)
    {
        if (reference is null)
            return null;
        if (reference.StartsWith('#'))
            return ids.GetValueOrDefault(reference[1..]);
        if (reference == ".")
            return root;
        var node = root;
        foreach (var name in reference.Split('/'))
        {
            var next = node.Children.FirstOrDefault(c => c.Name == name);
            if (next is null)
                return null;
            node = next;
        }
        return node;
    }
}

/// <summary>Reference look-up for one instance: nodes mapped to the scene objects built for them.</summary>
internal sealed class InstanceReferences(TemplateNode root, IReadOnlyDictionary<string, TemplateNode> ids, IReadOnlyDictionary<TemplateNode, SceneObject> built)
    : NodeReferences(root, ids)
{
    public override SceneObject? Resolve(string? reference) => Find(reference) is { } node ? built.GetValueOrDefault(node) : null;
}
