/*
 * Sets up kit buttons that carry two kinds of listener, one on btnEvent and one given through
 * AddClickListener, and counts what each of them hears. Make wires both kinds, Code handles the
 * code listener, and Show rewrites the counter line from the shared counts array. Two further
 * buttons swap and remove the code listener of the first. All state is held in locals of Build
 * that the lambdas capture, so each call starts from zero.
 */
using Engine;
using Engine.UI;
using Tovik.Widgets;
using Velkor.UI;

namespace Tovik.Framework;

/// <summary>Kit buttons with both kinds of listener and a click counter.</summary>
public static class UiKitButtonsPage
{
    public const string Title = "Kit buttons";

    internal static void Build(WidgetKit kit, RectTransform area, Action<string> report)
    {
        var t = area.Transform;
        var counts = new int[3]; // editor, code, total
        UiKitLook.KitLabel(kit, "Intro", t, 0, 0, 980, 30, "Editor-bound listeners run first, then the one code listener  ·  편집기 리스너 다음에 코드 리스너", 19, Theme.Muted);
        var counter = UiKitLook.KitLabel(kit, "ClickCounter", t, 0, 300, 980, 34, "", 24, Theme.Text);
        var last = UiKitLook.KitLabel(kit, "LastClick", t, 0, 340, 980, 30, "No click yet.", 19, Theme.Muted);
        void Show() => counter.Value = $"Clicks: {counts[2]}   ·   editor listener {counts[0]}   ·   code listener {counts[1]}";
        Show();

        var groupA = kit.Node("GroupA", t, 0, 0, 0, 0).SceneObject.AddComponent<UIGroup>();
        groupA.nGroupIndex = 1;
        var groupB = kit.Node("GroupB", t, 0, 0, 0, 0).SceneObject.AddComponent<UIGroup>();
        groupB.nGroupIndex = 2;

        // The total is raised in the btnEvent listener only, so a click heard by both kinds adds
        // one to each count and one, not two, to the total.
        UIButton Make(string name, float x, float y, string caption, Color color, UIGroup group, string codeName)
        {
            var button = UiKitLook.KitButton(kit, name, t, x, y, 300, 70, caption, color);
            button.uiGroup = group;
            button.btnEvent!.AddListener(() =>
            {
                counts[0]++;
                counts[2]++;
                Show();
            });
            button.AddClickListener(() => Code(button, codeName));
            return button;
        }

        // Raises the code count only. A button without a group is reported as group 0, which
        // neither of the two groups here uses.
        void Code(UIButton button, string codeName)
        {
            counts[1]++;
            Show();
            var text = $"{button.Name} clicked: code listener \"{codeName}\", group {button.uiGroup?.Index ?? 0}";
            last.Value = text;
            report(text);
        }

        var counted = Make("KitButton", 0, 50, "Click me  ·  눌러 보세요", Theme.Accent, groupA, "count");
        var off = Make("KitButtonOff", 330, 50, "Not interactable", Theme.Blue, groupB, "still heard");
        // Only the state is changed; both listeners stay attached, so its clicks go on being
        // counted.
        off.Interactable = false;
        var swap = Make("KitButtonSwap", 660, 50, "Swap code listener", Theme.Accent, groupA, "count");

        var swapped = false;
        // Takes the place of the code listener Make gave this button, so it calls Code itself at
        // the end to keep the click counted. Adding a listener to the first button replaces its
        // old one in the same way, and brings one back after a removal.
        swap.AddClickListener(() =>
        {
            swapped = !swapped;
            if (swapped)
                counted.AddClickListener(() => Code(counted, "replaced"));
            else
                counted.AddClickListener(() => Code(counted, "count"));
            Code(swap, swapped ? "now replaced" : "back to count");
        });

        // Made without Make, so it has no counting listener and its own clicks leave the numbers
        // alone.
        var remove = UiKitLook.KitButton(kit, "KitButtonRemove", t, 0, 140, 300, 70, "Remove code listener", Theme.Blue);
        remove.AddClickListener(() =>
        {
            counted.RemoveClickListener();
            last.Value = "Code listener of KitButton removed: only the editor listener counts now.";
            report(last.Value);
        });
        UiKitLook.KitLabel(kit, "Hint", t, 330, 140, 650, 70, "A greyed button still reports its clicks: the kit's click ignores the interactable state.", 18, Theme.Muted, TextAnchor.MiddleLeft).Wrap = true;
    }
}
