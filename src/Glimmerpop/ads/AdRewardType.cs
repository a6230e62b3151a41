namespace Glimmerpop.Ads;

/// <summary>What a rewarded ad grants; the full list comes with the ad rewards.</summary>
public enum AdRewardType { Gems = 0 }
