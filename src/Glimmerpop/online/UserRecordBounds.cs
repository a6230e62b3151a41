namespace Glimmerpop.Online;

/// <summary>
/// The most one user-record request may carry, as the server checks it (the "limits" of its
/// configuration): a larger change is refused whole. A journal that holds more (many gems bought
/// offline, say) sends it over several requests, each within these bounds.
/// </summary>
public static class UserRecordBounds
{
    /// <summary>Gems added or taken by one request.</summary>
    public const int Gems = 10_000;

    /// <summary>One booster kind's count, added or taken by one request.</summary>
    public const int Booster = 1_000;

    /// <summary>Magic boxes added or taken by one request.</summary>
    public const int MagicBoxes = 100;

    /// <summary>Items of one list (bought avatars, bought dress-up items) or one map (sticker progress) in one request.</summary>
    public const int ListItems = 100;
}
