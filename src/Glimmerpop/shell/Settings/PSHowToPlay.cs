/*
 * Shows a four-slide help page whose pictures are drawn once, in Create, and then only switched.
 * Create pairs each slide added to the Tutorial with the text term at the same index, so the two
 * lists have to keep the same order. After that, every page change goes through show, which limits
 * the index, switches picture and text together and sets which arrows are visible. Each slide
 * method places its pictures through the shared helpers, in coordinates counted from the middle of
 * the frame.
 */
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// How to play, in the settings: a slideshow of pictures made from the game's pieces with a line
/// of text under each, and arrows to page back and forth (each hidden at its end).
/// </summary>
public sealed class PSHowToPlay : Behaviour
{
    public Tutorial displayImage = null!;
    public List<string> listLocalizedTerm = new();
    public LocalizedText localizedText = null!;
    /// <summary>
    /// Awake hooks up both arrows, so buttonBack and buttonNext must be assigned before it runs.
    /// </summary>
    public Button buttonBack = null!;
    public Button buttonNext = null!;
    /// <summary>
    /// show writes this only after clamping, so it is then a valid index for both the slides and
    /// the terms.
    /// </summary>
    public int currentIndex;

    protected override void Awake()
    {
        buttonBack.onClick.Add(back);
        buttonNext.onClick.Add(next);
    }

    /// <summary>
    /// Each time the group is enabled it starts over at the first slide, whatever page was open
    /// before.
    /// </summary>
    protected override void OnEnable() => show(0);

    public void next() => show(currentIndex + 1);

    public void back() => show(currentIndex - 1);

    void show(int page)
    {
        // The shorter list decides the last page: four slides with three terms would give 2, so
        // neither list is read past its end. If either is empty this is -1, and the page is left
        // as it was.
        int last = Math.Min(displayImage.count, listLocalizedTerm.Count) - 1;
        if (last < 0) return;
        // A step past an end stays on the end page: back from page 0 asks for -1 and gets 0.
        currentIndex = Math.Clamp(page, 0, last);
        displayImage.Show(currentIndex);
        localizedText.Set(listLocalizedTerm[currentIndex]);
        // With a single page last is 0, so both arrows are hidden.
        buttonBack.gameObject.SetActive(currentIndex > 0);
        buttonNext.gameObject.SetActive(currentIndex < last);
    }

    // ---- The pages -------------------------------------------------------------------------

    /// <summary>The dark frame the slides stand in, wide enough for the keys page's two lines of text beside its key caps.</summary>
    static readonly Vector2 FrameSize = new(920, 420);
    /// <summary>
    /// The frame reaches 460 to each side, so the arrows are centred 75 outside it.
    /// </summary>
    const float ArrowX = 535;

    public static PSHowToPlay Create(Transform parent)
    {
        var go = PopupLook.Child("GroupHowToPlay", parent);
        var frame = PopupLook.Shape(PopupLook.Child("Frame", go.transform, new Vector2(0, 90)), ShapeKind.RoundedRectangle, FrameSize, new Color(0.26f, 0.14f, 0.42f), 36);
        frame.outlineColor = PopupLook.Rim;
        frame.outlineWidth = 6;
        // It shares the frame's position, so a slide's (0, 0) is the middle of the frame, with 460
        // to each side and 210 above and below.
        var slides = PopupLook.Child("Slides", go.transform, new Vector2(0, 90));
        var tutorial = slides.AddComponent<Tutorial>();
        tutorial.image = slides;
        // The order here is the page order and must match the terms listed below.
        tutorial.sprites.Add(SwapSlide(slides.transform));
        tutorial.sprites.Add(SpecialsSlide(slides.transform));
        tutorial.sprites.Add(TargetsSlide(slides.transform));
        tutorial.sprites.Add(KeysSlide(slides.transform));

        var text = PopupLook.Body(go.transform, new Vector2(0, -215), 880, "");
        var page = go.AddComponent<PSHowToPlay>();
        page.displayImage = tutorial;
        // One term for each slide, in the same order. A new slide needs its term at the same
        // place, because show stops at the shorter list.
        page.listLocalizedTerm = new List<string> { "htp_swap", "htp_specials", "htp_targets", "htp_keys" };
        page.localizedText = LocalizedText.On(text, page.listLocalizedTerm[0]);
        page.buttonBack = Arrow(go.transform, "ButtonBack", -ArrowX, "\u2190");
        page.buttonNext = Arrow(go.transform, "ButtonNext", ArrowX, "\u2192");
        return page;
    }

    static Button Arrow(Transform parent, string name, float x, string glyph)
    {
        // The height of 90 is that of the frame's centre. The arrow is written on the button's
        // "Icon" child, which RoundButton has to provide under that name.
        var button = HomeLook.RoundButton(parent, name, new Vector2(x, 90), 120);
        var label = PopupLook.Text(button.transform.Find("Icon")!.gameObject, glyph, 72, Color.white, bold: true);
        label.outlineColor = PopupLook.LabelOutline;
        label.outlineWidth = 4;
        return button;
    }

    /// <summary>
    /// The picture name serves as both the object's name and its sprite, and the picture is always
    /// square.
    /// </summary>
    static SpriteRenderer Picture(Transform parent, string picture, Vector2 at, float size)
    {
        var sprite = PopupLook.Child(picture, parent, at).AddComponent<SpriteRenderer>();
        sprite.sprite = picture;
        sprite.size = new Vector2(size);
        return sprite;
    }

    /// <summary>A row of cells with pieces on it; returns the row's object.</summary>
    static void Row(Transform parent, float y, float cell, params string[] pieces)
    {
        // Centres the row on x = 0: five cells of 110 start at -220 and end at 220, four of 74 run
        // from -111 to 111.
        float x0 = -(pieces.Length - 1) * cell / 2;
        for (int k = 0; k < pieces.Length; k++)
        {
            var at = new Vector2(x0 + k * cell, y);
            Picture(parent, k % 2 == 0 ? "cell_0" : "cell_1", at, cell);
            // An empty name leaves the cell bare. A piece takes 0.86 of its cell, so the cell
            // shows around it: 94.6 of 110.
            if (pieces[k].Length > 0) Picture(parent, pieces[k], at, cell * 0.86f);
        }
    }

    static TextRenderer Glyph(Transform parent, string glyph, Vector2 at, float size = 90)
    {
        var text = PopupLook.Text(PopupLook.Child("Glyph", parent, at), glyph, size, Color.white, bold: true);
        text.outlineColor = PopupLook.LabelOutline;
        text.outlineWidth = 5;
        return text;
    }

    /// <summary>Swap two neighbours so that three of a colour line up.</summary>
    static GameObject SwapSlide(Transform parent)
    {
        var slide = PopupLook.Child("SlideSwap", parent);
        var t = slide.transform;
        const float Cell = 110;
        // The piece_0 in the middle of the lower row is the one to move: swapped with the piece_4
        // above it, it joins the two piece_0 on either side. The rows lie 110 apart, one cell, so
        // they touch.
        Row(t, 60, Cell, "piece_2", "piece_0", "piece_4", "piece_0", "piece_3");
        Row(t, -50, Cell, "piece_5", "piece_1", "piece_0", "piece_2", "piece_1");
        // Centred at 5, halfway between the rows at 60 and -50, so it lights both pieces of the
        // swap.
        var glow = Picture(t, "glow", new Vector2(0, 5), 200);
        glow.color = new Color(1f, 1f, 0.8f, 0.6f);
        Glyph(t, "\u2193", new Vector2(0, 130), 80);
        Glyph(t, "\u2191", new Vector2(0, -125), 80);
        var hand = Picture(t, "hand", new Vector2(40, -100), 130);
        hand.transform.localRotation = 15;
        return slide;
    }

    /// <summary>Four in a row make a striped piece, five a colour bomb, an L or T a package.</summary>
    static GameObject SpecialsSlide(Transform parent)
    {
        var slide = PopupLook.Child("SlideSpecials", parent);
        var t = slide.transform;
        const float Cell = 74;
        float y = 120;
        foreach (var (count, result) in new[] { (4, "piece_1_striped_h"), (5, "colorbomb") })
        {
            // The colour must match the result picture: the row of four uses piece_1 for the
            // striped piece_1, and the row of five uses piece_4.
            var pieces = Enumerable.Repeat(count == 4 ? "piece_1" : "piece_4", count).ToArray();
            var row = PopupLook.Child("Row", t, new Vector2(-130, y));
            Row(row.transform, 0, Cell, pieces);
            Glyph(t, "\u2192", new Vector2(160, y), 70);
            Picture(t, result, new Vector2(270, y), 110);
            // The rows land at 120 and -10. One more step gives -140, the height written out below
            // for the arrow and result of the third example.
            y -= 130;
        }
        var l = PopupLook.Child("L", t, new Vector2(-130, -150));
        // Three cells across and two more down from the right end make the corner shape. The
        // points are 74 apart, the same as Cell, so scaling both by 0.72 keeps the cells touching
        // at about 53 each.
        foreach (var at in new[] { new Vector2(-74, 40), new Vector2(0, 40), new Vector2(74, 40), new Vector2(74, -34), new Vector2(74, -108) })
        {
            Picture(l.transform, "cell_0", at * 0.72f + new Vector2(0, 30), Cell * 0.72f);
            Picture(l.transform, "piece_3", at * 0.72f + new Vector2(0, 30), Cell * 0.62f);
        }
        Glyph(t, "\u2192", new Vector2(160, -140), 70);
        Picture(t, "piece_3_package", new Vector2(270, -140), 110);
        return slide;
    }

    /// <summary>Clear the blocks, bring down the ingredients, earn up to three stars before the moves run out.</summary>
    static GameObject TargetsSlide(Transform parent)
    {
        var slide = PopupLook.Child("SlideTargets", parent);
        var t = slide.transform;
        // A cell and whatever stands on it share one position, so the two must be moved together.
        Picture(t, "cell_0", new Vector2(-250, 60), 140);
        Picture(t, "block", new Vector2(-250, 60), 140);
        Picture(t, "cell_1", new Vector2(0, 60), 140);
        Picture(t, "ingredient_0", new Vector2(0, 60), 120);
        Picture(t, "arrow_down", new Vector2(0, -40), 80);
        Picture(t, "icon_moves", new Vector2(250, 60), 130);
        // The stars stand at x = -90, 0 and 90, the middle one larger and 16 higher than its
        // neighbours.
        for (int k = -1; k <= 1; k++)
            Picture(t, "star", new Vector2(k * 90, -140 + (k == 0 ? 16 : 0)), k == 0 ? 110 : 90);
        return slide;
    }

    /// <summary>The keys of keyboard play: key caps on the left, what they do on the right.</summary>
    static GameObject KeysSlide(Transform parent)
    {
        var slide = PopupLook.Child("SlideKeys", parent);
        var t = slide.transform;
        var rows = new (string[] caps, string term)[]
        {
            (new[] { "\u2190", "\u2191", "\u2193", "\u2192" }, "key_arrows"),
            (new[] { "Space", "Enter" }, "key_pick"),
            (new[] { "1", "2", "3", "4" }, "key_boosters"),
            (new[] { "Tab" }, "key_tab"),
            (new[] { "Esc" }, "key_back"),
        };
        const float RowHeight = 76, CapHeight = 60, Gap = 8, CapsRight = -170;
        // Centres the rows on the frame: five rows of 76 start at 152 and end at -152.
        float y = (rows.Length - 1) * RowHeight / 2;
        foreach (var (caps, term) in rows)
        {
            var row = PopupLook.Child("Keys_" + term, t, new Vector2(0, y));
            float x = CapsRight;
            // The caps are placed from the last to the first, leftwards from CapsRight, so every
            // row ends at the same right edge and still reads in order. For "1" to "4" the "4" is
            // centred at -200 and the "3" at -268.
            for (int k = caps.Length - 1; k >= 0; k--)
            {
                // A single character gets a square cap of 60, while a word widens with its length:
                // "Esc" gives 93 and "Space" 131.
                float width = caps[k].Length > 1 ? 36 + caps[k].Length * 19 : CapHeight;
                KeyCap(row.transform, caps[k], new Vector2(x - width / 2, 0), width, CapHeight);
                x -= width + Gap;
            }
            // The text starts 30 right of the caps, at -140, so its widest line ends at 440.
            var text = PopupLook.Text(PopupLook.Child("Text", row.transform, new Vector2(CapsRight + 30, 0)), "", 30, Color.white);
            text.alignment = TextAlign.Left;
            text.maxWidth = 580; // within the frame, 460 right of the middle
            text.outlineColor = PopupLook.LabelOutline;
            text.outlineWidth = 3;
            LocalizedText.On(text, term);
            y -= RowHeight;
        }
        return slide;
    }

    static void KeyCap(Transform parent, string label, Vector2 at, float width, float height)
    {
        var cap = PopupLook.Child("Key", parent, at);
        var face = PopupLook.Shape(cap, ShapeKind.RoundedRectangle, new Vector2(width, height), new Color(0.97f, 0.94f, 1f), 12);
        face.outlineColor = new Color(0.55f, 0.45f, 0.7f);
        face.outlineWidth = 4;
        // Words are set a little smaller than single characters, in step with the width chosen in
        // KeysSlide.
        var text = PopupLook.Text(PopupLook.Child("Label", cap.transform), label, label.Length > 1 ? 30 : 34, PopupLook.Ink, bold: true);
        text.alignment = TextAlign.Center;
    }
}
