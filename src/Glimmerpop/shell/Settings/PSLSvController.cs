/*
 * Lets the player pick the game's language from a scrolling row of flag cards. The controller
 * gives the ScrollList a template, a bind callback and an item count, and the list calls back with
 * a cell and an index whenever a card needs its content. A press travels from the card's button
 * through its stored callback to onClickCell, which scrolls, switches the language, moves the
 * frame and raises ChangeLanguageEvent. Which card is framed follows from
 * Localization.CurrentLanguage at binding, and Flags draws each flag from plain shapes.
 */
using System.Collections;
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The language list of the settings: a snapping row of flag cards, the current language framed.
/// Pressing a card brings it to the centre; a card of another language switches the game to it
/// at once (every localized label rewrites itself), remembers the choice and tells the screens.
/// </summary>
public sealed class PSLSvController : Behaviour
{
    public const float SCROLL_SECONDS = 0.5f;

    /// <summary>
    /// Awake configures the list from this and cellTemplate, so both must be assigned before it
    /// runs.
    /// </summary>
    public ScrollList scroller = null!;
    public GameObject cellTemplate = null!;
    /// <summary>
    /// Follows the list's snaps. onClickCell compares with scroller.CenterIndex instead, so this is
    /// no input to the choice.
    /// </summary>
    public int centerDataIndex = 1;
    public float cellSize = 380;
    public PSLSvCellView? currentSelectedCell;

    /// <summary>
    /// Looked up at each use, while the list is told the count only once, in Awake. The languages
    /// must therefore keep their number and order while this group lives.
    /// </summary>
    List<Language> languages => Languages.listLanguage;

    protected override void Awake()
    {
        // Size, template and binder come before the item count, so they are in place when the list
        // starts filling cells.
        scroller.cellSize = cellSize;
        scroller.cellTemplate = cellTemplate;
        scroller.bindCell = BindCell;
        scroller.onSnapped.Add(i => centerDataIndex = i);
        scroller.SetItemCount(languages.Count);
    }

    protected override void Start() => StartCoroutine(JumpToCurrent());

    IEnumerator JumpToCurrent()
    {
        // Puts the jump off to the end of the frame, after the frame's other work.
        yield return WaitForEndOfFrame.Instance;
        // FindIndex gives -1 when the current language is not among those offered, and the list
        // then stays where it is.
        int current = languages.FindIndex(l => l.id == Localization.CurrentLanguage);
        if (current >= 0) scroller.ScrollToIndex(current, animated: false);
    }

    void BindCell(GameObject cell, int dataIndex)
    {
        if (cell.GetComponent<PSLSvCellView>() is not { } view) return;
        view.setData(languages[dataIndex], dataIndex, onClickCell);
        // setData has just set the frame from the current language, so isSelected is already right
        // for this index.
        if (view.isSelected) currentSelectedCell = view;
    }

    /// <summary>
    /// Scrolling comes first and does not depend on the rest, so a press on an off-centre card of
    /// the current language still centres it and then stops.
    /// </summary>
    public void onClickCell(PSLSvCellView cell)
    {
        if (cell.dataIndex != scroller.CenterIndex) scroller.ScrollToIndex(cell.dataIndex, animated: true, SCROLL_SECONDS, Ease.OutQuad);
        var language = cell.language;
        if (language is null || language.id == Localization.CurrentLanguage) return;
        // When the choice is refused, the frame stays on the old card and no event is raised,
        // though the scroll has already begun.
        if (!Languages.choose(language.id)) return;
        // Only cells on show are repainted here. A card bound later gets its frame in setData.
        foreach (var (_, shown) in scroller.VisibleCells)
            if (shown.GetComponent<PSLSvCellView>() is { } view) view.showSelected(view.language?.id == language.id);
        currentSelectedCell = cell;
        Log.Info($"analytics: select_language name={language.name}");
        // Raised last, once the language is chosen and the frame has moved, so listeners find both
        // done.
        EventManager.TriggerEvent(new ChangeLanguageEvent());
    }

    public static PSLSvController Create(Transform parent)
    {
        var go = PopupLook.Child("GroupLanguage", parent, new Vector2(0, 30));
        var list = go.AddComponent<ScrollList>();
        // The centred cell of 380 reaches 190 from the middle and its neighbour 570, within the
        // half width of 580.
        list.viewportSize = new Vector2(1160, 460); // wide enough for a whole neighbour card
        list.centerEnds = true;
        list.snap = true;
        var controller = go.AddComponent<PSLSvController>();
        controller.scroller = list;
        controller.cellTemplate = PSLSvCellView.CreateTemplate();
        return controller;
    }
}

/// <summary>One language of the list: its flag, its name and the frame that marks the current one.</summary>
public sealed class PSLSvCellView : Behaviour
{
    public Transform flag = null!;
    public TextRenderer textName = null!;
    public GameObject outline = null!;
    public Button button = null!;
    /// <summary>
    /// Replaced at each binding. The button's own listener stays the same and calls whatever is
    /// stored here.
    /// </summary>
    public Action<PSLSvCellView>? onClick;
    public Language? language;
    /// <summary>
    /// -1 until setData binds the card to an index.
    /// </summary>
    public int dataIndex = -1;

    /// <summary>
    /// Read from the frame itself, so there is no second flag to keep in step.
    /// </summary>
    public bool isSelected => outline.activeSelf;

    /// <summary>
    /// Registered once, not in setData, so binding a card again does not add a second call per
    /// press.
    /// </summary>
    protected override void Awake() => button.onClick.Add(() => onClick?.Invoke(this));

    public void setData(Language data, int index, Action<PSLSvCellView> click)
    {
        language = data;
        dataIndex = index;
        onClick = click;
        textName.text = data.name;
        // A card may be bound again with another language, so its old flag is removed first, at
        // once, before the new one is drawn. The loop runs over a copy because destroying a child
        // changes the collection.
        foreach (var child in flag.children.ToArray()) GameObject.DestroyImmediate(child.gameObject);
        Flags.Draw(flag, data.flag, new Vector2(220, 140));
        showSelected(data.id == Localization.CurrentLanguage);
    }

    public void showSelected(bool selected) => outline.SetActive(selected);

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("LanguageCell");
        var face = PopupLook.Child("Face", root.transform);
        var size = new Vector2(320, 360);
        // 36 larger than the card both ways, so 18 shows on each side. At 356 wide it still fits
        // the controller's cell of 380.
        var outline = PopupLook.Shape(PopupLook.Child("Outline", face.transform), ShapeKind.RoundedRectangle, size + new Vector2(36, 36), HomeLook.Gold, 52);
        outline.outlineColor = Color.white;
        outline.outlineWidth = 6;
        PopupLook.Shape(PopupLook.Child("Shadow", face.transform, new Vector2(0, -12)), ShapeKind.RoundedRectangle, size, PopupLook.Shadow, 40);
        var card = PopupLook.Shape(PopupLook.Child("Card", face.transform), ShapeKind.RoundedRectangle, size, Color.white, 40);
        card.outlineColor = PopupLook.Rim;
        card.outlineWidth = 6;
        var flag = PopupLook.Child("Flag", face.transform, new Vector2(0, 50));
        var name = PopupLook.Text(PopupLook.Child("Name", face.transform, new Vector2(0, -110)), "", 50, PopupLook.Ink, bold: true);
        face.AddComponent<BoxCollider>().size = size;
        var button = face.AddComponent<Button>();
        button.hoverHighlight = false;
        // The view sits on the root because BindCell looks for it on the cell object itself.
        var view = root.AddComponent<PSLSvCellView>();
        view.flag = flag.transform;
        view.textName = name;
        view.outline = outline.gameObject;
        view.button = button;
        return root;
    }
}

/// <summary>The flags of the offered languages, drawn from rectangles.</summary>
public static class Flags
{
    /// <summary>
    /// Only adds shapes, so the caller clears an earlier flag first, as setData does. The mask goes
    /// on the parent and is added once; it keeps the size of the first call.
    /// </summary>
    public static void Draw(Transform parent, string flag, Vector2 size)
    {
        // The diagonals of a cross run past the corners; the mask trims them to the flag.
        if (parent.gameObject.GetComponent<RectMask>() is null) parent.gameObject.AddComponent<RectMask>().size = size;
        switch (flag)
        {
            case "flag_de":
                var stripes = new[] { new Color(0.1f, 0.1f, 0.1f), new Color(0.87f, 0f, 0f), new Color(1f, 0.8f, 0f) };
                // The factor 1 - i runs 1, 0, -1, so the stripes go from top to bottom: at a
                // height of 140 they are centred at about 46.7, 0 and -46.7.
                for (int i = 0; i < 3; i++)
                    PopupLook.Shape(PopupLook.Child("Stripe", parent, new Vector2(0, size.Y / 3 * (1 - i))), ShapeKind.Rectangle, new Vector2(size.X, size.Y / 3), stripes[i]);
                break;
            case "flag_en":
                var blue = new Color(0.0f, 0.14f, 0.49f);
                var red = new Color(0.78f, 0.06f, 0.18f);
                PopupLook.Shape(PopupLook.Child("Field", parent), ShapeKind.Rectangle, size, blue);
                // The angle of the flag's own diagonal, turned into degrees for localRotation:
                // about 32.5 for 220 by 140. Used with both signs, it gives the two arms.
                float diagonal = MathF.Atan2(size.Y, size.X) * 180f / MathF.PI;
                float length = size.Length();
                foreach (float angle in new[] { diagonal, -diagonal })
                {
                    var white = PopupLook.Shape(PopupLook.Child("Saltire", parent), ShapeKind.Rectangle, new Vector2(length * 0.93f, size.Y * 0.2f), Color.white);
                    white.transform.localRotation = angle;
                    var thin = PopupLook.Shape(PopupLook.Child("SaltireRed", parent), ShapeKind.Rectangle, new Vector2(length * 0.93f, size.Y * 0.07f), red);
                    thin.transform.localRotation = angle;
                }
                // All bar widths come from the height, so upright and level arms are equally
                // thick. At 140 white is about 46.7 and red 28, leaving some 9.3 of white on each
                // side.
                PopupLook.Shape(PopupLook.Child("CrossWhiteH", parent), ShapeKind.Rectangle, new Vector2(size.X, size.Y / 3), Color.white);
                PopupLook.Shape(PopupLook.Child("CrossWhiteV", parent), ShapeKind.Rectangle, new Vector2(size.Y / 3, size.Y), Color.white);
                PopupLook.Shape(PopupLook.Child("CrossRedH", parent), ShapeKind.Rectangle, new Vector2(size.X, size.Y / 5), red);
                PopupLook.Shape(PopupLook.Child("CrossRedV", parent), ShapeKind.Rectangle, new Vector2(size.Y / 5, size.Y), red);
                break;
            // An unknown flag name gets a plain field, so a language without a drawing still has a
            // card.
            default:
                PopupLook.Shape(PopupLook.Child("Field", parent), ShapeKind.RoundedRectangle, size, PopupLook.RibbonLight, 12);
                break;
        }
    }
}
