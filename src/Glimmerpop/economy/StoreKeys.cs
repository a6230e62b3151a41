namespace Glimmerpop.Economy;

/// <summary>
/// Every key the game keeps in the settings store, in one place, so that no two subsystems ever
/// use one key for different things. A key followed by a level number, a name or an id is built
/// by a function here (the suffix is appended with no separator). Add new keys here, never as a
/// literal at the place that reads them.
/// </summary>
public static class StoreKeys
{
    // Campaign progress (GameProgress).
    public static string CloudScore(int level) => "Cloud.Score." + level;
    public static string CloudStarCount(int level) => "Cloud.StarCount." + level;
    public const string CloudHighestNormal = "Cloud.Highest.Normal";
    public const string CloudLast = "Cloud.Last";
    public const string TotalStars = "total_stars";

    // Lives (LifeHelper).
    public const string LifeCount = "life_count";
    public const string LifeMarkedTime = "life_marked_time";

    // Gems and boosters (GemHelper, BoosterHelper). The booster key uses the BoostType member's name.
    public const string Gems = "gems";
    public static string Booster(string boostTypeName) => "booster" + boostTypeName;

    // Magic boxes and the spin wheel.
    public const string MagicBoxes = "magic_boxes";
    public const string CountedFreeSpinDate = "counted_freespin_date";
    public const string CountedFreeSpin = "counted_freespin";

    // Rewarded-ad limits, per ad kind name ("Gems", "Spinner", "Challenge").
    public static string CountedAdDate(string adKind) => "counted_ad_date" + adKind;
    public static string CountedAd(string adKind) => "counted_ad" + adKind;

    // App shell.
    public const string HomeLastDataIndex = "HS_last_data_index";
    public const string RateRequest = "rate_request";
    public const string LastConfirm = "last_confirm";
    public const string TutorialShowed = "tutorial_showed";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Language = "language";
    public const string DisplayMode = "display_mode";
    public const string ReduceMotion = "reduce_motion";
    public const string OpenLevelTest = "OpenLevelTest";

    // Identity.
    public const string UserId = "user_id";
    public const string UserDisplayName = "user_display_name";
    public const string UserEmail = "user_email";
    public const string UserProviderId = "user_providerId";
    public const string UserProviderUid = "user_providerUid";
    public const string UserFacebookId = "user_facebook_id";
    public const string FacebookConnected = "facebook_connected";
    /// <summary>The backend's session for the signed-in player, sent with every call.</summary>
    public const string SessionToken = "parse_session_token";

    // Friends and leaderboard caches.
    public const string FriendFacebookIds = "friend_facebook_id";
    public const string FriendCacheTime = "friend_cache_time";
    public static string FriendData(string providerUid) => "friend_data" + providerUid;
    public static string CloudLeaderboardGlobal(int level) => "cloud_leaderboard_global" + level;
    public static string CloudLeaderboardFriend(int level) => "cloud_leaderboard_friend" + level;
    public const string UserLeaderboardGlobal = "user_leaderboard_global";
    public const string UserLeaderboardFriend = "user_leaderboard_friend";

    // Challenge caches.
    public const string CurrentChallengeData = "current_challenge_data";
    public const string CurrentChallengeId = "current_challenge_id";
    public const string OldChallengeData = "old_challenge_data";
    public const string OldChallengeId = "old_challenge_id";
    public const string ChallengeCacheUpdatedAt = "challenge_cache_updated_at";
    public const string ChallengeRecordCacheUpdatedAt = "challenge_record_cache_updated_at";
    public const string ChallengeRemainingTimeClient = "challenge_remaining_time_client";
    public static string ChallengePlayCount(string challengeId) => "challenge_play_count" + challengeId;
    public static string ChallengeDataSeason(int season) => "challenge_data_season" + season;

    // Dress-up, avatars and stickers.
    public const string CurrentDress = "current_dress";
    public const string CurrentShoes = "current_shoes";
    public const string CurrentHair = "current_hair";
    public const string CurrentGlass = "current_glass";
    public const string CurrentEyes = "current_eyes";
    public static string OwnedDressUp(int itemId) => "owned_dressup" + itemId;
    public const string CurrentAvatar = "current_avatar";
    public static string PurchasedAvatarProduct(string avatarId) => "purchased_avatar_product" + avatarId;
    public const string CurrentSticker = "current_sticker";
    public static string StickerProgress(string group) => "sticker_progress" + group;

    /// <summary>
    /// The offline change journal: every key beginning with <see cref="Prefix"/> belongs to it and
    /// to nothing else.
    /// </summary>
    public static class Journal
    {
        public const string Prefix = "ATTL_";

        public const string Gems = "ATTL_gems";
        public const string AvatarProducts = "ATTL_avatar_products";
        public const string DisplayName = "ATTL_dName";
        public const string Avatar = "ATTL_avatar";
        public const string CloudNormal = "ATTL_cloud_normal";
        public const string Stars = "ATTL_stars";
        public const string Sticker = "ATTL_sticker";
        public const string StickerProgress = "ATTL_sticker_progress";
        public const string Boosters = "ATTL_boosters";
        public const string DressUp = "ATTL_dressup";
        public const string PurchasedDressUp = "ATTL_purchased_dressup";
        public const string MagicBoxes = "ATTL_magic_boxes";
        public const string RecordListCloud = "ATTL_record_list_cloud";
        public static string RecordScore(int level) => "ATTL_record_score" + level;
        public static string RecordStars(int level) => "ATTL_record_stars" + level;
        public const string RecordFetchingMinCloud = "ATTL_record_fetching_min_cloud";
        public const string RecordSendingMinCloud = "ATTL_record_sending_min_cloud";
        public const string RecordSendingMaxCloud = "ATTL_record_sending_max_cloud";
        public const string ChallengeRecordSeason = "ATTL_challenge_record_season";
        public const string ChallengeRecordScore = "ATTL_challenge_record_score";
        /// <summary>The ids of the user-record requests sent and not yet answered, oldest first.</summary>
        public const string InFlight = "ATTL_in_flight";
        /// <summary>The record a request in flight carries, by its id.</summary>
        public static string InFlightRecord(string rid) => "ATTL_in_flight_record" + rid;
    }
}
