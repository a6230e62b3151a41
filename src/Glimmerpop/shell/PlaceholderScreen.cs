using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// A scene still to be built: a calm backdrop, its title on a card and a back button (the back
/// key does the same). The real screens replace it through <see cref="ShellScenes"/>.
/// </summary>
public sealed class PlaceholderScreen : Behaviour, BackPressListener
{
    public Action? onBack;
    public bool backLeavesList = true;

    public static PlaceholderScreen Create(string sceneName, string title, Action onBack, bool backLeavesList)
    {
        var root = GameObject.CreateHidden(sceneName, null);
        root.AddComponent<Canvas>();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.36f, 0.24f, 0.66f);

        var t = root.transform;
        var sky = PopupLook.Child("Sky", t);
        PopupLook.Shape(sky, ShapeKind.Rectangle, Vector2.One, new Color(0.36f, 0.24f, 0.66f));
        sky.AddComponent<FillCanvas>();
        var size = new Vector2(1100, 560);
        PopupLook.Panel(t, size);
        PopupLook.Title(t, size, title);
        PopupLook.Body(t, new Vector2(0, 30), size.X - 180).Localized("coming_soon");
        var (button, _) = PopupLook.PillButton(t, "ButtonBack", "button", new Vector2(0, -150), term: "back");

        var screen = root.AddComponent<PlaceholderScreen>();
        screen.onBack = onBack;
        screen.backLeavesList = backLeavesList;
        button.onClick.Add(screen.goBack);
        root.SetActive(true);
        return screen;
    }

    protected override void OnEnable() => BackPressHandler.addListener(this);

    protected override void OnDisable() => BackPressHandler.removeListener(this);

    public void goBack() => onBack?.Invoke();

    public bool onBackPress()
    {
        goBack();
        return backLeavesList;
    }
}
