namespace Engine;

/// <summary>
/// A key-to-value map authored as two parallel lists, <see cref="StoredKeys"/> and <see cref="StoredValues"/> (what a
/// template or a save holds). <see cref="OnAfterLoad"/> rebuilds the map from them when both exist and have the same
/// length; <see cref="OnBeforeSave"/> writes the map back to them. At run time it is an ordinary map: adding a key that
/// is already there throws, as <see cref="Dictionary{TKey, TValue}.Add"/> does.
/// </summary>
public class SerializableTable<TKey, TValue> : Dictionary<TKey, TValue>
    where TKey : notnull
{
    public SerializableTable()
    {
    }

    public SerializableTable(IEqualityComparer<TKey>? comparer)
        : base(comparer)
    {
    }

    /// <summary>The authored keys; null when the data left them out.</summary>
    public List<TKey>? StoredKeys { get; set; } = new();

    /// <summary>The authored values, entry i belonging to key i; null when the data left them out.</summary>
    public List<TValue>? StoredValues { get; set; } = new();

    /// <summary>
    /// Rebuilds the map from the stored lists. Lists that are missing or of different lengths leave the map as it is
    /// and give false. A key stored twice throws <see cref="ArgumentException"/> naming its index; the entries before
    /// it are in the map then.
    /// </summary>
    public bool OnAfterLoad()
    {
        if (StoredKeys is null || StoredValues is null || StoredKeys.Count != StoredValues.Count)
            return false;
        Clear();
        for (var i = 0; i < StoredKeys.Count; i++)
        {
            if (!TryAdd(StoredKeys[i], StoredValues[i]))
                throw new ArgumentException($"key '{StoredKeys[i]}' at index {i} is already in the table");
        }
        return true;
    }

    /// <summary>Writes the map's entries to the stored lists, in the map's order.</summary>
    public void OnBeforeSave()
    {
        StoredKeys = new List<TKey>(Count);
        StoredValues = new List<TValue>(Count);
        foreach (var (key, value) in this)
        {
            StoredKeys.Add(key);
            StoredValues.Add(value);
        }
    }
}
