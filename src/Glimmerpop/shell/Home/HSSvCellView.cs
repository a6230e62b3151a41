using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// One card of the home screen's mode carousel. The carousel places the cell; the cell's
/// <see cref="dimmingGroup"/> fades and shrinks with its distance from the centre, and a press
/// on its face reports the cell and the scene its button leads to.
/// </summary>
public class HSSvCellView : Behaviour
{
    public const float MAX_SCALE = 1f;
    public const float SCALE_RANGE = 0.55f;
    /// <summary>
    /// The card's words are gone by this distance from the centre: shrunk and faded further out
    /// they could be neither read nor told from the card behind them, so the pictures speak there.
    /// </summary>
    public const float WORDS_GONE = 0.4f;

    public CanvasGroup dimmingGroup = null!;
    /// <summary>The card's title and hint, which fade out faster than the card.</summary>
    public CanvasGroup[] words = [];
    public Button button = null!;
    /// <summary>The scene the card's button leads to (empty for a card that leads nowhere yet).</summary>
    public string scene = "";
    public int dataIndex = -1;
    public Action<HSSvCellView, string>? onClick;

    protected override void Awake() => button.onClick.Add(() => onClick?.Invoke(this, scene));

    /// <summary>Dims and shrinks the card by <paramref name="d"/>, from 0 (centred) to 1 (far out).</summary>
    public void setDimming(float d)
    {
        d = Math.Clamp(d, 0f, 1f);
        dimmingGroup.alpha = 1f - d;
        dimmingGroup.transform.localScale = new Vector2(MAX_SCALE - SCALE_RANGE * d);
        foreach (var group in words) group.alpha = Math.Clamp(1f - d / WORDS_GONE, 0f, 1f);
    }
}

/// <summary>The campaign card: it leads into the level map.</summary>
public sealed class HSSvButtonMatch3Single : HSSvCellView { }

/// <summary>The challenge card: it leads into the season of the challenge.</summary>
public sealed class HSSvButtonCompetition : HSSvCellView { }

/// <summary>The big glossy cards of the carousel, built once as templates.</summary>
public static class HomeCards
{
    public static readonly Vector2 CardSize = new(400, 540);

    public static GameObject CampaignTemplate() => Card<HSSvButtonMatch3Single>("CardCampaign",
        rim: new Color(0.2f, 0.55f, 0.2f), top: new Color(0.55f, 0.9f, 0.45f), bottom: new Color(0.2f, 0.62f, 0.35f),
        titleTerm: "mode_campaign", hintTerm: "mode_campaign_hint", scene: ShellScenes.GAME, CampaignArt);

    public static GameObject CompetitionTemplate() => Card<HSSvButtonCompetition>("CardCompetition",
        rim: new Color(0.62f, 0.34f, 0.05f), top: new Color(1f, 0.82f, 0.38f), bottom: new Color(0.95f, 0.5f, 0.22f),
        titleTerm: "mode_competition", hintTerm: "mode_competition_hint", scene: ShellScenes.CHALLENGE, CompetitionArt);

    static GameObject Card<T>(string name, Color rim, Color top, Color bottom, string titleTerm, string hintTerm, string scene,
        Action<Transform> art) where T : HSSvCellView, new()
    {
        var root = GameObject.CreateTemplate(name);
        var group = PopupLook.Child("Group", root.transform);
        var dimming = group.AddComponent<CanvasGroup>();
        var face = PopupLook.Child("Face", group.transform);
        var size = CardSize;
        PopupLook.Shape(PopupLook.Child("Shadow", face.transform, new Vector2(0, -18)), ShapeKind.RoundedRectangle, size + new Vector2(16, 16), PopupLook.Shadow, 60);
        var rimShape = PopupLook.Shape(PopupLook.Child("Rim", face.transform), ShapeKind.RoundedRectangle, size, rim, 56);
        rimShape.outlineColor = Color.white.WithAlpha(0.9f);
        rimShape.outlineWidth = 6;
        // A two-tone face and a gloss along the top make the card read as a shiny tile.
        PopupLook.Shape(PopupLook.Child("Bottom", face.transform), ShapeKind.RoundedRectangle, size - new Vector2(26, 26), bottom, 44);
        PopupLook.Shape(PopupLook.Child("Top", face.transform, new Vector2(0, 60)), ShapeKind.RoundedRectangle, size - new Vector2(26, 146), top, 44);
        PopupLook.Shape(PopupLook.Child("Gloss", face.transform, new Vector2(0, size.Y / 2 - 70)), ShapeKind.RoundedRectangle, new Vector2(size.X - 80, 60), Color.white.WithAlpha(0.35f), 30);
        var artRoot = PopupLook.Child("Art", face.transform, new Vector2(0, 70)).transform;
        art(artRoot);

        var ribbon = PopupLook.Child("Ribbon", face.transform, new Vector2(0, -150));
        var band = PopupLook.Shape(ribbon, ShapeKind.RoundedRectangle, new Vector2(size.X + 40, 96), PopupLook.Ribbon, 48);
        band.outlineColor = PopupLook.Rim;
        band.outlineWidth = 7;
        var title = PopupLook.Text(PopupLook.Child("Title", ribbon.transform, new Vector2(0, 2)), "", 56, Color.white, bold: true);
        title.outlineColor = PopupLook.LabelOutline;
        title.outlineWidth = 5;
        LocalizedText.On(title, titleTerm);
        var hint = PopupLook.Text(PopupLook.Child("Hint", face.transform, new Vector2(0, -225)), "", 36, Color.white, bold: true, maxWidth: size.X - 60);
        hint.outlineColor = rim;
        hint.outlineWidth = 4;
        LocalizedText.On(hint, hintTerm);

        face.AddComponent<BoxCollider>().size = size;
        var button = face.AddComponent<Button>();
        button.hoverHighlight = false;
        var view = root.AddComponent<T>();
        view.dimmingGroup = dimming;
        view.words = [title.gameObject.AddComponent<CanvasGroup>(), hint.gameObject.AddComponent<CanvasGroup>()];
        view.button = button;
        view.scene = scene;
        return root;
    }

    /// <summary>A little board of three by three with a ready match on it, and three stars above.</summary>
    static void CampaignArt(Transform art)
    {
        int[,] pieces = { { 3, 1, 4 }, { 0, 0, 0 }, { 2, 5, 1 } };
        const float Cell = 86;
        var tray = PopupLook.Shape(PopupLook.Child("Tray", art, new Vector2(0, -10)), ShapeKind.RoundedRectangle, new Vector2(Cell * 3 + 26, Cell * 3 + 26), new Color(0.1f, 0.25f, 0.15f, 0.45f), 24);
        tray.outlineColor = Color.white.WithAlpha(0.5f);
        tray.outlineWidth = 4;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var at = new Vector2((col - 1) * Cell, (1 - row) * Cell - 10);
                Sprite(art, "Cell", (row + col) % 2 == 0 ? "cell_0" : "cell_1", at, Cell);
                Sprite(art, "Piece", $"piece_{pieces[row, col]}", at, Cell * 0.86f);
            }
        var glow = Sprite(art, "Glow", "glow", new Vector2(0, -10), 300);
        glow.size = new Vector2(330, 140);
        glow.color = new Color(1f, 1f, 0.8f, 0.55f);
        for (int i = -1; i <= 1; i++)
            Sprite(art, "Star", "star", new Vector2(i * 80, 165 + (i == 0 ? 14 : 0)), i == 0 ? 88 : 70);
    }

    /// <summary>A golden star on a burst of light with the clock and a gem beside it: the timed race.</summary>
    static void CompetitionArt(Transform art)
    {
        var glow = Sprite(art, "Glow", "glow", new Vector2(0, 0), 380);
        glow.color = new Color(1f, 1f, 0.85f, 0.9f);
        for (int i = 0; i < 12; i++)
        {
            var ray = PopupLook.Child("Ray", art);
            ray.transform.localRotation = i * 30;
            PopupLook.Shape(PopupLook.Child("Beam", ray.transform, new Vector2(0, 130)), ShapeKind.RoundedRectangle, new Vector2(18, 90), Color.white.WithAlpha(0.35f), 9);
        }
        Sprite(art, "Star", "star", new Vector2(0, 10), 230);
        Sprite(art, "Clock", "icon_clock", new Vector2(-120, -100), 110);
        Sprite(art, "Gem", "icon_gem", new Vector2(120, -100), 110);
    }

    static SpriteRenderer Sprite(Transform parent, string name, string picture, Vector2 position, float size)
    {
        var sprite = PopupLook.Child(name, parent, position).AddComponent<SpriteRenderer>();
        sprite.sprite = picture;
        sprite.size = new Vector2(size);
        return sprite;
    }
}
