namespace Velkor.EventSystem;

/// <summary>
/// A game's own event kinds, by name, beside the framework's <see cref="EVENT_TYPE"/> members: registering a name
/// gives an <see cref="EVENT_TYPE"/> value of its own (from <see cref="FirstGameKind"/> up), which listeners register
/// for and posts carry like any member, so <see cref="IEventListener.OnEvent"/> stays as it is. The same name always
/// gives the same kind, and a member's own name gives that member.
/// </summary>
/// <remarks>
/// Kinds are names, as an enumeration's members are: one table for the process (any thread may register), not one
/// per runtime. Register a kind once, where the game defines it, e.g.
/// <c>public static readonly EVENT_TYPE ScoreChanged = EventKinds.Register("ScoreChanged");</c>.
/// </remarks>
public static class EventKinds
{
    /// <summary>The value of the first kind a game registers; the framework's members stay below it.</summary>
    public const int FirstGameKind = 1000;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, EVENT_TYPE> ByName = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    /// <summary>The kind named <paramref name="name"/>, made on first use.</summary>
    public static EVENT_TYPE Register(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (Enum.TryParse<EVENT_TYPE>(name, out var member) && member.ToString() == name)
            return member;
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var kind))
                return kind;
            kind = (EVENT_TYPE)(FirstGameKind + Names.Count);
            Names.Add(name);
            ByName.Add(name, kind);
            return kind;
        }
    }

    /// <summary>The kind registered (or a member) under <paramref name="name"/>; false when there is none.</summary>
    public static bool TryGet(string name, out EVENT_TYPE kind)
    {
        if (Enum.TryParse(name, out kind) && kind.ToString() == name)
            return true;
        lock (Gate)
            return ByName.TryGetValue(name, out kind);
    }

    /// <summary>A kind's name: the member's, the registered one, or its number when it is neither.</summary>
    public static string NameOf(EVENT_TYPE kind)
    {
        if (Enum.IsDefined(kind))
            return kind.ToString();
        var index = (int)kind - FirstGameKind;
        lock (Gate)
            return index >= 0 && index < Names.Count ? Names[index] : ((int)kind).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
