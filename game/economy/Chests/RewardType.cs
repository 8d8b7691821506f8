namespace ChestManaging;

/// <summary>What a chest holds: coins or one of the four kinds of sword part.</summary>
public enum RewardType
{
    Coin = 0,
    Sword_Lower = 1,
    Sword_Middle = 2,
    Sword_Upper = 3,
    Sword_Crystal = 4,
}
