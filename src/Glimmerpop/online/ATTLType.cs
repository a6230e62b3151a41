namespace Glimmerpop.Online;

/// <summary>The kinds of entry of the offline change journal; <see cref="None"/> stands for a request that carries them all.</summary>
public enum ATTLType
{
    None = 0,
    DisplayName = 1,
    Gem = 2,
    PurchasedAvatar = 3,
    Avatar = 4,
    Cloud = 5,
    ProgressSticker = 6,
    Sticker = 7,
    Booster = 8,
    DressUp = 9,
    PurchasedDressUp = 10,
}
