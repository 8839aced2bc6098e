namespace Ludo;

/// <summary>Which reward the next completed rewarded video pays.</summary>
public enum RewardCallFor
{
    None = 0,
    getASix = 1,
    freeSpin = 2,
    freeCoinsDice = 3,
    freeCoinsBoard = 4,
}
