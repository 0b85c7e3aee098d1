using Engine.Physics;

namespace Engine.Assets;

/// <summary>The engine's own component types that templates may name (the tower templates use these).</summary>
internal static class EngineComponentTypes
{
    public static void RegisterAll(ComponentTypes types)
    {
        types.Register<Rigidbody>();
        types.Register<BoxCollider>();
        types.Register<CylinderCollider>();
    }
}
