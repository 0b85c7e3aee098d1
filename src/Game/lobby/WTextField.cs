using System.Text;
using Engine;
using Engine.Input;
using Engine.UI;

/// <summary>
/// A one-line text field for an address: takes what is typed (letters, digits, '.', ':' and '-', at most
/// <see cref="MaxLength"/>), Backspace removes the last character and Enter submits. It is the only field on its
/// screen, so it takes the keys whenever it is shown. A caret blinks at the end.
/// </summary>
public class WTextField : Component
{
    public const int MaxLength = 64;

    public Text? text;

    public Action? onSubmit;

    private readonly StringBuilder value = new();
    private float blink;

    public string Value
    {
        get => value.ToString();
        set
        {
            this.value.Clear();
            foreach (var c in value ?? "")
            {
                if (Allowed(c) && this.value.Length < MaxLength)
                    this.value.Append(c);
            }
            Show();
        }
    }

    public static bool Allowed(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-';

    protected override void Update()
    {
        foreach (var c in Input.TypedText)
        {
            if (Allowed(c) && value.Length < MaxLength)
                value.Append(c);
        }
        if (Input.GetKeyDown(Key.Backspace) && value.Length > 0)
            value.Length--;
        if (Input.GetKeyDown(Key.Return))
            onSubmit?.Invoke();
        blink = (blink + Time.UnscaledDeltaTime) % 1f;
        Show();
    }

    private void Show()
    {
        if (text is not null)
            text.Value = value + (blink < 0.5f ? "|" : " ");
    }
}
