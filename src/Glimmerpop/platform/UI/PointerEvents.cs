using System.Numerics;

namespace Glimmerpop.Platform.UI;

/// <summary>One press of the pointer as the UI sees it, from going down to coming up.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now, in window pixels (origin top-left, y down).</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Where the press began, in window pixels.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>How far the pointer moved since the previous event of this press, in window pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>The object whose collider was hit when the press began (null: none on the UI).</summary>
    public GameObject? pressedObject { get; internal set; }

    /// <summary>True once the press has become a drag; from then on it will never be a click.</summary>
    public bool dragging { get; internal set; }

    /// <summary>For a wheel event: the notches turned, positive away from the player.</summary>
    public float wheelDelta { get; internal set; }

    /// <summary>The current pointer position in <paramref name="t"/>'s own units.</summary>
    public Vector2 LocalPosition(Transform t) => UIGeometry.ScreenToLocal(t, position);

    /// <summary>Where the press began, in <paramref name="t"/>'s own units.</summary>
    public Vector2 LocalPressPosition(Transform t) => UIGeometry.ScreenToLocal(t, pressPosition);
}

// Each event goes to the nearest object, from the one hit upwards, with an enabled behaviour
// that handles it. A press may so be delivered to a button while its drag goes to the list around it.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The end of a press: the pointer came up, or the press turned into a drag.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>A press released over the same handler it began on, without becoming a drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Told of a press that this drag handler would take over if it moves (a list stops gliding on touch).</summary>
public interface IPotentialDragHandler { void OnPotentialDrag(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The mouse wheel turned over this handler.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Something that holds the keyboard while focused (a text field).</summary>
public interface IFocusable { void OnFocusChanged(bool focused); }

/// <summary>Conversions between window pixels and the units of objects on canvases or in the world.</summary>
public static class UIGeometry
{
    /// <summary>A window point in <paramref name="t"/>'s own units, through its canvas (or the main camera for a world object).</summary>
    public static Vector2 ScreenToLocal(Transform t, Vector2 screen)
    {
        if (CanvasOf(t) is { } canvas)
            return canvas.FrameOf(t).Inverse().Apply(canvas.ScreenToCanvas(screen));
        var world = Camera.main?.ScreenToWorldPoint(screen) ?? screen;
        return t.LocalToWorld.Inverse().Apply(world);
    }

    /// <summary>The nearest canvas at or above <paramref name="t"/>, if it is on one.</summary>
    public static Canvas? CanvasOf(Transform t)
    {
        // The nearest canvas above: a screen may keep its canvas below its root.
        for (Transform? up = t; up is not null; up = up.parent)
            if (up.gameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }
}

/// <summary>Calls the listeners of a widget's event one by one; a failing listener is logged and the rest still run.</summary>
public static class UIActions
{
    /// <summary>
    /// Runs on every click of a button and every change of a tick box by the player: the sound
    /// players set it to their click sound. The widgets know nothing of sound themselves.
    /// </summary>
    public static Action? onPlayerClick
    {
        get => Engine.Current.Slot(static _ => new ClickFeedback()).listener;
        set => Engine.Current.Slot(static _ => new ClickFeedback()).listener = value;
    }

    sealed class ClickFeedback
    {
        public Action? listener;
    }

    /// <summary>Tells <see cref="onPlayerClick"/>; a failing listener must not stop the click.</summary>
    public static void NotifyPlayerClick()
    {
        try { onPlayerClick?.Invoke(); }
        catch (Exception e) { Log.Error($"the click feedback failed: {e.Message}"); }
    }

    public static void InvokeAll(List<Action> listeners, string what)
    {
        foreach (var listener in listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Error($"{what} failed: {e}"); }
        }
    }

    public static void InvokeAll<T>(List<Action<T>> listeners, T value, string what)
    {
        foreach (var listener in listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { Log.Error($"{what} failed: {e}"); }
        }
    }
}
