using System.Collections;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Showcase;

/// <summary>
/// --show-popup NAME: opens level 1 and, once it is being played, shows one popup over it with
/// plausible values (three stars on a win, two lives in the lives popup), so that each popup can
/// be looked at and photographed by a scripted run. It changes the lives in the data folder used
/// (and "nickname" signs the data folder's player in). With a booster to tick, the run ends by
/// itself once the box is ticked and the popup has settled; otherwise it runs until --frames.
/// </summary>
public sealed class PopupShowcase(string popup, BoostType tick = BoostType.None) : ShowcaseScene
{
    readonly BoosterShowcase.Outcome _ticked = new();

    public override bool Finished => _ticked.Done;
    public override string? Failure => _ticked.Failure;

    public static readonly IReadOnlyList<string> Names =
        ["start", "pause", "prefailed", "win", "lose", "lives", "gems", "boosters", "booster_details", "login", "settings", "nickname", "display"];

    public override void Open(Engine engine)
    {
        if (tick != BoostType.None) BoosterShowcase.GrantAll();
        var session = GameSceneBuilder.Build(engine, new GameSceneOptions { Level = popup == "start" ? 0 : 1, HintSearch = false });
        var shower = session.gameObject.AddComponent<Shower>();
        shower.popup = popup;
        shower.tick = tick;
        shower.ticked = _ticked;
    }

    /// <summary>Lives on the level's session, so that its routine runs with the level's frames.</summary>
    sealed class Shower : Behaviour
    {
        public string popup = "";
        /// <summary>The pre-level booster to tick once the start popup is up (--tick), if any.</summary>
        public BoostType tick = BoostType.None;
        public BoosterShowcase.Outcome ticked = new();

        protected override void Start() => StartCoroutine(Show());

        IEnumerator Show()
        {
            var overlay = CanvasGlobal.instance!;
            var s = LevelManager.Instance!;
            if (popup == "start")
            {
                GameProgress.setCloudRecordToLocal(1, 12450, 2);
                s.openLevelStart(1);
                if (tick != BoostType.None) yield return BoosterShowcase.TickWhenShown(tick, ticked);
                yield break;
            }
            while (s.gameStatus != GameState.Playing) yield return null;
            yield return new WaitForSeconds(0.3f);
            switch (popup)
            {
                case "pause": s.pauseGame(); break;
                case "prefailed":
                    s.Limit = 0;
                    s.gameStatus = GameState.PreFailed;
                    break;
                case "win":
                    s.stars = 3;
                    LevelManager.Score = 12450;
                    s.gameStatus = GameState.Win;
                    break;
                case "lose":
                    s.gameStatus = GameState.GameOver;
                    break;
                case "lives":
                    LifeHelper.setLivesToLocal(2.4f);
                    overlay.openPopupLives();
                    break;
                case "gems": overlay.openPopupGems(); break;
                case "boosters": overlay.openBoostShop(BoostType.Stripes); break;
                case "booster_details": overlay.showBoosterDetails(BoostType.Bomb); break;
                case "login": overlay.openPopupLogin(); break;
                case "settings": overlay.openPopupSettings(); break;
                case "nickname":
                    // A signed-in player as a sign-up leaves one, for the look of the nickname page.
                    GlimmerpopUser.initMainUser();
                    var me = GlimmerpopUser.main!;
                    (me.id, me.displayName, me.providerId, me.providerUid) = ("showcase", "Ada Lovelace", GlimmerpopUser.GOOGLE_PROVIDER, "100000000000000000001");
                    GlimmerpopUser.saveMainUser();
                    PopupSettings.openOnNickname();
                    break;
                case "display": (overlay.openPopupSettings() as PopupSettings)?.setDisplay(); break;
            }
        }
    }
}
