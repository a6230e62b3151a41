using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// Opens a popup from its template when the button on the same object is pressed: the copy goes
/// under the overlay (or, with no overlay, under the scene's root object), starts at scale 0 and
/// animates in over its backdrop.
/// </summary>
public sealed class PopupOpener : Behaviour
{
    public GameObject? popupTemplate;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.onClick.Add(() => OpenPopup());
    }

    public Popup? OpenPopup()
    {
        if (popupTemplate is null)
        {
            Log.Warning($"'{name}' has no popup to open");
            return null;
        }
        var parent = CanvasGlobal.instance?.transform ?? SceneRoot();
        var copy = GameObject.Instantiate(popupTemplate, parent);
        copy.SetActive(true);
        copy.transform.localScale = System.Numerics.Vector2.Zero;
        var popup = copy.GetComponent<Popup>();
        if (popup is null) return null;
        if (!popup.hasPrivateBackground) popup.AddBackground();
        copy.transform.SetAsLastSibling();
        return popup;
    }

    Transform SceneRoot()
    {
        var t = transform;
        while (t.parent is not null) t = t.parent;
        return t;
    }
}
