using Engine;
using Engine.Assets;
using Engine.Tests;
using Velkor.Localization;
using Velkor.Popup;

namespace Velkor.Tests;

/// <summary>The text table and the popup's button table authored as data in a template.</summary>
public sealed class TemplateAuthoringTests : IDisposable
{
    private readonly string assets = Path.Combine(Path.GetTempPath(), "velkor-templates-" + Guid.NewGuid().ToString("N"));

    public TemplateAuthoringTests() => Directory.CreateDirectory(assets);

    public void Dispose() => Directory.Delete(assets, recursive: true);

    private TestWorld World(string name, string json)
    {
        File.WriteAllText(Path.Combine(assets, name + ".json"), json);
        var w = new TestWorld(language: "Korean", assetsDir: assets);
        w.Runtime.Assets.Types.Register<LocalizationManager>();
        w.Runtime.Assets.Types.Register<Velkor.Popup.Popup>();
        return w;
    }

    [Fact]
    public void A_template_sets_the_text_service_address_and_table()
    {
        using var w = World("Texts", """
            { "components": [ {
                "type": "LocalizationManager",
                "langURL": "https://sheets.example.com/d/1/export?format=tsv",
                "Langs": { "keys": ["hello", "bye"], "values": [
                    { "keys": ["Korean", "English"], "values": ["안녕", "Hi"] },
                    { "keys": ["English"], "values": ["Bye"] } ] }
            } ] }
            """);
        var service = w.Runtime.Instantiate(w.Runtime.Assets.Load<Template>("Texts"))!.GetComponent<LocalizationManager>()!;
        w.Step();
        Assert.DoesNotContain(w.Log, l => l.Contains("Texts", StringComparison.Ordinal));
        Assert.Equal("https://sheets.example.com/d/1/export?format=tsv", service.langURL);
        Assert.Equal(("안녕", "Bye"), (service.GetText("hello"), service.GetText("bye")));
    }

    [Fact]
    public void A_template_sets_the_popup_button_table()
    {
        using var w = World("PopupLook", """
            { "components": [ {
                "type": "Popup",
                "dic_popupButtonInfo": { "keys": ["Yes", "No"], "values": [
                    { "str_name": "Yes", "color_button": "#FFB03B" },
                    { "str_name": "No" } ] }
            } ] }
            """);
        var popup = w.Runtime.Instantiate(w.Runtime.Assets.Load<Template>("PopupLook"))!.GetComponent<Velkor.Popup.Popup>()!;
        Assert.Equal([PopupButtonType.Yes, PopupButtonType.No], popup.dic_popupButtonInfo.Keys);
        Assert.Equal(("Yes", Color.FromBytes(255, 176, 59)), (popup.dic_popupButtonInfo[PopupButtonType.Yes].str_name, popup.dic_popupButtonInfo[PopupButtonType.Yes].color_button));
        Assert.Equal(Color.White, popup.dic_popupButtonInfo[PopupButtonType.No].color_button);
    }
}
