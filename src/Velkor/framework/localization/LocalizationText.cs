using Engine;
using Engine.UI;

namespace Velkor.Localization;

/// <summary>Turns the text of the label it sits on into its localised text on the first frame: the authored text is the key.</summary>
public class LocalizationText : Component
{
    public const string MissingServiceWarning = "LocalizationManager is null - Please check if there is any velkors";

    protected override void Start()
    {
        var service = LocalizationManager.Instance;
        if (service is null)
        {
            Log.Warning(MissingServiceWarning);
            return;
        }
        var plain = SceneObject.GetComponents<Text>().FirstOrDefault(t => t is not RichText);
        if (plain is not null)
            plain.Value = service.GetText(plain.Value);
        var rich = GetComponent<RichText>();
        if (rich is not null)
            rich.Value = service.GetText(rich.Value);
    }
}
