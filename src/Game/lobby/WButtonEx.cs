using Engine;
using Engine.UI;

/// <summary>
/// Makes a button, toggle or slider a named event source: using the control raises one of three process-wide
/// events with the control object's name. Screens subscribe while enabled and compare names.
/// </summary>
public class WButtonEx : Component
{
    public enum ButtonType
    {
        eNone = 0,
        eButton = 1,
        eToggle = 2,
        eSlider = 3,
    }

    public delegate void ButtonClickHandler(string name);

    public delegate void ToggleClickHandler(string name, bool value);

    public delegate void SliderChangeHandler(string name, float value);

    private static readonly HandlerList<ButtonClickHandler> ButtonHandlers = new();
    private static readonly HandlerList<ToggleClickHandler> ToggleHandlers = new();
    private static readonly HandlerList<SliderChangeHandler> SliderHandlers = new();

    /// <summary>Which kind of control this object is.</summary>
    public ButtonType bType = ButtonType.eNone;

    public static event ButtonClickHandler BtnOnClick
    {
        add => ButtonHandlers.Add(value);
        remove => ButtonHandlers.Remove(value);
    }

    public static event ToggleClickHandler ToggleOnClick
    {
        add => ToggleHandlers.Add(value);
        remove => ToggleHandlers.Remove(value);
    }

    public static event SliderChangeHandler SliderOnChange
    {
        add => SliderHandlers.Add(value);
        remove => SliderHandlers.Remove(value);
    }

    /// <summary>Hooks this object's control up to the hub, adding the control when the object has none.</summary>
    public void InitButton()
    {
        switch (bType)
        {
            case ButtonType.eButton:
                (GetComponent<Button>() ?? SceneObject.AddComponent<Button>()).OnClick.AddListener(OnButtonClick);
                break;
            case ButtonType.eToggle:
                (GetComponent<Toggle>() ?? SceneObject.AddComponent<Toggle>()).OnValueChanged.AddListener(OnToggleValueChange);
                break;
            case ButtonType.eSlider:
                (GetComponent<Slider>() ?? SceneObject.AddComponent<Slider>()).OnValueChanged.AddListener(OnSliderValueChange);
                break;
        }
    }

    public void OnButtonClick()
    {
        var name = SceneObject.Name;
        foreach (var handler in ButtonHandlers.Snapshot)
            handler(name);
    }

    public void OnToggleValueChange(bool value)
    {
        var name = SceneObject.Name;
        foreach (var handler in ToggleHandlers.Snapshot)
            handler(name, value);
    }

    public void OnSliderValueChange(float value)
    {
        var name = SceneObject.Name;
        foreach (var handler in SliderHandlers.Snapshot)
            handler(name, value);
    }

    protected override void Start() => InitButton();

    /// <summary>
    /// An ordered list of handlers replaced as a whole on every change (compare-and-swap), so a raise in
    /// progress keeps the list it started with and changes are safe from any thread.
    /// </summary>
    private sealed class HandlerList<T>
        where T : Delegate
    {
        private T[] entries = [];

        public T[] Snapshot => Volatile.Read(ref entries);

        public void Add(T? handler)
        {
            if (handler is null)
                return;
            while (true)
            {
                var current = Snapshot;
                T[] next = [.. current, handler];
                if (Interlocked.CompareExchange(ref entries, next, current) == current)
                    return;
            }
        }

        /// <summary>Takes out the most recently added entry with the same listener and method.</summary>
        public void Remove(T? handler)
        {
            if (handler is null)
                return;
            while (true)
            {
                var current = Snapshot;
                var index = Array.FindLastIndex(current, h => h.Equals(handler));
                if (index < 0)
                    return;
                var next = new T[current.Length - 1];
                Array.Copy(current, 0, next, 0, index);
                Array.Copy(current, index + 1, next, index, current.Length - index - 1);
                if (Interlocked.CompareExchange(ref entries, next, current) == current)
                    return;
            }
        }
    }
}
