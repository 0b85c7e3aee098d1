using Engine.UI;

namespace Velkor.UI;

/// <summary>The kit's own text label type, so screens can find the kit's labels apart from others.</summary>
public class UIText : Text
{
}
