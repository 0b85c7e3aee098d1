using Engine.Tests;
using Velkor.Firebase;

namespace Velkor.Tests.Firebase;

public class FirebaseManagerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_last_hook_created_is_registered_and_destroying_either_clears_it(int destroyed)
    {
        using var world = new TestWorld();
        var hooks = new[]
        {
            world.Runtime.CreateObject("Firebase0").AddComponent<FirebaseManager>(),
            world.Runtime.CreateObject("Firebase1").AddComponent<FirebaseManager>(),
        };
        Assert.Same(hooks[1], FirebaseManager.Instance);

        world.Runtime.DestroyImmediate(hooks[destroyed].SceneObject);
        Assert.Null(FirebaseManager.Instance);
    }
}
