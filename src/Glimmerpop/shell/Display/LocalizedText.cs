using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// A label that shows one localized term, with its named parameters, and writes it again the
/// moment the language changes, so every text on screen switches at once. Screens set the term
/// (and parameters) through <see cref="Set"/> instead of writing the label's text.
/// </summary>
public sealed class LocalizedText : Behaviour, EventListener<ChangeLanguageEvent>
{
    public string term = "";
    public TextRenderer? textDisplay;

    (string name, object? value)[] _parameters = [];

    /// <summary>Adds a label for <paramref name="term"/> to the text on <paramref name="target"/>'s object.</summary>
    public static LocalizedText On(TextRenderer target, string term, params (string name, object? value)[] parameters)
    {
        var label = target.gameObject.GetComponent<LocalizedText>() ?? target.gameObject.AddComponent<LocalizedText>();
        label.textDisplay = target;
        label.Set(term, parameters);
        return label;
    }

    /// <summary>Shows <paramref name="newTerm"/> from now on, with these parameters, in the current language.</summary>
    public void Set(string newTerm, params (string name, object? value)[] parameters)
    {
        term = newTerm ?? "";
        _parameters = parameters ?? [];
        Refresh();
    }

    public IReadOnlyList<(string name, object? value)> parameters => _parameters;

    protected override void Awake() => textDisplay ??= GetComponent<TextRenderer>();

    protected override void OnEnable()
    {
        Localization.LanguageChanged += OnLanguageChanged;
        this.StartEventListener<ChangeLanguageEvent>();
        Refresh();
    }

    protected override void OnDisable()
    {
        Localization.LanguageChanged -= OnLanguageChanged;
        this.StopEventListener<ChangeLanguageEvent>();
    }

    public void OnEvent(ChangeLanguageEvent newEvent) => Refresh();

    void OnLanguageChanged(string code) => Refresh();

    /// <summary>Writes the term's text in the current language (a hidden label is written when shown again).</summary>
    public void Refresh()
    {
        if (textDisplay is null || term.Length == 0) return;
        textDisplay.text = _parameters.Length == 0 ? Localization.Get(term) : Localization.Get(term, _parameters);
    }
}
