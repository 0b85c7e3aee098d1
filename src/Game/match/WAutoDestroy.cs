using Engine;

/// <summary>Removes its object a fixed time after it appeared (effect bursts).</summary>
public class WAutoDestroy : Component
{
    public float lifetime = 3f;

    private float age;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= lifetime)
            Destroy(SceneObject);
    }
}
