using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// Short tweened feedback on a button: roll-over, exit and a click pulse that runs out and back.
/// Each effect is switched on separately; an effect that is still running is skipped, not queued.
/// </summary>
public class WButtonUx : Component
{
    public enum ButtonState
    {
        eRollOver = 0,
        eExit = 1,
        eClicked = 2,
    }

    // Class-wide on purpose: the state the next effect run uses, written just before each run.
    public static ButtonState btnState;

    /// <summary>Duration in seconds of every tween leg.</summary>
    public float effectTime;

    public bool isMove;
    public Vector2 moveOffset;
    public bool isMoving;

    public bool isScale;
    public float scaleSize;
    public bool isScaling;

    public bool isRotate;
    public float rotateAngle;
    public bool isRotating;

    public bool isTransparent;
    public float transparentValue;
    public bool isTransparenting;

    public bool isColorChange;
    public Color colorValue;
    public bool isColorChanging;

    public Vector2 basicPos;
    public Vector3 localScale;
    public Color basicColor;
    public RectTransform? rectTransform;

    private const float GetBackPoll = 0.01f;
    private const float RollOverTurn = 10f;

    public void WButtonEx_BtnOnClick(string name)
    {
        if (name != Name)
            return;
        btnState = ButtonState.eClicked;
        UxExcute();
    }

    public void WButtonEx_BtnOnRollOver(string name)
    {
        if (name != Name)
            return;
        btnState = ButtonState.eRollOver;
        UxExcute();
    }

    public void WButtonEx_BtnOnExit(string name)
    {
        if (name != Name)
            return;
        btnState = ButtonState.eExit;
        Runtime.UI.SetSelected(null);
        StartTask(GetBack());
    }

    public void UxExcute()
    {
        if (isMove && !isMoving)
            Move(btnState);
        if (isScale && !isScaling)
            Scale(btnState);
        if (isRotate && !isRotating)
            Rotate(btnState);
        if (isTransparent && !isTransparenting)
            Transparent(btnState);
        if (isColorChange && !isColorChanging)
            ColorChange(btnState);
    }

    public virtual void Move(ButtonState bState)
    {
        var rect = RequireRect();
        isMoving = true;
        var target = bState switch
        {
            ButtonState.eRollOver => basicPos + moveOffset,
            ButtonState.eExit => basicPos,
            _ => basicPos + moveOffset - (0.4f * moveOffset),
        };
        var from = rect.AnchoredPosition;
        Run(bState, t => rect.AnchoredPosition = Vector2.Lerp(from, target, t), MoveEnd);
    }

    public virtual void Scale(ButtonState bState)
    {
        isScaling = true;
        var target = bState switch
        {
            ButtonState.eRollOver => localScale * scaleSize,
            ButtonState.eExit => localScale,
            _ => localScale * scaleSize * 0.9f,
        };
        var from = Transform.LocalScale;
        Run(bState, t => Transform.LocalScale = Vector3.Lerp(from, target, t), ScaleEnd);
    }

    public virtual void Rotate(ButtonState bState)
    {
        isRotating = true;
        var angle = bState switch
        {
            ButtonState.eRollOver => RollOverTurn,
            ButtonState.eExit => -RollOverTurn,
            _ => rotateAngle,
        };
        var from = Transform.LocalRotation;
        Run(bState, t => Transform.LocalRotation = from * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * t * (MathF.PI / 180f)), RotateEnd);
    }

    public virtual void Transparent(ButtonState bState)
    {
        var graphic = RequireGraphic();
        isTransparenting = true;
        var target = bState == ButtonState.eExit ? 1f : transparentValue;
        var from = graphic.Alpha;
        Run(bState, t => graphic.Alpha = from + ((target - from) * t), TransparentEnd);
    }

    public virtual void ColorChange(ButtonState bState)
    {
        var graphic = RequireGraphic();
        isColorChanging = true;
        // The click pulse goes to the rest colour and back, not to the roll-over colour.
        var target = bState == ButtonState.eRollOver ? colorValue : basicColor;
        var from = graphic.Color;
        // Colour only: the alpha belongs to the fade effect, so both can run at once.
        Run(bState, t => graphic.Color = Color.Lerp(from, target, t) with { A = graphic.Color.A }, ColorChangeEnd);
    }

    public void MoveEnd() => isMoving = false;

    public void ScaleEnd() => isScaling = false;

    public void RotateEnd() => isRotating = false;

    public void TransparentEnd() => isTransparenting = false;

    public void ColorChangeEnd() => isColorChanging = false;

    protected override void OnEnable()
    {
        WButtonEx.BtnOnClick += WButtonEx_BtnOnClick;
        rectTransform = GetComponent<RectTransform>();
        basicPos = rectTransform?.AnchoredPosition ?? Vector2.Zero;
        localScale = Transform.LocalScale;
        var button = GetComponent<Button>();
        basicColor = button?.Colors.NormalColor ?? Color.White;
    }

    protected override void OnDisable()
    {
        WButtonEx.BtnOnClick -= WButtonEx_BtnOnClick;
    }

    /// <summary>Runs the exit effects at the first 0.01 s check at which no effect is running.</summary>
    protected virtual IEnumerator GetBack()
    {
        if (!isScaling && !isColorChanging && !isMoving && !isRotating && !isTransparenting)
        {
            btnState = ButtonState.eExit;
            UxExcute();
            yield break;
        }
        yield return new WaitSeconds(GetBackPoll);
        StartTask(GetBack());
    }

    /// <summary>
    /// One linear tween on progress 0..1: a single leg for roll-over and exit, out and back for a click
    /// (two legs, completing after the return).
    /// </summary>
    private void Run(ButtonState bState, Action<float> apply, Action end)
    {
        var legs = bState == ButtonState.eClicked ? 2f : 1f;
        Tweens.Value(0f, legs, effectTime * legs, v =>
            {
                if (!IsAlive)
                    return;
                apply(v <= 1f ? v : 2f - v);
            })
            .SetEase(Ease.Linear)
            .OnComplete(end);
    }

    private RectTransform RequireRect() =>
        rectTransform ?? GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{this} needs a RectTransform.");

    private Graphic RequireGraphic() =>
        GetComponent<Graphic>() ?? throw new InvalidOperationException($"{this} needs a graphic (Image or Text).");
}

/// <summary>Wires the pointer entering and leaving a button to its <see cref="WButtonUx"/> roll-over and exit.</summary>
public class WButtonUxPointer : Component, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerEnter(PointerEventData eventData) => GetComponent<WButtonUx>()?.WButtonEx_BtnOnRollOver(Name);

    public void OnPointerExit(PointerEventData eventData) => GetComponent<WButtonUx>()?.WButtonEx_BtnOnExit(Name);
}
