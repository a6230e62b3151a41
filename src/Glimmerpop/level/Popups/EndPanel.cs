using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The frame shared by the win and lose panels: a root holding its own backdrop and the card
/// ("Content", grown on small canvases by its <see cref="PopupFit"/>), a <see cref="PopupContainer"/> whose "Close" animation ends in the container's
/// completion, and the appearing animation that plays as soon as the panel is shown.
/// </summary>
public static class EndPanel
{
    public const string CONTENT = "Content";
    public const string BACKDROP = "Backdrop";

    /// <summary>Builds the template's root and card; returns the card's transform to fill.</summary>
    public static Transform Create(GameObject root, Vector2 panelSize, out PopupContainer container)
    {
        PopupParts.Backdrop(root.transform);
        var content = PopupLook.Child(CONTENT, root.transform).transform;
        PopupParts.PlainPanel(content, panelSize);
        content.gameObject.AddComponent<PopupFit>();
        var animator = PopupParts.PanelAnimator(root, CONTENT, BACKDROP, PopupLook.Backdrop.a, nameof(PopupContainer.onCloseAnimCompleted));
        container = root.AddComponent<PopupContainer>();
        container.mainAnimator = animator;
        return content;
    }

    /// <summary>A panel's content as seen from outside: the card's transform.</summary>
    public static Transform Content(Behaviour panel) => panel.transform.Find(CONTENT)!;
}
