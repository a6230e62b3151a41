using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// A short message near the top of the screen, above every popup and the overlay, that leaves
/// by itself after a few seconds. It asks nothing and takes no presses, so play goes on under it.
/// It stands where it hides neither an open popup's title and buttons nor the level's panels
/// (<see cref="NoticePlacement"/>), and moves there when a popup opens or the window changes
/// shape. Messages that come while one is shown wait their turn; the text follows a change of
/// language while it is shown.
/// </summary>
public sealed class NoticeBanner : Behaviour
{
    public const float SHOWN_SECONDS = 9f;
    public const float FADE_SECONDS = 0.35f;
    /// <summary>The widest a notice is; it narrows to pass between panels, and grows as high as its text.</summary>
    public const float MaxWidth = 1240;
    public const float FontSize = 40;
    /// <summary>The room between the text and the pill's rim, across and up and down.</summary>
    const float PadX = 45, PadY = 30;
    /// <summary>How quickly a notice glides to a new place (the share of the way per second, roughly).</summary>
    const float GlideRate = 14;

    public TextRenderer message = null!;
    public CanvasGroup group = null!;
    public ShapeRenderer pill = null!;
    public ShapeRenderer shadow = null!;

    /// <summary>Where the notice stands now (canvas units); it glides there from where it stood.</summary>
    public Rect place { get; private set; }
    Rect _target;

    readonly Queue<Func<string>> _waiting = new();
    Func<string>? _current;
    float _shownFor;

    /// <summary>The banners' own layer sits above the overlay, so nothing that clears the overlay takes a message away.</summary>
    public const int SORTING_ORDER = CanvasGlobal.SORTING_ORDER + 10;

    /// <summary>Builds the banner on a root layer of its own, kept for the whole run.</summary>
    public static NoticeBanner Create()
    {
        var root = GameObject.CreateHidden("Notices", null);
        root.AddComponent<Canvas>().sortingOrder = SORTING_ORDER;
        var go = PopupLook.Child("Notice", root.transform);
        var banner = go.AddComponent<NoticeBanner>();
        banner.shadow = PopupLook.Shape(PopupLook.Child("Shadow", go.transform, new Vector2(0, -10)), ShapeKind.RoundedRectangle, Vector2.One, PopupLook.Shadow, 50);
        banner.pill = PopupLook.Shape(PopupLook.Child("Pill", go.transform), ShapeKind.RoundedRectangle, Vector2.One, new Color(0.16f, 0.07f, 0.26f, 0.95f), 46);
        banner.pill.outlineColor = new Color(1f, 0.8f, 0.45f);
        banner.pill.outlineWidth = 5;
        banner.group = go.AddComponent<CanvasGroup>();
        banner.group.blocksRaycasts = false; // what lies under it stays pressable
        banner.message = PopupLook.Text(PopupLook.Child("Text", go.transform), "", FontSize, Color.white, maxWidth: MaxWidth - 2 * PadX);
        go.SetActive(false);
        root.SetActive(true);
        SceneManager.DontDestroyOnLoad(root);
        return banner;
    }

    /// <summary>The message shown now, or null.</summary>
    public string? Shown => _current is null ? null : message.text;

    /// <summary>Shows the text <paramref name="text"/> makes (asked again when the language changes).</summary>
    public void Show(Func<string> text)
    {
        if (_current is null || !gameObject.activeInHierarchy) Begin(text);
        else _waiting.Enqueue(text);
    }

    void Begin(Func<string> text)
    {
        _current = text;
        _shownFor = 0;
        message.text = text();
        group.alpha = 0;
        gameObject.SetActive(true);
        LayOut(glide: false);
    }

    void ShowNext()
    {
        _current = null;
        if (_waiting.TryDequeue(out var next)) Begin(next);
        else gameObject.SetActive(false);
    }

    protected override void OnEnable() => Localization.LanguageChanged += OnLanguageChanged;
    protected override void OnDisable() => Localization.LanguageChanged -= OnLanguageChanged;

    void OnLanguageChanged(string language)
    {
        if (_current is { } text) message.text = text();
    }

    /// <summary>The smallest the text is set, so that a long word (a folder's path) fits: 16 pixels high at 1280 x 800.</summary>
    public const float MinFontSize = 26;

    /// <summary>The text's size at a width: smaller when its longest word would not fit on a line, as lines break only between words.</summary>
    float FontFor(float width)
    {
        float longest = LongestWord(FontSize), room = width - 2 * PadX;
        return longest <= room ? FontSize : MathF.Max(MinFontSize, FontSize * room / longest);
    }

    /// <summary>The widest word of the text at <paramref name="fontSize"/>. The measure is an estimate from the letter count, short on digits and capitals: a tenth more to be sure.</summary>
    float LongestWord(float fontSize) => 1.1f * message.text.Split(' ', '\n').Max(word => TextMetrics.LineWidth(word, fontSize, message.bold));

    /// <summary>How high the pill is at a width: its text's lines and the room around them.</summary>
    float HeightFor(float width)
    {
        float font = FontFor(width);
        return TextMetrics.BlockHeight(TextMetrics.LineCount(message.text, font, message.bold, width - 2 * PadX), font) + 2 * PadY;
    }

    /// <summary>Finds the notice's place among what is on screen now; it glides there, or jumps when it has just come in.</summary>
    void LayOut(bool glide)
    {
        if (transform.parent?.gameObject.GetComponent<Canvas>() is not { } canvas) return;
        var (mustClear, ratherClear) = NoticeObstacles.OnScreen(gameObject.Engine, transform.parent.gameObject);
        _target = NoticePlacement.Place(canvas.VisibleSize, MaxWidth, LongestWord(MinFontSize) + 2 * PadX, HeightFor, mustClear, ratherClear);
        if (!glide || place.IsEmpty || MathF.Abs(_target.width - place.width) > 0.5f || MathF.Abs(_target.height - place.height) > 0.5f)
            place = _target;
        else
        {
            float k = Math.Clamp(Time.unscaledDeltaTime * GlideRate, 0, 1);
            float dy = (_target.yMax - place.yMax) * k;
            place = MathF.Abs(_target.yMax - place.yMax) < 0.5f ? _target : new Rect(place.xMin, place.yMin + dy, place.xMax, place.yMax + dy);
        }
        var size = new Vector2(place.width, place.height);
        transform.localPosition = new Vector2((place.xMin + place.xMax) / 2, (place.yMin + place.yMax) / 2);
        pill.size = size;
        shadow.size = size + new Vector2(10, 10);
        message.fontSize = FontFor(size.X);
        message.maxWidth = size.X - 2 * PadX;
    }

    protected override void Update()
    {
        if (_current is null) return;
        LayOut(glide: true);
        _shownFor += Time.unscaledDeltaTime;
        float fadeIn = _shownFor / FADE_SECONDS, fadeOut = (SHOWN_SECONDS - _shownFor) / FADE_SECONDS;
        group.alpha = Math.Clamp(MathF.Min(fadeIn, fadeOut), 0, 1);
        if (_shownFor >= SHOWN_SECONDS) ShowNext();
    }
}
