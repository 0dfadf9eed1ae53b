namespace Mofurin.Game.Scene;

/// <summary>The stage's tuning values, in one place.</summary>
public static class Tuning
{
    /// <summary>Capsules after a restock: a machine's worth that a sitting can empty.</summary>
    public const int NUM_OF_CAPSULE_MAX = 20;
    /// <summary>Upper limit of the player's coins.</summary>
    public const int numOfCoinMax = 999;
    /// <summary>Most coins lying in the coin field.</summary>
    public const int numOfDropingCoinMax = 30;
    /// <summary>Real seconds per dropped coin.</summary>
    public const int COIN_RESPAWN_TIME = 300;
    /// <summary>Real seconds of the restock wait.</summary>
    public const int CAPSULE_RESPAWN_TIME = 1800;
    /// <summary>Capsules opened at which each level 0..12 is reached.</summary>
    public static readonly int[] numOfUnlockExp = { 0, 15, 35, 60, 90, 125, 165, 210, 260, 315, 375, 440, 9999 };
}
