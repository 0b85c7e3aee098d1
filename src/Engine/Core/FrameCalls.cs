using System.Reflection;

namespace Engine;

/// <summary>
/// Which of the per-frame calls a component class overrides, looked up once per class. The frame loop calls
/// <see cref="Component.Update"/> and <see cref="Component.LateUpdate"/> only on components whose class has its own.
/// </summary>
internal sealed class FrameCalls
{
    private readonly Dictionary<Type, (bool Update, bool LateUpdate)> byType = new();

    public (bool Update, bool LateUpdate) Of(Type type)
    {
        if (!byType.TryGetValue(type, out var calls))
        {
            calls = (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.LateUpdate)));
            byType[type] = calls;
        }
        return calls;
    }

    // An override anywhere between the class and Component counts; a method that only hides the base one is never
    // called by the loop, and does not.
    private static bool Overrides(Type type, string name)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(declared))
            {
                if (m.Name == name && m.GetParameters().Length == 0 && m.GetBaseDefinition().DeclaringType == typeof(Component))
                    return true;
            }
        }
        return false;
    }
}
