namespace Engine.Assets;

/// <summary>Something that can be instantiated into an object tree.</summary>
public abstract class Template
{
    protected Template(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Builds the object tree; called inside a creation batch so fields are set before creation moments.</summary>
    protected internal abstract SceneObject Create(Runtime runtime, Transform? parent);
}

/// <summary>A template written in code (effects, scene pieces).</summary>
public sealed class CodeTemplate(string name, Action<SceneObject> build) : Template(name)
{
    protected internal override SceneObject Create(Runtime runtime, Transform? parent)
    {
        var obj = runtime.CreateObject(Name, parent);
        build(obj);
        return obj;
    }
}
