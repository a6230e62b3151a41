using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// A booster button: it shows how many of its kind the player owns, offers the shop when there
/// are none, arms an in-level booster, and for a pre-level kind carries the tick box that chooses
/// it for the next level. Every part of its look is optional except the kind.
/// </summary>
public sealed class BoostIcon : Behaviour, EventListener<GameEvent>
{
    public BoostType type = BoostType.None;
    /// <summary>The locked look, shown while another booster is armed.</summary>
    public GameObject? iconLock;
    /// <summary>The count badge; only buttons that have one show and refresh their count.</summary>
    public GameObject? indicator;
    /// <summary>State 1 while some are owned, state 2 when none.</summary>
    public Glimmerpop.Shell.TwoStateObject? dynamicBackground;
    /// <summary>The tick box of a pre-level button.</summary>
    public GameObject? checkbox;
    /// <summary>Holds the text that shows the count.</summary>
    public GameObject? amount;
    /// <summary>The look that offers to buy more, shown when none are owned.</summary>
    public GameObject? buttonAdd;
    public SpriteRenderer? icon;
    /// <summary>The glow shown, pulsing, while this button's booster is armed.</summary>
    public GameObject? armedLook;

    bool _armedShown;
    Tween? _pulse;

    protected override void OnEnable()
    {
        EventManager.AddListener<GameEvent>(this);
        // Counts may have changed while the button was hidden (a purchase on the map).
        if (indicator is not null) updateUI();
    }

    protected override void OnDisable()
    {
        EventManager.RemoveListener<GameEvent>(this);
        ShowArmed(false);
    }

    protected override void Start()
    {
        if (indicator is null) return;
        updateUI();
        if (icon is not null && BoosterHelper.getBoosterSprite(type) is { Length: > 0 } sprite)
        {
            icon.sprite = sprite;
            icon.enabled = true;
        }
    }

    protected override void Update()
    {
        bool armed = type != BoostType.None && LevelManager.Instance is { } s && s.activatedBoost == this;
        if (armed != _armedShown) ShowArmed(armed);
    }

    public void OnEvent(GameEvent newEvent)
    {
        if (newEvent.eventType == GameEventType.ShopBooster && indicator is not null) updateUI();
    }

    /// <summary>Shows the stored count, or the offer to buy when there are none.</summary>
    public void updateUI()
    {
        int n = BoosterHelper.getBoosterCount(type);
        if (n <= 0) dynamicBackground?.setState2();
        else
        {
            if (amount?.GetComponentInChildren<TextRenderer>(includeInactive: true) is { } text) text.text = "x" + n;
            dynamicBackground?.setState1();
        }
        checkbox?.SetActive(n > 0);
        iconLock?.SetActive(false);
        buttonAdd?.SetActive(n <= 0);
        amount?.SetActive(n > 0);
    }

    /// <summary>The press of the button.</summary>
    public void onClickItem()
    {
        if (isLocked()) return;
        var s = LevelManager.Instance;
        if (s is null || s.gameStatus is not (GameState.Playing or GameState.Map)) return;
        int n = BoosterHelper.getBoosterCount(type);

        if (isStartGameBooster())
        {
            if (n > 0) CanvasGlobal.instance?.showBoosterDetails(type);
            else CanvasGlobal.instance?.openBoostShop(type);
            return;
        }
        if (s.ActivatedBoost == this)
        {
            ReplayRecorder.Current?.BoosterPressed(type);
            UnCheckBoost();
            return;
        }
        if (n > 0)
        {
            // Arming waits for the board to come to rest.
            if (s.dragBlocked) return;
            ReplayRecorder.Current?.BoosterPressed(type);
            SoundBase.Instance.PlayOneShot(SoundBase.Instance.boosterSelect);
            s.ActivatedBoost = this;
            return;
        }

        var shop = CanvasGlobal.instance?.openBoostShop(type);
        // Play pauses only while a shop is actually up to resume it.
        if (shop is not null && s.gameStatus == GameState.Playing)
        {
            s.gameStatus = GameState.Pause;
            shop.onPopupDestroyed = () => s.gameStatus = GameState.Playing;
        }
    }

    /// <summary>The tick box of a pre-level button: choosing it sets how many the next level places; nothing is spent yet.</summary>
    public void onClickCheckbox(Toggle checkbox) => onClickCheckbox(checkbox.isOn);

    public void onClickCheckbox(bool on)
    {
        if (LevelManager.Instance is not { } s) return;
        if (on) SoundBase.Instance.PlayOneShot(SoundBase.Instance.boosterSelect);
        switch (type)
        {
            case BoostType.ColorBomb: s.BoostColorfullBomb = on ? LevelManager.PreLevelColorBombs : 0; break;
            case BoostType.Packages: s.BoostPackage = on ? LevelManager.PreLevelPackages : 0; break;
            case BoostType.Stripes: s.BoostStriped = on ? LevelManager.PreLevelStripes : 0; break;
        }
    }

    public bool isStartGameBooster() => type is BoostType.ColorBomb or BoostType.Stripes or BoostType.Packages;

    public bool isLocked() => iconLock is { activeSelf: true };

    public void LockBoost()
    {
        if (iconLock is null) return;
        iconLock.SetActive(true);
        indicator?.SetActive(false);
    }

    public void UnLockBoost()
    {
        if (iconLock is null) return;
        iconLock.SetActive(false);
        indicator?.SetActive(true);
    }

    /// <summary>Disarms without spending: the slot is written directly, not through the session's setter.</summary>
    public void UnCheckBoost()
    {
        if (LevelManager.Instance is not { } s) return;
        s.activatedBoost = null;
        s.UnLockBoosts();
    }

    void ShowArmed(bool armed)
    {
        _armedShown = armed;
        _pulse?.Kill();
        _pulse = null;
        if (armedLook is null) return;
        armedLook.SetActive(armed);
        if (!armed || !isActiveAndEnabled) return;
        armedLook.transform.localScale = Vector2.One;
        _pulse = armedLook.transform.DOScale(1.12f, 0.45f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }
}
