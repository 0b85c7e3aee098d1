using System.Numerics;
using Engine.Assets;
using Engine.Physics;
using Engine.Tests.Assets;

namespace Engine.Tests.Physics;

public class PhysicsTemplateTests
{
    private const string BlockJson = """
        {
          "name": "Set",
          "children": [
            {
              "name": "TovikBlock1",
              "position": [0, 5, 0],
              "scale": [1, 0.6, 3],
              "components": [
                { "type": "BoxCollider", "size": [1, 1, 1], "center": [0, 0, 0], "friction": 0.02, "restitution": 0.1 },
                { "type": "Rigidbody", "mass": 30, "useGravity": false, "freezeRotation": true },
              ],
            },
            {
              "name": "Post",
              "position": [5, 0, 0],
              "components": [ { "type": "CylinderCollider", "radius": 0.25, "height": 2, "isTrigger": true } ],
            },
          ],
        }
        """;

    [Fact]
    public void Physics_components_read_their_template_fields()
    {
        using var a = new TempAssets();
        a.Write("Sets/Set_0.json", BlockJson);
        var set = a.Runtime.Instantiate(a.Runtime.Assets.Load<Template>("Sets/Set_0"));
        Assert.NotNull(set);
        Assert.Empty(a.World.Log);

        var block = set.Transform.Find("TovikBlock1")!.SceneObject;
        var box = block.GetComponent<BoxCollider>()!;
        var rigid = block.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal(new PhysicsMaterial(0.02f, 0.1f), box.Material);
        Assert.Equal((30f, false, true), (rigid.Mass, rigid.UseGravity, rigid.FreezeRotation));
        Assert.Same(rigid, box.AttachedRigidbody);

        var post = set.Transform.Find("Post")!.SceneObject.GetComponent<CylinderCollider>();
        Assert.Equal((0.25f, 2f, true), (post!.Radius, post.Height, post.IsTrigger));

        a.World.RunPhysicsSteps(10);
        Assert.Equal(5f, block.Transform.Position.Y, 4); // no gravity
        Assert.True(a.Runtime.Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var hit));
        Assert.Equal(4.7f, hit.Distance, 3);
    }
}
