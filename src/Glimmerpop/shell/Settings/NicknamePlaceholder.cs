/*
 * Sets the input's placeholder from the translation table whenever the object is enabled and,
 * while it stays enabled, on each language change event.
 */
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>The nickname field's placeholder, in the current language.</summary>
public sealed class NicknamePlaceholder : Behaviour, EventListener<ChangeLanguageEvent>
{
    public TextInput? input;

    protected override void OnEnable()
    {
        // Catches up with a language change made while this was disabled and not listening.
        Refresh();
        EventManager.AddListener<ChangeLanguageEvent>(this);
    }

    protected override void OnDisable() => EventManager.RemoveListener<ChangeLanguageEvent>(this);

    public void OnEvent(ChangeLanguageEvent e) => Refresh();

    void Refresh()
    {
        if (input is not null) input.placeholder = Localization.Get("nickname_placeholder");
    }
}
