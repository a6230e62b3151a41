using System.Numerics;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Platform.UI;

/// <summary>
/// A pressable widget: it shrinks to <see cref="pressedScale"/> while held and springs back,
/// and calls <see cref="onClick"/> when a press is released over it without turning into a drag.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public List<Action> onClick = new();
    public float pressedScale = 0.92f;
    /// <summary>The scale, over the rest scale, of a button under the pointer: it leans towards the player.</summary>
    public float hoverScale = 1.05f;
    public float pressDuration = 0.08f;
    public bool hoverHighlight = true;

    /// <summary>The scale the button rests at; the press animates from and back to it.</summary>
    public Vector2 restScale;
    bool _restCaptured;
    Tween? _scaleTween;

    protected override void Awake()
    {
        base.Awake();
        if (!_restCaptured)
        {
            restScale = transform.localScale;
            _restCaptured = true;
        }
    }

    /// <summary>Clicks the button as if the player had (ignored when not interactable).</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) UIActions.InvokeAll(onClick, $"click of {name}");
    }

    /// <summary>Enter or Space while the button holds the keyboard's focus: pressed as by the pointer, with its click sound.</summary>
    public override bool OnKey(Key key)
    {
        if (key is not (Key.Enter or Key.Space)) return false;
        if (!interactable || !isActiveAndEnabled) return true;
        SetPressed(true);
        // The press shows for a moment, as a click's would; a button that closes its window goes with it.
        DOVirtual.DelayedCall(pressDuration * 1.5f, () => SetPressed(false), unscaled: true).SetTarget(this);
        UIActions.NotifyPlayerClick();
        Click();
        return true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (interactable) SetPressed(true);
    }

    public void OnPointerUp(PointerEventData e) => SetPressed(false);

    public void OnPointerClick(PointerEventData e)
    {
        if (interactable && isActiveAndEnabled) UIActions.NotifyPlayerClick();
        Click();
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (hoverHighlight) SetHovered(true);
    }

    public void OnPointerExit(PointerEventData e) => SetHovered(false);

    protected override void OnPressedChanged(bool pressed) => ScaleToLook();

    protected override void OnHoveredChanged(bool hovered)
    {
        if (hoverHighlight && !IsPressed) ScaleToLook();
    }

    void ScaleToLook()
    {
        _scaleTween?.Kill();
        _scaleTween = null;
        var target = IsPressed ? restScale * pressedScale
            : IsHovered && hoverHighlight && interactable ? restScale * hoverScale
            : restScale;
        if (!isActiveAndEnabled)
        {
            transform.localScale = target;
            return;
        }
        // Real time: buttons of a paused game's menus must still answer.
        _scaleTween = transform.DOScale(target, pressDuration).SetEase(Ease.OutQuad).SetUpdate(true);
    }
}
