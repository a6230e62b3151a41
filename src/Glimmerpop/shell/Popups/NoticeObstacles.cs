using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// What a notice keeps clear of on the screen of the moment, in canvas units: the marked panels
/// (<see cref="NoticeKeepClear"/>) and every open popup's title and buttons it must not cover, and
/// the popups' whole cards it would rather not. A popup still scaling in counts at its full size,
/// so the notice does not move again as it grows.
/// </summary>
public static class NoticeObstacles
{
    /// <summary>The names the popups give their titles: the ribbon and the headline under it.</summary>
    static readonly HashSet<string> TitleNames = ["Ribbon", "Title", "Headline"];

    public static (List<Rect> mustClear, List<Rect> ratherClear) OnScreen(Engine engine, GameObject except)
    {
        var must = new List<Rect>();
        var rather = new List<Rect>();
        foreach (var root in engine.Roots)
        {
            if (root == except || !root.IsAlive || !root.activeInHierarchy) continue;
            foreach (var panel in root.GetComponentsInChildren<NoticeKeepClear>())
                if (panel.gameObject.GetComponentInParent<Canvas>() is { } canvas && CanvasExtent.Of(canvas, panel.transform, Backdrop) is { } r)
                    must.Add(r);
            foreach (var popup in root.GetComponentsInChildren<Popup>())
                if (!popup.isClosing) AddPopup(popup, must, rather);
            foreach (var popup in root.GetComponentsInChildren<PopupContainer>())
                if (popup.gameObject.GetComponent<Popup>() is null) AddPopup(popup, must, rather);
        }
        return (must, rather);
    }

    static bool Backdrop(Transform t) => t.gameObject.GetComponent<FillCanvas>() is not null;

    static void AddPopup(Behaviour popup, List<Rect> must, List<Rect> rather)
    {
        if (popup.gameObject.IsDestroying || popup.gameObject.GetComponentInParent<Canvas>() is not { } canvas) return;
        // Popups scale in from nothing, the end panels' card ("Content") with them: measured at full size.
        var scaled = new[] { popup.transform, popup.transform.Find("Content") }.OfType<Transform>().Select(t => (t, t.localScale)).ToList();
        foreach (var (t, _) in scaled) t.localScale = Vector2.One;
        try
        {
            if (CanvasExtent.Of(canvas, popup.transform, Backdrop) is { } card) rather.Add(card);
            foreach (var button in popup.GetComponentsInChildren<Selectable>())
                if (CanvasExtent.Of(canvas, button.transform, Backdrop) is { } r) must.Add(r);
            AddTitles(canvas, popup.transform, must);
        }
        finally
        {
            foreach (var (t, scale) in scaled) t.localScale = scale;
        }
    }

    static void AddTitles(Canvas canvas, Transform t, List<Rect> must)
    {
        if (!t.gameObject.activeSelf || Backdrop(t)) return;
        if (TitleNames.Contains(t.gameObject.name))
        {
            if (CanvasExtent.Of(canvas, t, Backdrop) is { } r) must.Add(r);
            return;
        }
        foreach (var child in t.children) AddTitles(canvas, child, must);
    }
}
