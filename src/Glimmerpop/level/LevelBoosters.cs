using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Cosmetics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The level's boosters: the slot of the armed in-level booster and the locking of the other
/// buttons, the pre-level selection placed at the end of a refill, the effects of the bomb and the
/// colour change, and the report of the special pieces made during the level. The level session
/// owns one and forwards the names the rest of the game knows them by.
/// </summary>
public sealed class LevelBoosters
{
    readonly LevelManager session;

    public LevelBoosters(LevelManager session) => this.session = session;

    public const int ExtraMovesAmount = 5;
    public const int ExtraSecondsAmount = 30;
    public const int PreLevelColorBombs = 1, PreLevelPackages = 3, PreLevelStripes = 5;

    /// <summary>The armed in-level booster's button, or null. Write it through <see cref="ActivatedBoost"/> unless nothing may be spent.</summary>
    public BoostIcon? activatedBoost;
    /// <summary>A button of kind <see cref="BoostType.None"/>, read when nothing is armed.</summary>
    public BoostIcon? emptyBoostIcon;
    /// <summary>The board screen's in-level buttons: extra moves, extra time, then the armed kinds.</summary>
    public BoostIcon[] InGameBoosts = Array.Empty<BoostIcon>();

    /// <summary>The pre-level selection: how many of each to place at the end of the next refill.</summary>
    public int BoostColorfullBomb, BoostPackage, BoostStriped;

    public GameObject? templateBombEffect, templateRandomColorEffect;
    public GameObject? templateRandomColorParticle, templateFireworkEffect;

    /// <summary>
    /// The armed booster; never null when read (the empty button stands for "nothing armed").
    /// Releasing an armed booster while playing spends it; the two instant kinds act and are
    /// released within the same assignment.
    /// </summary>
    [AllowNull]
    public BoostIcon ActivatedBoost
    {
        get => activatedBoost ?? EmptyBoostIcon();
        set
        {
            var armed = value is null || value.type == BoostType.None ? null : value;
            if (armed is null)
            {
                if (activatedBoost is not null && session.gameStatus == GameState.Playing) BoosterHelper.spendBooster(activatedBoost.type);
                UnLockBoosts();
            }
            activatedBoost = armed;
            if (armed is not null) LockBoosts();
            if (activatedBoost?.type is BoostType.ExtraTime or BoostType.ExtraMoves)
            {
                session.Limit += session.limitType == LIMIT.MOVES ? ExtraMovesAmount : ExtraSecondsAmount;
                ActivatedBoost = null;
            }
        }
    }

    BoostIcon EmptyBoostIcon()
    {
        // Scenes give one; a session built without it makes its own, hidden, so callers can read a type.
        if (emptyBoostIcon is null || emptyBoostIcon.gameObject.IsDestroyed)
            emptyBoostIcon = GameObject.CreateHidden("EmptyBoostIcon", session.transform).AddComponent<BoostIcon>();
        return emptyBoostIcon;
    }

    public void LockBoosts()
    {
        var armed = ActivatedBoost;
        foreach (var icon in InGameBoosts)
            if (icon != armed) icon.LockBoost();
    }

    /// <summary>In a challenge the buttons keep their looks: the challenge screen owns them.</summary>
    public void UnLockBoosts()
    {
        if (!session.isSingleMode) return;
        foreach (var icon in InGameBoosts) icon.UnLockBoost();
    }

    /// <summary>Shows the extra-moves button on a moves level and the extra-time button otherwise.</summary>
    public void ShowLimitBoosters(bool moves)
    {
        if (InGameBoosts.Length > 0) InGameBoosts[0].gameObject.SetActive(moves);
        if (InGameBoosts.Length > 1) InGameBoosts[1].gameObject.SetActive(!moves);
    }

    /// <summary>
    /// Places the pre-level selection on plain pieces; the board calls it at the end of every
    /// refill, so the first fill after the choice carries it. One booster of a kind is spent per
    /// level, however many pieces it places.
    /// </summary>
    public void SetPreBoosts()
    {
        if (BoostPackage > 0)
        {
            BoosterHelper.spendBooster(BoostType.Packages);
            foreach (var piece in session.GetRandomItems(BoostPackage)) MakeSpecial(piece, ItemsTypes.PACKAGE);
            BoostPackage = 0;
        }
        if (BoostColorfullBomb > 0)
        {
            BoosterHelper.spendBooster(BoostType.ColorBomb);
            foreach (var piece in session.GetRandomItems(BoostColorfullBomb)) MakeSpecial(piece, ItemsTypes.BOMB);
            BoostColorfullBomb = 0;
        }
        if (BoostStriped > 0)
        {
            BoosterHelper.spendBooster(BoostType.Stripes);
            foreach (var piece in session.GetRandomItems(BoostStriped)) MakeSpecial(piece, (ItemsTypes)GameRandom.Range(1, 3));
            BoostStriped = 0;
        }
    }

    static void MakeSpecial(Item piece, ItemsTypes kind)
    {
        // The pending kind makes the piece ineligible for the next kind's pick at once.
        piece.nextType = kind;
        piece.ChangeType();
    }

    /// <summary>Tells the sticker missions how many special pieces the level made; once per level that ends won or lost.</summary>
    public void handleBoosterProgresses()
    {
        if (session.numStripesCreated >= 1)
        {
            Log.Info("stripes created = " + session.numStripesCreated);
            StickerHelper.addStickerProgressToATTL(StickerHelper.GROUP_STRIPE, session.numStripesCreated);
        }
        if (session.numPackageCreated >= 1)
        {
            Log.Info("packages created = " + session.numPackageCreated);
            StickerHelper.addStickerProgressToATTL(StickerHelper.GROUP_PACKAGE, session.numPackageCreated);
        }
        if (session.numColorBombCreated >= 1)
        {
            Log.Info("color bombs created = " + session.numColorBombCreated);
            StickerHelper.addStickerProgressToATTL(StickerHelper.GROUP_COLOR_BOMB, session.numColorBombCreated);
        }
    }

    /// <summary>
    /// Uses the armed bomb or colour change on a tapped piece, when the piece allows it: the
    /// effect object takes over and the booster is spent. False leaves the booster armed.
    /// </summary>
    public bool TryUseArmedBoost(Item item)
    {
        var kind = ActivatedBoost.type;
        bool fits = kind switch
        {
            BoostType.Bomb => item.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT),
            BoostType.RandomColor => item.currentType != ItemsTypes.BOMB,
            _ => false,
        };
        if (!fits) return false;
        ReplayRecorder.Current?.Tapped(item.square);

        SoundBase.Instance.PlayOneShot(kind == BoostType.Bomb ? SoundBase.Instance.boostBomb : SoundBase.Instance.boostColorReplace);
        session.DragBlocked = true;
        ShowBoostEffect(kind == BoostType.Bomb ? templateBombEffect : templateRandomColorEffect, item, kind);
        ActivatedBoost = null;
        return true;
    }

    void ShowBoostEffect(GameObject? template, Item item, BoostType kind)
    {
        if (template is null)
        {
            // A scene without the effect still does what the booster promises.
            var bare = new GameObject(kind == BoostType.RandomColor ? "random_color_item" : "bomb_item", session.GameField.transform)
                .AddComponent<BoostAnimation>();
            bare.square = item.square;
            bare.OnFinished(kind);
            return;
        }
        var effect = GameObject.Instantiate(template, session.GameField.transform);
        effect.name = template.name;
        effect.transform.position = item.transform.position;
        foreach (var r in effect.GetComponentsInChildren<Renderer>()) r.sortingOrder = Math.Max(r.sortingOrder, 4);
        effect.GetComponent<BoostAnimation>()!.square = item.square;
    }
}
