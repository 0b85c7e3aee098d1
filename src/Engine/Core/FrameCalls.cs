using System.Reflection;

namespace Engine;

/// <summary>
/// Which of the per-frame calls a component class overrides, looked up once per class. The frame loop calls
/// <see cref="Component.Update"/> and <see cref="Component.LateUpdate"/> only on components whose class has its own.
/// </summary>
internal sealed class FrameCalls
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly MethodInfo baseUpdate = typeof(Component).GetMethod("Update", Instance, Type.EmptyTypes)!;
    private readonly MethodInfo baseLateUpdate = typeof(Component).GetMethod("LateUpdate", Instance, Type.EmptyTypes)!;

    private readonly Dictionary<Type, (bool Update, bool LateUpdate)> byType = new();

    public (bool Update, bool LateUpdate) Of(Type type)
    {
        if (!byType.TryGetValue(type, out var calls))
        {
            calls = (Overrides(type, baseUpdate), Overrides(type, baseLateUpdate));
            byType[type] = calls;
        }
        return calls;
    }

    // The most derived override of the base method: a method of the same name that hides it is never called by the loop.
    private static bool Overrides(Type type, MethodInfo baseMethod)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (m.Name == baseMethod.Name && m.GetParameters().Length == 0 && m.GetBaseDefinition() == baseMethod)
                    return true;
            }
        }
        return false;
    }
}
