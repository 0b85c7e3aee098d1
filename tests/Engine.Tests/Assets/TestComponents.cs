using System.Numerics;
using Engine.Assets;

namespace Engine.Tests.Assets;

public enum Shape
{
    Cube,
    Cylinder,
}

/// <summary>A component with one field of every kind a template can set; records what it saw when created.</summary>
public sealed class Block : Component
{
    public float Mass { get; set; } = 1f;

    public int Floor { get; set; }

    public bool Movable { get; set; }

    public string Label { get; set; } = "";

    public Vector3 Size { get; set; } = Vector3.One;

    public Vector2 Offset { get; set; }

    public Color Tint { get; set; } = Color.White;

    public Shape Shape { get; set; }

    public float[] Weights { get; set; } = [];

    public string[] Words { get; set; } = [];

    public SceneObject? Neighbour { get; set; }

    public float MassAtAwake { get; private set; } = float.NaN;

    public SceneObject? NeighbourAtAwake { get; private set; }

    protected internal override void ReadFields(TemplateFields f)
    {
        Mass = f.Float("mass", Mass);
        Floor = f.Int("floor", Floor);
        Movable = f.Bool("movable", Movable);
        Label = f.String("label", Label);
        Size = f.Vector3("size", Size);
        Offset = f.Vector2("offset", Offset);
        Tint = f.Color("tint", Tint);
        Shape = f.Enum("shape", Shape);
        Weights = f.Floats("weights", Weights);
        Words = f.Strings("words", Words);
        f.Object("neighbour", o => Neighbour = o);
    }

    protected internal override void Awake()
    {
        MassAtAwake = Mass;
        NeighbourAtAwake = Neighbour;
    }
}

/// <summary>The root of a test tower: a list of references.</summary>
public sealed class Tower : Component
{
    public int Floors { get; set; }

    public SceneObject?[] Top { get; set; } = [];

    public int TopCountAtAwake { get; private set; } = -1;

    protected internal override void ReadFields(TemplateFields f)
    {
        Floors = f.Int("floors", Floors);
        f.Objects("top", list => Top = list);
    }

    protected internal override void Awake() => TopCountAtAwake = Top.Length;
}

/// <summary>Fails while reading its fields.</summary>
public sealed class Faulty : Component
{
    protected internal override void ReadFields(TemplateFields f) => throw new InvalidOperationException("boom");
}

public static class TestComponents
{
    public static void Register(Runtime runtime)
    {
        runtime.Assets.Types.Register<Block>();
        runtime.Assets.Types.Register<Tower>("TestTower");
        runtime.Assets.Types.Register<Faulty>();
    }
}
