using Glimmerpop.Cosmetics;

namespace Glimmerpop.Shell;

/// <summary>What changed, for the labels and buttons that show game values.</summary>
public enum GameEventType
{
    /// <summary>A booster count was written or a booster offer was bought.</summary>
    ShopBooster = 0,
    /// <summary>The level's score changed.</summary>
    IngameScore = 1,
    TargetBlocks = 2,
    TargetIngredient1 = 3,
    TargetIngredient2 = 4,
    /// <summary>Never raised; score-target labels show their value when they appear.</summary>
    TargetScore = 5,
    Lives = 6,
    Gems = 7,
    Sound = 8,
    Music = 9,
}

public enum ChallengeEndingEventType
{
    Remain5Min = 0,
    Ended = 1,
}

// The game's events: small values, passed by copy. Fields are named as the listeners read them.

/// <summary>A shown game value (score, lives, gems, a target, a sound setting) changed.</summary>
public readonly record struct GameEvent(GameEventType eventType);

/// <summary>A gem reward has landed; the gem counter counts up.</summary>
public readonly record struct GemIncrementEvent;

/// <summary>The player signed in and their data is in step with the server.</summary>
public readonly record struct LoggedInEvent;

/// <summary>The player signed out on this device and plays anonymously again.</summary>
public readonly record struct LoggedOutEvent;

/// <summary>The player's display name changed.</summary>
public readonly record struct DisplayNameChangedEvent;

public readonly record struct ChangeAvatarEvent;

public readonly record struct ChangeStickerEvent;

/// <summary>A rewarded video has loaded and can be offered.</summary>
public readonly record struct RewardAdReadyEvent;

/// <summary>The server reported a new frontier level.</summary>
public readonly record struct ChangeCloudNormalEvent;

public readonly record struct UpdateChallengeLBEvent;

public readonly record struct ChallengeDisabledEvent;

public readonly record struct InterstitialAdReadyEvent;

public readonly record struct ChangeLanguageEvent;

/// <summary>Records of level <paramref name="cloud"/> (the player's or friends') were fetched.</summary>
public readonly record struct UpdateCloudRecordEvent(int cloud);

public readonly record struct PurchaseSuccessEvent(string productId);

/// <summary>The booster offer at <paramref name="productIndex"/> was bought.</summary>
public readonly record struct PurchaseBoosterEvent(int productIndex);

public readonly record struct ChallengeEndingEvent(ChallengeEndingEventType eventType);

/// <summary>A dress-up item was chosen or unlocked.</summary>
public readonly record struct UpdateDressUpEvent(DressUpPark data);
