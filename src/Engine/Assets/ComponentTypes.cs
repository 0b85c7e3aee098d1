namespace Engine.Assets;

/// <summary>
/// Component types that templates may name, each with the factory that creates it.
/// Every layer registers its own types; names are case-sensitive.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, (Type Type, Func<Component> Create)> factories = new(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/>; registering the same pair again is harmless.</summary>
    public void Register<T>(string name)
        where T : Component, new()
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (factories.TryGetValue(name, out var existing) && existing.Type != typeof(T))
            throw new InvalidOperationException($"Component type name '{name}' is already registered for {existing.Type.Name}.");
        factories[name] = (typeof(T), static () => new T());
    }

    /// <summary>Registers <typeparamref name="T"/> under its class name.</summary>
    public void Register<T>()
        where T : Component, new() => Register<T>(typeof(T).Name);

    public bool IsRegistered(string name) => factories.ContainsKey(name);

    /// <summary>The type registered under <paramref name="name"/>, or null.</summary>
    public Type? TypeOf(string name) => factories.TryGetValue(name, out var f) ? f.Type : null;

    public IEnumerable<string> Names => factories.Keys;

    /// <summary>A new, unattached component of the type registered under <paramref name="name"/>, or null.</summary>
    public Component? Create(string name) => factories.TryGetValue(name, out var f) ? f.Create() : null;
}
