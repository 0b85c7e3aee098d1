using Engine;

namespace Velkor.UI;

/// <summary>A tag a button can point to; a screen reads <see cref="Index"/> to tell groups of buttons apart.</summary>
public class UIGroup : Component
{
    public int nGroupIndex;

    public int Index => nGroupIndex;
}
