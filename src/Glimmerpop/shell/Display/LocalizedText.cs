using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// A label that shows one localized term, with its named parameters, and writes it again the
/// moment the language changes, so every text on screen switches at once. Screens set the term
/// (and parameters) through <see cref="Set"/> instead of writing the label's text; a text put
/// together from several terms or from numbers in the language's grouping is given as a
/// function through <see cref="Compose"/>, which is asked again on each change.
/// </summary>
public sealed class LocalizedText : Behaviour, EventListener<ChangeLanguageEvent>
{
    public string term = "";
    public TextRenderer? textDisplay;

    (string name, object? value)[] _parameters = [];
    Func<string>? _compose;

    /// <summary>Adds a label for <paramref name="term"/> to the text on <paramref name="target"/>'s object.</summary>
    public static LocalizedText On(TextRenderer target, string term, params (string name, object? value)[] parameters)
    {
        var label = target.gameObject.GetComponent<LocalizedText>() ?? target.gameObject.AddComponent<LocalizedText>();
        label.textDisplay = target;
        label.Set(term, parameters);
        return label;
    }

    /// <summary>Adds a label to the text on <paramref name="target"/>'s object that shows what <paramref name="compose"/> writes.</summary>
    public static LocalizedText Compose(TextRenderer target, Func<string> compose)
    {
        var label = On(target, "");
        label.Set(compose);
        return label;
    }

    /// <summary>Shows <paramref name="newTerm"/> from now on, with these parameters, in the current language.</summary>
    public void Set(string newTerm, params (string name, object? value)[] parameters)
    {
        term = newTerm ?? "";
        _parameters = parameters ?? [];
        _compose = null;
        Refresh();
    }

    /// <summary>Shows what <paramref name="compose"/> writes from now on, asking it again whenever the language changes.</summary>
    public void Set(Func<string> compose)
    {
        term = "";
        _parameters = [];
        _compose = compose;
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
        if (textDisplay is null) return;
        if (_compose is not null)
        {
            textDisplay.text = _compose();
            return;
        }
        if (term.Length == 0) return;
        textDisplay.text = _parameters.Length == 0 ? Localization.Get(term) : Localization.Get(term, _parameters);
    }
}

/// <summary>Localized labels written in one line where a screen builds its texts.</summary>
public static class LocalizedTextExtensions
{
    /// <summary>Shows <paramref name="term"/> on this text in the current language, and in each language chosen later.</summary>
    public static TextRenderer Localized(this TextRenderer text, string term, params (string name, object? value)[] parameters)
    {
        LocalizedText.On(text, term, parameters);
        return text;
    }

    /// <summary>Shows what <paramref name="compose"/> writes on this text, written again whenever the language changes.</summary>
    public static TextRenderer Localized(this TextRenderer text, Func<string> compose)
    {
        LocalizedText.Compose(text, compose);
        return text;
    }
}
