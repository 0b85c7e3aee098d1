using System.Collections;
using Engine;
using Engine.Rendering;

namespace Tovik.Showcase;

/// <summary>Fires the emitter on its object once a second.</summary>
public sealed class ShowcaseBursts : Component
{
    public float Interval { get; set; } = 1f;

    protected override void Start()
    {
        StartTask(Bursts());
    }

    private IEnumerator Bursts()
    {
        var emitter = GetComponent<ParticleEmitter>();
        while (EngineObject.Alive(emitter))
        {
            emitter.Emit();
            yield return new WaitSeconds(Interval);
        }
    }
}
