using System.Numerics;
using Engine.Assets;

namespace Engine.Tests.Assets;

public class TemplateTests
{
    private const string TowerJson = """
        {
          // A two-block tower; comments and trailing commas are allowed.
          "name": "Tower",
          "tag": "Board",
          "position": [0, 0.5, 0],
          "components": [
            { "type": "TestTower", "floors": 2, "top": ["Block2", "#first", null] }
          ],
          "children": [
            {
              "id": "first",
              "name": "Block1",
              "tag": "Draggable",
              "layer": 8,
              "position": [1, 2, 3],
              "rotation": [0, 90, 0],
              "scale": [3, 0.6, 1],
              "components": [
                {
                  "type": "Block",
                  "mass": 30,
                  "floor": 1,
                  "movable": true,
                  "label": "한 블록",
                  "size": [3, 0.6, 1],
                  "offset": [0.5, -0.5],
                  "tint": [1, 0, 0, 0.7],
                  "shape": "Cylinder",
                  "weights": [0.25, 0.75],
                  "words": ["a", "b"],
                  "neighbour": "Block2",
                },
              ],
            },
            {
              "name": "Block2",
              "active": false,
              "components": [ { "type": "Block", "tint": "#00FF0080", "shape": 0, "neighbour": "." } ],
              "children": [ { "name": "Cap", "components": [ { "type": "Block", "enabled": false } ] } ],
            },
          ],
        }
        """;

    [Fact]
    public void A_template_loads_and_instantiates_with_placement_fields_and_references()
    {
        using var a = new TempAssets();
        a.Write("Towers/Tower_0.json", TowerJson);
        var template = a.Runtime.Assets.Load<Template>("Towers/Tower_0");
        Assert.NotNull(template);
        Assert.Empty(a.World.Log);

        var holder = a.Runtime.CreateObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var root = a.Runtime.Instantiate(template, holder.Transform)!;

        Assert.Equal("Tower", root.Name);
        Assert.Equal("Board", root.Tag);
        Assert.Same(holder.Transform, root.Transform.Parent);
        Assert.Equal(new Vector3(0, 0.5f, 0), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(10, 0.5f, 0), root.Transform.Position);

        var b1 = root.Transform.Find("Block1")!.SceneObject;
        var b2 = root.Transform.Find("Block2")!.SceneObject;
        Assert.Equal(("Draggable", 8), (b1.Tag, b1.Layer));
        Assert.Equal(new Vector3(1, 2, 3), b1.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 0.6f, 1), b1.Transform.LocalScale);
        Assert.Equal(90f, b1.Transform.LocalEulerAngles.Y, 3);
        Assert.False(b2.ActiveSelf);

        var block = b1.GetComponent<Block>()!;
        Assert.Equal(30f, block.Mass);
        Assert.Equal(1, block.Floor);
        Assert.True(block.Movable);
        Assert.Equal("한 블록", block.Label);
        Assert.Equal(new Vector3(3, 0.6f, 1), block.Size);
        Assert.Equal(new Vector2(0.5f, -0.5f), block.Offset);
        Assert.Equal(new Color(1, 0, 0, 0.7f), block.Tint);
        Assert.Equal(Shape.Cylinder, block.Shape);
        Assert.Equal(new[] { 0.25f, 0.75f }, block.Weights);
        Assert.Equal(new[] { "a", "b" }, block.Words);
        Assert.Same(b2, block.Neighbour);

        // Creation moments come after the whole tree, its fields and its references are set.
        Assert.Equal(30f, block.MassAtAwake);
        Assert.Same(b2, block.NeighbourAtAwake);
        var tower = root.GetComponent<Tower>()!;
        Assert.Equal(2, tower.Floors);
        Assert.Equal(new[] { b2, b1, null }, tower.Top);
        Assert.Equal(3, tower.TopCountAtAwake);

        // Defaults stay where the template is silent; an inactive object's component waits for activation.
        var second = b2.Components.OfType<Block>().Single();
        Assert.Equal(1f, second.Mass);
        Assert.Equal(Shape.Cube, second.Shape);
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), second.Tint);
        Assert.Same(root, second.Neighbour);
        Assert.True(float.IsNaN(second.MassAtAwake));
        var cap = b2.Transform.Find("Cap")!.SceneObject.Components.OfType<Block>().Single();
        Assert.False(cap.Enabled);
    }

    [Fact]
    public void Each_instance_is_a_fresh_tree_whose_references_point_into_itself()
    {
        using var a = new TempAssets();
        a.Write("Tower.json", TowerJson);
        var template = a.Runtime.Assets.Load<Template>("Tower");
        var one = a.Runtime.Instantiate(template)!;
        var two = a.Runtime.Instantiate(template)!;
        Assert.NotSame(one, two);
        Assert.Null(one.Transform.Parent);
        Assert.Equal(new Vector3(0, 0.5f, 0), two.Transform.Position);
        var top1 = one.GetComponent<Tower>()!.Top;
        var top2 = two.GetComponent<Tower>()!.Top;
        Assert.Same(one.Transform.Find("Block2")!.SceneObject, top1[0]);
        Assert.Same(two.Transform.Find("Block2")!.SceneObject, top2[0]);
        Assert.NotSame(top1[1], top2[1]);
    }

    [Fact]
    public void A_broken_template_is_reported_once_per_fault_and_loads_as_none()
    {
        using var a = new TempAssets();
        a.Write("Bad.json", """
            {
              "components": [ { "type": "Block", "mass": "heavy", "colour": [1, 1, 1] } ],
              "children": [ { "name": "A", "layer": 40 } ]
            }
            """);
        Assert.Null(a.Runtime.Assets.Load<Template>("Bad"));
        Assert.Equal(
            new[]
            {
                "Bad.json: children[0].layer: expected a layer number from 0 to 31",
                "Bad.json: components[0].mass: expected a number",
                "Bad.json: components[0].colour: unknown field of Block",
            },
            a.World.Log);
    }

    [Theory]
    [InlineData("{\n  \"name\": \"x\"\n  \"tag\": \"y\"\n}", "T.json: line 3, column 3: invalid JSON: ")]
    [InlineData("""{ "name": "x", """, "T.json: line 1, column 16: invalid JSON: ")]
    [InlineData("""[1, 2]""", "T.json: expected an object at the top of the file")]
    [InlineData("""{ "nmae": "x" }""", "T.json: nmae: unknown property")]
    [InlineData("""{ "name": 3 }""", "T.json: name: expected a string")]
    [InlineData("""{ "position": [1, 2] }""", "T.json: position: expected an array of 3 numbers")]
    [InlineData("""{ "scale": [1, "2", 3] }""", "T.json: scale[1]: expected a number")]
    [InlineData("""{ "active": 1 }""", "T.json: active: expected true or false")]
    [InlineData("""{ "children": {} }""", "T.json: children: expected an array")]
    [InlineData("""{ "children": [ 5 ] }""", "T.json: children[0]: expected an object")]
    [InlineData("""{ "components": [ { "mass": 1 } ] }""", "T.json: components[0]: missing \"type\"")]
    [InlineData("""{ "components": [ { "type": "Rocket" } ] }""", "T.json: components[0].type: unknown component type 'Rocket'")]
    [InlineData("""{ "components": [ { "type": "Block", "enabled": "yes" } ] }""", "T.json: components[0].enabled: expected true or false")]
    [InlineData("""{ "children": [ {}, {}, { "components": [ {"type": "Block"}, { "type": "Block", "mass": "heavy" } ] } ] }""", "T.json: children[2].components[1].mass: expected a number")]
    [InlineData("""{ "components": [ { "type": "Block", "floor": 1.5 } ] }""", "T.json: components[0].floor: expected a whole number")]
    [InlineData("""{ "components": [ { "type": "Block", "floor": 3000000000 } ] }""", "T.json: components[0].floor: expected a whole number (32-bit)")]
    [InlineData("""{ "components": [ { "type": "Block", "label": null } ] }""", "T.json: components[0].label: expected a string")]
    [InlineData("""{ "components": [ { "type": "Block", "size": [1, 2, 3, 4] } ] }""", "T.json: components[0].size: expected an array of 3 numbers")]
    [InlineData("""{ "components": [ { "type": "Block", "tint": "#12" } ] }""", "T.json: components[0].tint: expected a colour")]
    [InlineData("""{ "components": [ { "type": "Block", "tint": [1, 1] } ] }""", "T.json: components[0].tint: expected a colour")]
    [InlineData("""{ "components": [ { "type": "Block", "shape": "Sphere" } ] }""", "T.json: components[0].shape: expected one of Cube, Cylinder")]
    [InlineData("""{ "components": [ { "type": "Block", "shape": 7 } ] }""", "T.json: components[0].shape: expected one of Cube, Cylinder")]
    [InlineData("""{ "components": [ { "type": "Block", "weights": [1, true] } ] }""", "T.json: components[0].weights[1]: expected a number")]
    [InlineData("""{ "components": [ { "type": "Block", "words": "a" } ] }""", "T.json: components[0].words: expected an array")]
    [InlineData("""{ "components": [ { "type": "Block", "mass": 1, "speed": 2 } ] }""", "T.json: components[0].speed: unknown field of Block")]
    [InlineData("""{ "components": [ { "type": "Block", "neighbour": "Nobody" } ] }""", "T.json: components[0].neighbour: no object 'Nobody' in this template")]
    [InlineData("""{ "components": [ { "type": "Block", "neighbour": "#missing" } ] }""", "T.json: components[0].neighbour: no object '#missing' in this template")]
    [InlineData("""{ "components": [ { "type": "Block", "neighbour": 4 } ] }""", "T.json: components[0].neighbour: expected an object reference")]
    [InlineData("""{ "components": [ { "type": "TestTower", "top": ["A", "B"] } ], "children": [ { "name": "A" } ] }""", "T.json: components[0].top[1]: no object 'B' in this template")]
    [InlineData("""{ "components": [ { "type": "TestTower", "top": "A" } ] }""", "T.json: components[0].top: expected an array of object references")]
    [InlineData("""{ "children": [ { "id": "a" }, { "id": "a" } ] }""", "T.json: children[1].id: id 'a' is used twice")]
    [InlineData("""{ "children": [ { "name": "a/b" } ] }""", "T.json: children[0].name: a name may not contain '/'")]
    [InlineData("""{ "components": [ { "type": "Faulty" } ] }""", "T.json: components[0]: reading fields of Faulty failed: InvalidOperationException: boom")]
    public void Each_kind_of_fault_is_reported_with_its_place(string json, string expected)
    {
        using var a = new TempAssets();
        a.Write("T.json", json);
        Assert.Null(a.Runtime.Assets.Load<Template>("T"));
        var line = Assert.Single(a.World.Log);
        Assert.StartsWith(expected, line);
        Assert.Equal(LogLevel.Error, a.Runtime.Log.Lines.Single().Level);
    }

    [Fact]
    public void A_code_template_builds_under_a_parent_with_fields_set_before_creation()
    {
        using var w = new TestWorld();
        var template = new CodeTemplate("Piece", o => o.AddComponent<Block>().Mass = 5);
        var parent = w.Runtime.CreateObject("parent");
        var piece = w.Runtime.Instantiate(template, parent.Transform)!;
        Assert.Equal("Piece", piece.Name);
        Assert.Equal(5f, piece.GetComponent<Block>()!.MassAtAwake);
        Assert.Null(w.Runtime.Instantiate((Template?)null));
    }

    [Fact]
    public void The_engine_physics_types_can_be_named_in_templates()
    {
        using var a = new TempAssets();
        a.Write("Block.json", """{ "components": [ { "type": "BoxCollider" }, { "type": "Rigidbody" } ] }""");
        var block = a.Runtime.Instantiate(a.Runtime.Assets.Load<Template>("Block"))!;
        Assert.NotNull(block.GetComponent<Engine.Physics.Rigidbody>());
        Assert.NotNull(block.GetComponent<Engine.Physics.BoxCollider>());
        Assert.True(a.Runtime.Assets.Types.IsRegistered("CylinderCollider"));
    }

    [Fact]
    public void Registering_one_name_for_two_types_is_refused()
    {
        var types = new ComponentTypes();
        types.Register<Block>("Thing");
        types.Register<Block>("Thing");
        Assert.Throws<InvalidOperationException>(() => types.Register<Tower>("Thing"));
        Assert.IsType<Block>(types.Create("Thing"));
        Assert.Null(types.Create("thing"));
    }
}
