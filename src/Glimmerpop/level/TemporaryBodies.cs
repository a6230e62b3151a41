// Stand-ins for the parts of the game that are built elsewhere (popups, boosters, analytics, ads,
// the map, the challenge, the tutorial). Each keeps the names the rest of the game calls and does
// the least that keeps a level honest to play. They all live in this one file so that they can be
// swapped for the real ones in one place.
using System.Collections;
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level
{
    // ---- Analytics, the map, the challenge, the tutorial -----------------------------------

    public static class AnalyticHelper
    {
        public static void logEventStartLevel(int level) => Log.Info($"analytics: start level {level}");
        public static void logEventStartCompetition() => Log.Info("analytics: start competition");
        public static void logEventCompleteLevel(int level, int stars) => Log.Info($"analytics: complete level {level} with {stars} stars");
        public static void logEventCompleteCompetition() => Log.Info("analytics: complete competition");
    }

    public enum ChallengeLimitType { Time = 0, Score = 1 }

    public sealed class ChallengeData
    {
        public int cloud = 1;
        public ChallengeLimitType limitType = ChallengeLimitType.Time;
        public int target = 60;
    }

    public static class ChallengeScene
    {
        public static ChallengeData challengeData = new();
    }

    public static class TutorialManager
    {
        public static bool isTutorialShowed() => true;
    }

    // ---- The parts of the session that belong to the end popups ----------------------------------

    public sealed partial class LevelManager
    {
        public void checkToLoadInterstitialAd() { }
        public void showInterstitialAds(Action finishCallback) => finishCallback();
        public void handleChallengeRecord() { }
    }

    /// <summary>A popup as its openers see it: they learn when it is gone.</summary>
    public sealed class StandInPopup
    {
        public string name = "";
        /// <summary>Run once the popup has been closed.</summary>
        public Action? onPopupDestroyed;
        public bool IsClosed { get; private set; }

        public void Close()
        {
            if (IsClosed) return;
            IsClosed = true;
            onPopupDestroyed?.Invoke();
        }
    }

    // ---- Popups: plain banners until the real ones come -------------------------------------------

    /// <summary>The overlay that opens the popups; here each is a plain banner with a button.</summary>
    public sealed class CanvasGlobal : Behaviour
    {
        static CanvasGlobal? _instance;
        static readonly CanvasGlobal Headless = new();

        /// <summary>The shown overlay, or a silent one when the scene has none (headless tests).</summary>
        public static CanvasGlobal instance => _instance is { gameObject.IsDestroyed: false } ? _instance : Headless;

        public TemporaryBanner? banner;
        public TextRenderer? mapMessage;
        public string LastOpened { get; private set; } = "";
        /// <summary>Every banner opened, in order (tests).</summary>
        public readonly List<string> Opened = new();

        protected override void Awake() => _instance = this;

        /// <summary>The win banner's button is the next-level button: the map opens the next level as soon as it shows.</summary>
        public void openPopupWin() => Open("win", $"Level {LevelManager.openingCloud} complete!  Score {LevelManager.Score}",
            "Next level", () =>
            {
                Session.focusToCloud = LevelManager.openingCloud + 1;
                Session.gameStatus = GameState.Map;
            });

        public void openPopupLose() => Open("lose", $"Level {LevelManager.openingCloud} failed", "Levels",
            () => Session.gameStatus = GameState.Map);

        /// <summary>No continue can be bought yet: the banner only leads on to the lost level.</summary>
        public void openPreFailed() => Open("prefailed", "Out of " + (Session.limitType == LIMIT.TIME ? "time" : "moves"), "Continue",
            () =>
            {
                if (Session.Limit <= 0) Session.gameStatus = GameState.GameOver;
            });

        public void openMenuPause() => Open("pause", "Paused", "Resume", () => Session.gameStatus = GameState.Playing);

        // ---- Stand-ins for the map's popups (the real ones come with the popup framework) ----

        /// <summary>The start banner: with a life the level begins, without one the lives offer opens.</summary>
        public void openPopupStartGame() => Open("start", Localization.Get("level_number", ("NUM_LEVEL", LevelManager.openingCloud)),
            Localization.Get("play"), () =>
            {
                if (Economy.LifeHelper.getCurrentWholeLives() > 0) Session.gameStatus = GameState.PrepareGame;
                else openPopupLives();
            });

        public void openPopupCloudClosed() => Open("cloud_closed", Localization.Get("map_level_closed"), Localization.Get("ok"), () => { });

        public void showDialogOneButton(string headline, string description, string textButton) =>
            Open("dialog", headline + ": " + description, textButton, () => { });

        public void showDialogConfirmRate() => Open("confirm_rate", Localization.Get("map_enjoying"), Localization.Get("ok"), () => { });

        /// <summary>Only a player short of lives is offered more.</summary>
        public void openPopupLives()
        {
            if (Economy.LifeHelper.getCurrentWholeLives() > 4) return;
            Open("lives", Localization.Get("lives") + ": " + Economy.TextLifeCountdown.currentText(), Localization.Get("ok"), () => { });
        }

        public void openPopupGems() => Open("gems", Localization.Get("gems") + ": " + Economy.GemHelper.getCurrentGems(), Localization.Get("ok"), () => { });

        /// <summary>The booster shop, until it exists: a banner whose closing ends the returned popup.</summary>
        public StandInPopup openBoostShop(BoostType type)
        {
            var popup = new StandInPopup { name = "booster_shop" };
            LastPopup = popup;
            Open("booster_shop", $"No {type} boosters left", "Close", popup.Close);
            return popup;
        }

        public void showBoosterDetails(BoostType type) =>
            Open("booster_details", $"{type}: {BoosterHelper.getBoosterCount(type)} owned", "OK", () => { });

        /// <summary>The last popup opened, for closing it from tests.</summary>
        public StandInPopup? LastPopup { get; private set; }

        /// <summary>A level that cannot be played: the map stays and says why.</summary>
        public void showLevelError(string message)
        {
            LastOpened = "error";
            if (mapMessage is not null) mapMessage.text = message;
        }

        static LevelManager Session => LevelManager.Instance!;

        void Open(string name, string title, string button, Action onButton)
        {
            LastOpened = name;
            Opened.Add(name);
            if (name == "pause" && LevelManager.Instance is { } s) s.GameStatus = GameState.Pause;
            banner?.Show(title, button, () =>
            {
                banner.Hide();
                onButton();
            });
        }
    }

    /// <summary>A panel across the screen with a title and one button.</summary>
    public sealed class TemporaryBanner : Behaviour
    {
        public TextRenderer title = null!;
        public TextRenderer buttonLabel = null!;
        public TemporaryButton button = null!;

        public void Show(string text, string buttonText, Action onClick)
        {
            title.text = text;
            buttonLabel.text = buttonText;
            button.onClick = onClick;
            gameObject.SetActive(true);
        }

        public void Hide() => gameObject.SetActive(false);
    }

    /// <summary>A rectangle on a canvas that runs an action when pressed.</summary>
    public sealed class TemporaryButton : Behaviour
    {
        public Vector2 size = new(320, 100);
        public Action? onClick;

        protected override void Update()
        {
            if (!Platform.Input.GetMouseButtonDown(0) || onClick is null) return;
            var canvas = gameObject.GetComponentInParent<Canvas>();
            if (canvas is null) return;
            var local = canvas.FrameOf(transform).Inverse().Apply(canvas.ScreenToCanvas(Platform.Input.mousePosition));
            if (MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Y) <= size.Y / 2) onClick();
        }
    }

    /// <summary>The intro card before a level: its number and target, then it fades and the board comes.</summary>
    public sealed class PrePlay : Behaviour
    {
        public const float ShowSeconds = 1.2f;
        public const float FadeSeconds = 0.3f;

        public TextRenderer title = null!;
        public TextRenderer description = null!;
        public CanvasGroup group = null!;

        protected override void OnEnable()
        {
            var s = LevelManager.Instance;
            if (s is null) return;
            title.text = $"Level {s.currentLevel}";
            description.text = TargetText(s);
            group.alpha = 1;
            StartCoroutine(Play());
        }

        public static string TargetText(LevelManager s)
        {
            string limit = s.limitType == LIMIT.TIME ? $" in {s.Limit} seconds" : $" in {s.Limit} moves";
            return s.target switch
            {
                Target.BLOCKS => $"Clear all {s.TargetBlocks} blocks" + limit,
                Target.COLLECT => $"Collect {s.ingrCountTarget[0]} and {s.ingrCountTarget[1]} pieces" + limit,
                Target.INGREDIENT => $"Bring down {s.ingrCountTarget[0] + s.ingrCountTarget[1]} ingredients" + limit,
                Target.COMPETITION => "Score as much as you can",
                _ => $"Score {s.star1:#,##0} points" + limit,
            };
        }

        IEnumerator Play()
        {
            yield return new WaitForSeconds(ShowSeconds);
            float start = Time.time;
            while (Time.time - start < FadeSeconds)
            {
                group.alpha = 1 - (Time.time - start) / FadeSeconds;
                yield return null;
            }
            OnFinished();
        }

        public void OnFinished()
        {
            gameObject.SetActive(false);
            if (LevelManager.Instance is { } s) s.gameStatus = GameState.WaitForPopup;
        }
    }

    /// <summary>A notice that hides itself a while after it was shown.</summary>
    public sealed class AutoHide : Behaviour
    {
        public float seconds = 1.5f;

        protected override void OnEnable() => StartCoroutine(HideLater());

        IEnumerator HideLater()
        {
            yield return new WaitForSeconds(seconds);
            gameObject.SetActive(false);
        }
    }
}

namespace Glimmerpop.Cosmetics
{
    /// <summary>
    /// The sticker missions' progress, as far as the end of a level reports it: a count per group
    /// in the store. The missions themselves, their caps and the journal come with the stickers.
    /// </summary>
    public static class StickerHelper
    {
        public const string GROUP_STRIPE = "3", GROUP_PACKAGE = "4", GROUP_COLOR_BOMB = "5";

        public static int getStickerProgress(string group) => Settings.Store.GetInt("sticker_progress" + group, 0);

        public static void addStickerProgressToATTL(string group, int amount)
        {
            if (amount <= 0) return;
            Settings.Store.SetInt("sticker_progress" + group, getStickerProgress(group) + amount);
            Settings.Store.Save();
        }
    }
}
