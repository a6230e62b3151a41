using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Level;

/// <summary>
/// The popups are built once per run, in the language of the start; every text they show must
/// still be in the language chosen since, and follow a change made while they are open.
/// </summary>
public sealed class PopupLanguageTests
{
    public static IEnumerable<object[]> Popups =>
        new[] { "pause", "start", "win", "lose", "prefailed", "rate", "confirm_rate", "gems", "lives", "booster_shop", "booster_details", "placeholder" }
            .Select(name => new object[] { name });

    static GameObject Open(PopupBoard game, string popup)
    {
        var overlay = game.overlay;
        Behaviour opened = popup switch
        {
            "pause" => overlay.openPopup<MenuPause>(overlay.menuPauseTemplate),
            "start" => overlay.openPopup<PopupStartGame>(overlay.startGameTemplate),
            "rate" => overlay.openPopup<PopupRate>(overlay.rateTemplate),
            "confirm_rate" => overlay.openPopup<DialogConfirmRate>(overlay.confirmRateTemplate),
            "gems" => overlay.openPopup<PopupMoreGems>(overlay.gemsTemplate),
            "lives" => overlay.openPopup<PopupMoreLives>(overlay.livesTemplate),
            "booster_shop" => overlay.openBoostShop(BoostType.Bomb),
            "booster_details" => overlay.openPopup<PopupBoosterDetails>(overlay.boosterDetailsTemplate),
            "placeholder" => Placeholder(overlay),
            _ => Panel(game, popup),
        };
        if (opened is PopupBoosterDetails details) details.setType(BoostType.Stripes);
        game.Settle(1.2f);
        return opened.gameObject;
    }

    static Behaviour Placeholder(CanvasGlobal overlay)
    {
        overlay.showPopupProfile();
        return overlay.GetComponentsInChildren<PlaceholderPopup>().Last();
    }

    static Behaviour Panel(PopupBoard game, string popup)
    {
        var overlay = game.overlay;
        switch (popup)
        {
            case "win": overlay.openPopupWin(); return game.Only<PopupWin>();
            case "lose": overlay.openPopupLose(); return game.Only<PopupLose>();
            case "prefailed": return game.RunOutOfLimit();
            default: throw new ArgumentException(popup);
        }
    }

    /// <summary>Every text the popup shows, in the order it is drawn.</summary>
    static List<string> Texts(GameObject popup) =>
        popup.GetComponentsInChildren<TextRenderer>()
            .Where(t => t.gameObject.activeInHierarchy && t.text.Length > 0)
            .Select(t => $"{t.gameObject.name}: {t.text}")
            .ToList();

    /// <summary>The popup's texts on a board whose game was started in <paramref name="language"/>.</summary>
    static List<string> TextsOfARunIn(string language, string popup)
    {
        using (var game = StartIn(language))
            return Texts(Open(game, popup));
    }

    /// <summary>A blocks level with points and blocks still missing, in a run that starts in <paramref name="language"/>, as a player's stored choice.</summary>
    static PopupBoard StartIn(string language)
    {
        var game = new PopupBoard(new Board.BoardFixture.Rules { Mode = Target.BLOCKS, Stars = [1000, 2000, 3000] },
            device: () => Settings.SetString(StoreKeys.Language, language));
        game.session.targetBlocks = 3;
        LevelManager.Score = 400;
        return game;
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_popup_speaks_the_language_chosen_after_the_start_and_follows_a_change_while_open(string popup)
    {
        var english = TextsOfARunIn("en", popup);
        var german = TextsOfARunIn("de", popup);
        Assert.NotEqual(english, german); // the popup has something to translate

        using (var game = StartIn("en"))
        {
            Assert.True(Localization.SetLanguage("de"));
            var shown = Open(game, popup);
            Assert.Equal(german, Texts(shown));

            Assert.True(Localization.SetLanguage("en"));
            game.engine.StepFrame();
            Assert.Equal(english, Texts(shown));
        }
    }
}
