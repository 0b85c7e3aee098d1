using Engine.Assets;
using Engine.Physics;
using Engine.Tests.Storage;

namespace Engine.Tests.Assets;

/// <summary>Templates whose values physics cannot take, and template paths that are no regular files.</summary>
public class TemplateRobustnessTests
{
    private const string Body = """
        "components": [ { "type": "BoxCollider" }, { "type": "Rigidbody", "mass": 10 } ]
        """;

    [Theory]
    [InlineData("""{ "children": [ { "position": [1e30, 0, 0], BODY } ] }""", "children[0].position[0]: expected a number from -10000 to 10000")]
    [InlineData("""{ "children": [ { "position": [0, 1e39, 0], BODY } ] }""", "children[0].position[1]: expected a number")]
    [InlineData("""{ "children": [ { "scale": [1e8, 1, 1], BODY } ] }""", "children[0].scale[0]: expected a number from 0.001 to 1000")]
    [InlineData("""{ "children": [ { "scale": [1, 0, 1], BODY } ] }""", "children[0].scale[1]: expected a number from 0.001 to 1000")]
    [InlineData("""{ "children": [ { "scale": [1, 1, -2], BODY } ] }""", "children[0].scale[2]: expected a number from 0.001 to 1000")]
    [InlineData("""{ "children": [ { "rotation": [1e12, 0, 0], BODY } ] }""", "children[0].rotation[0]: expected a number from -36000 to 36000")]
    [InlineData("""{ "scale": [100, 100, 100], "children": [ { "scale": [100, 1, 1], BODY } ] }""", "children[0]: scale times the parents' scales must stay from 0.001 to 1000")]
    [InlineData("""{ "scale": [0.01, 0.01, 0.01], "children": [ { "scale": [0.01, 1, 1], BODY } ] }""", "children[0]: scale times the parents' scales")]
    [InlineData("""{ "position": [9000, 0, 0], "children": [ { "position": [5000, 0, 0], BODY } ] }""", "children[0]: placed more than 10000 units from the template's origin")]
    [InlineData("""{ "scale": [50, 50, 50], "children": [ { "position": [500, 0, 0], BODY } ] }""", "children[0]: placed more than 10000 units")]
    [InlineData("""{ "components": [ { "type": "Rigidbody", "mass": 0 } ] }""", "components[0].mass: expected a number from 0.001 to 1000000, not 0")]
    [InlineData("""{ "components": [ { "type": "Rigidbody", "mass": -5 } ] }""", "components[0].mass: expected a number from 0.001 to 1000000, not -5")]
    [InlineData("""{ "components": [ { "type": "Rigidbody", "mass": 1e12 } ] }""", "components[0].mass: expected a number from 0.001 to 1000000")]
    [InlineData("""{ "components": [ { "type": "BoxCollider", "size": [1, 0, 1] } ] }""", "components[0].size[1]: expected a number from 0.001 to 1000, not 0")]
    [InlineData("""{ "components": [ { "type": "BoxCollider", "size": [-1, 1, 1] } ] }""", "components[0].size[0]: expected a number from 0.001 to 1000, not -1")]
    [InlineData("""{ "components": [ { "type": "BoxCollider", "size": [1, 1, 1e8] } ] }""", "components[0].size[2]: expected a number from 0.001 to 1000")]
    [InlineData("""{ "components": [ { "type": "BoxCollider", "center": [1e6, 0, 0] } ] }""", "components[0].center[0]: expected a number from -1000 to 1000")]
    [InlineData("""{ "components": [ { "type": "CylinderCollider", "radius": 0 } ] }""", "components[0].radius: expected a number from 0.001 to 1000, not 0")]
    [InlineData("""{ "components": [ { "type": "CylinderCollider", "height": -1 } ] }""", "components[0].height: expected a number from 0.001 to 1000, not -1")]
    public void Values_physics_cannot_take_are_refused_at_load_naming_the_file_and_the_place(string json, string expected)
    {
        using var a = new TempAssets();
        a.Write("Towers/T.json", json.Replace("BODY", Body, StringComparison.Ordinal));
        Assert.Null(a.Runtime.Assets.Load<Template>("Towers/T"));
        var line = Assert.Single(a.World.Log);
        Assert.StartsWith("Towers/T.json: " + expected, line);
        Assert.Equal(LogLevel.Error, a.Runtime.Log.Lines.Single().Level);
        // Nothing of it reached physics: the world steps on.
        Assert.Null(a.Runtime.Instantiate(a.Runtime.Assets.Load<Template>("Towers/T")));
        a.World.Step(10);
    }

    [Fact]
    public void Values_at_the_limits_load_and_simulate()
    {
        using var a = new TempAssets();
        a.Write("T.json", """
            {
              "position": [0, 0, 0],
              "children": [
                { "name": "Big", "position": [0, 500, 0], "scale": [1000, 0.001, 1], "rotation": [36000, -36000, 0],
                  "components": [ { "type": "BoxCollider", "size": [1, 1000, 0.001] }, { "type": "Rigidbody", "mass": 1000000 } ] },
                { "name": "Small", "position": [9999, 0, 0], "components": [ { "type": "CylinderCollider", "radius": 0.001, "height": 1000 }, { "type": "Rigidbody", "mass": 0.001 } ] }
              ]
            }
            """);
        var tower = a.Runtime.Instantiate(a.Runtime.Assets.Load<Template>("T"));
        Assert.NotNull(tower);
        a.World.Step(30);
        Assert.Empty(a.World.Log);
        Assert.True(tower!.Transform.Find("Big")!.SceneObject.GetComponent<Rigidbody>()!.Velocity.Y < 0f, "the heavy block does not fall");
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void A_template_path_that_is_no_regular_file_is_refused_at_once(string kind)
    {
        using var a = new TempAssets();
        var words = NonRegularFiles.Make(kind, Path.Combine(a.Root, "Towers", "T.json"), AssetStore.MaxTemplateBytes);
        var template = NonRegularFiles.Within(TimeSpan.FromSeconds(20), () => a.Runtime.Assets.Load<Template>("Towers/T"));
        Assert.Null(template);
        Assert.Equal($"Towers/T.json: it is {words}", Assert.Single(a.World.Log));
    }
}
