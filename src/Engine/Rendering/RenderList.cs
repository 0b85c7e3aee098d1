using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What a frame draws, gathered from the runtime for one camera: opaque renderers, transparent ones sorted
/// back to front (drawn after the opaque ones), particle emitters and the light. Lists are reused between frames.
/// </summary>
public sealed class RenderList
{
    private readonly List<MeshRenderer> opaque = new();
    private readonly List<MeshRenderer> transparent = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<(float Depth, int Order, MeshRenderer Renderer)> sortBuffer = new();

    public Camera? Camera { get; private set; }

    public DirectionalLight? Light { get; private set; }

    public IReadOnlyList<MeshRenderer> Opaque => opaque;

    /// <summary>Farthest first.</summary>
    public IReadOnlyList<MeshRenderer> Transparent => transparent;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>World bounds of everything that casts a shadow; null when nothing does.</summary>
    public Bounds? ShadowCasterBounds { get; private set; }

    public void Build(Runtime runtime, Camera? camera = null)
    {
        opaque.Clear();
        transparent.Clear();
        emitters.Clear();
        sortBuffer.Clear();
        Light = null;
        Bounds? casters = null;
        Camera = camera ?? Camera.GetMain(runtime);
        var eye = Camera?.Transform.Position ?? Vector3.Zero;
        var forward = Camera?.Transform.Forward ?? Vector3.UnitZ;

        foreach (var c in runtime.AllComponents)
        {
            switch (c)
            {
                case MeshRenderer r when r.IsVisible:
                    var material = r.SharedMaterial;
                    var bounds = r.WorldBounds;
                    if (material.IsTransparent || r.Mesh.IsOverlay)
                    {
                        sortBuffer.Add((Vector3.Dot(bounds.Center - eye, forward), sortBuffer.Count, r));
                    }
                    else
                    {
                        opaque.Add(r);
                        if (r.CastShadows)
                            casters = casters is { } b ? b.Encapsulate(bounds) : bounds;
                    }
                    break;
                case ParticleEmitter e when e.IsAlive && e.IsActiveAndEnabled && e.IsPlaying:
                    emitters.Add(e);
                    break;
                case DirectionalLight l when Light is null && l.IsAlive && l.IsActiveAndEnabled:
                    Light = l;
                    break;
            }
        }

        // Equal depths keep creation order.
        sortBuffer.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
        foreach (var entry in sortBuffer)
            transparent.Add(entry.Renderer);
        ShadowCasterBounds = casters;
    }
}
