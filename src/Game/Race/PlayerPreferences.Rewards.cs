using Engine;

// What the level strip promises: the keys won in the current block of five levels, and whether the current level
// was lost before (a key goes only to a key level won at the first try). Each is kept with the level it belongs to,
// so a save from before these keys, or one whose level moved on, reads as no keys and no loss.
public sealed partial class PlayerPreferences
{
    const string BLOCK_KEYS = "block_keys";
    const string KEYS_BLOCK = "keys_block";
    const string LOST_LEVEL = "lost_level";

    /// <summary>The keys won in the block that holds <paramref name="level"/>.</summary>
    public int GetBlockKeys(int level) =>
        Store.GetInt(KEYS_BLOCK, -1) == LevelRewards.BlockOf(level) ? Math.Clamp(Store.GetInt(BLOCK_KEYS, 0), 0, LevelRewards.KeysPerBlock) : 0;

    /// <summary>No race of <paramref name="level"/> has been lost.</summary>
    public bool IsFirstTry(int level) => Store.GetInt(LOST_LEVEL, 0) != level;

    public void RecordLevelLoss(int level) => Store.SetInt(LOST_LEVEL, level);

    /// <summary>
    /// Banks a won race's rewards. Called in the frame that advances the level, so the one save at its end holds
    /// both or, after a crash, neither: a reward is never paid twice and never lost.
    /// </summary>
    public void BankLevelRewards(LevelRewards r)
    {
        var coinsWon = r.Coins;
        if (r.ChestLook != LevelRewards.NoLook && !GrantSkin(r.ChestLook)) coinsWon += r.ChestCoinsInstead;
        GainCoins(coinsWon);
        var block = LevelRewards.BlockOf(r.Level);
        if (r.KeyWon)
        {
            Store.SetInt(BLOCK_KEYS, GetBlockKeys(r.Level) + 1);
            Store.SetInt(KEYS_BLOCK, block);
        }
        if (r.OpensChest)
        {
            // The chest takes the block's keys; the next block starts with none.
            Store.SetInt(BLOCK_KEYS, 0);
            Store.SetInt(KEYS_BLOCK, block + 1);
        }
    }
}
