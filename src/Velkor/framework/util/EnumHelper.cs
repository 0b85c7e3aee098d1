using System.ComponentModel;
using System.Reflection;

namespace Velkor.Util;

public static class EnumHelper
{
    /// <summary>The description attached to an enumeration member, else the member's name (for a value no member has, its number).</summary>
    public static string GetDescription(Enum value)
    {
        var name = value.ToString();
        var field = value.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }
}
