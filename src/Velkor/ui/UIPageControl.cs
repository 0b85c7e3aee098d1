using Engine;
using Engine.UI;

namespace Velkor.UI;

/// <summary>
/// One dot per page, cloned from a template toggle, and the current page's dot switched on. The dots light one
/// at a time only when the template belongs to an exclusive toggle group; this code only ever switches dots on.
/// </summary>
public class UIPageControl : Component
{
    /// <summary>The template dot; hidden on creation.</summary>
    public Toggle? toggle_Base;

    /// <summary>The dots in page order.</summary>
    public List<Toggle> list_Toggles = new();

    /// <summary>Makes the number of dots equal to <paramref name="number"/>: clones the missing ones, destroys the extra ones from the last down.</summary>
    public void SetNumberOfPages(int number)
    {
        if (list_Toggles.Count < number)
        {
            if (!Alive(toggle_Base))
                return;
            var template = toggle_Base!;
            for (var i = list_Toggles.Count; i < number; i++)
            {
                var copy = Instantiate(template.SceneObject, template.Transform.Parent);
                var dot = copy?.GetComponent<Toggle>();
                if (dot is null)
                    break;
                copy!.SetActive(true);
                copy.Transform.SetParent(template.Transform.Parent, worldPositionStays: true);
                copy.Transform.LocalScale = template.Transform.LocalScale;
                dot.IsOn = false;
                list_Toggles.Add(dot);
            }
        }
        else if (list_Toggles.Count > number)
        {
            for (var i = list_Toggles.Count - 1; i >= Math.Max(0, number); i--)
            {
                Destroy(list_Toggles[i].SceneObject);
                list_Toggles.RemoveAt(i);
            }
        }
    }

    /// <summary>Switches dot <paramref name="index"/> on; an index outside the dots does nothing.</summary>
    public void SetCurrentPage(int index)
    {
        if (index >= 0 && index <= list_Toggles.Count - 1)
            list_Toggles[index].IsOn = true;
    }

    /// <summary>A copy keeps its own list of dots (those inside the copied tree map to their copies).</summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        toggle_Base = map.Map(toggle_Base);
        list_Toggles = map.MapAll(list_Toggles).OfType<Toggle>().ToList();
    }

    protected override void Awake()
    {
        if (Alive(toggle_Base))
            toggle_Base!.SceneObject.SetActive(false);
    }
}
