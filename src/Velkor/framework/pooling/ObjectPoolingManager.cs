using System.Numerics;
using Engine;

namespace Velkor.ObjectPooling;

/// <summary>One pool of the service's configuration: <see cref="size"/> copies of <see cref="template"/> under <see cref="tag"/>.</summary>
public sealed class Pool
{
    public string tag = "";
    public SceneObject? template;
    public int size;
}

/// <summary>For components on pooled copies that reset themselves each time their copy is handed out.</summary>
public interface IPooledObject
{
    void OnObjectSpawn();
}

/// <summary>
/// Makes a fixed number of copies of each configured template on its first frame and hands them out in turn: a
/// spawn takes the copy handed out longest ago (in use or not), places it, activates it, lets it reset itself and
/// puts it back at the end of the line. Pools never grow or shrink. The last service created is the registered one.
/// </summary>
public class ObjectPoolingManager : Component
{
    public const string UnknownTagLine = "요청하신 Key가 Dictionary에 없습니다.";

    private static readonly Velkor.Util.ServiceRegistry<ObjectPoolingManager> instance = new();

    public List<Pool> list_Pools = new();

    public Dictionary<string, Queue<SceneObject>> dic_pool = new();

    public static ObjectPoolingManager? Instance => instance.Current;

    /// <summary>The copy handed out longest ago, placed and re-initialised; none (with a log line) for an unknown tag or an empty pool.</summary>
    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!dic_pool.TryGetValue(tag, out var queue))
        {
            Log.Info(UnknownTagLine);
            return null;
        }
        if (queue.Count == 0)
        {
            Log.Info($"Pool '{tag}' has no copies (size 0); nothing spawned.");
            return null;
        }
        var obj = queue.Dequeue();
        obj.SetActive(true);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.GetComponent<IPooledObject>()?.OnObjectSpawn();
        queue.Enqueue(obj);
        return obj;
    }

    protected override void Awake() => instance.Set(this);

    protected override void Start()
    {
        foreach (var pool in list_Pools)
        {
            // A tag used twice stops the build here: the pools before it work, the ones after it are not built.
            if (dic_pool.ContainsKey(pool.tag))
            {
                Log.Error($"Pool tag '{pool.tag}' is configured twice; it and the pools after it are not built.");
                return;
            }
            var queue = new Queue<SceneObject>();
            for (var i = 0; i < pool.size; i++)
            {
                var copy = Instantiate(pool.template, Transform);
                if (copy is null)
                {
                    Log.Error($"Pool '{pool.tag}' has no template; it stays empty.");
                    break;
                }
                copy.SetActive(false);
                queue.Enqueue(copy);
            }
            dic_pool.Add(pool.tag, queue);
        }
    }

    protected override void OnDestroy() => instance.Clear(this);

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        list_Pools = list_Pools.Select(p => new Pool { tag = p.tag, template = map.Map(p.template), size = p.size }).ToList();
        dic_pool = new();
    }
}
