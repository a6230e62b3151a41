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

    protected override void OnPressedChanged(bool pressed)
    {
        _scaleTween?.Kill();
        _scaleTween = null;
        var target = pressed ? restScale * pressedScale : restScale;
        if (!isActiveAndEnabled)
        {
            transform.localScale = target;
            return;
        }
        // Real time: buttons of a paused game's menus must still answer.
        _scaleTween = transform.DOScale(target, pressDuration).SetEase(Ease.OutQuad).SetUpdate(true);
    }
}
