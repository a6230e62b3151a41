using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// A short message across the top of the screen, above every popup and the overlay, that leaves
/// by itself after a few seconds. It asks nothing and takes no presses, so play goes on under it.
/// Messages that come while one is shown wait their turn; the text follows a change of language
/// while it is shown.
/// </summary>
public sealed class NoticeBanner : Behaviour
{
    public const float SHOWN_SECONDS = 9f;
    public const float FADE_SECONDS = 0.35f;
    public static readonly Vector2 Size = new(1240, 190);

    public TextRenderer message = null!;
    public CanvasGroup group = null!;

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
        // Below the top bars, so the lives, the gems and the back button stay in sight.
        var go = PopupLook.Child("Notice", root.transform, new Vector2(0, -(Size.Y / 2 + 150)));
        go.transform.anchor = new Vector2(0.5f, 1);
        PopupLook.Shape(PopupLook.Child("Shadow", go.transform, new Vector2(0, -10)), ShapeKind.RoundedRectangle, Size + new Vector2(10, 10), PopupLook.Shadow, 50);
        var pill = PopupLook.Shape(PopupLook.Child("Pill", go.transform), ShapeKind.RoundedRectangle, Size, new Color(0.16f, 0.07f, 0.26f, 0.95f), 46);
        pill.outlineColor = new Color(1f, 0.8f, 0.45f);
        pill.outlineWidth = 5;
        var banner = go.AddComponent<NoticeBanner>();
        banner.group = go.AddComponent<CanvasGroup>();
        banner.group.blocksRaycasts = false; // what lies under it stays pressable
        banner.message = PopupLook.Text(PopupLook.Child("Text", go.transform), "", 40, Color.white, maxWidth: Size.X - 90);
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

    protected override void Update()
    {
        if (_current is null) return;
        _shownFor += Time.unscaledDeltaTime;
        float fadeIn = _shownFor / FADE_SECONDS, fadeOut = (SHOWN_SECONDS - _shownFor) / FADE_SECONDS;
        group.alpha = Math.Clamp(MathF.Min(fadeIn, fadeOut), 0, 1);
        if (_shownFor >= SHOWN_SECONDS) ShowNext();
    }
}
