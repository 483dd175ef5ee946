using Engine;

/// <summary>
/// The player's data that survives a restart, kept in the persistent store under fixed keys. One shared
/// instance for the run; creating it counts the launch.
/// </summary>
public sealed partial class PlayerPreferences
{
    const string COIN = "coin";
    const string LEVEL = "level";
    const string WIN_COUNT = "win_count";
    const string LOSE_COUNT = "lose_count";
    const string MAX_SKIN = "max_skin";
    const string ACTIVE_SKIN = "active_skin";
    const string LAUNCH_COUNT = "launch_count";
    const string PLAYER_NAME = "player_name";
    const string SKIN = "skin";

    /// <summary>The largest coin total: any a 32-bit count holds. Banking stops there rather than wrap round.</summary>
    public const int MaxCoins = int.MaxValue;

    PlayerPreferences()
    {
        // A value out of its range (a level below 1 has no course, a count below 0 was never earned) is mended alone:
        // the rest of the player's progress stays as it was.
        var level = Store.GetInt(LEVEL, 1);
        if (level < 1) Store.Repair(LEVEL, 1, $"\"{LEVEL}\" is {level}, below 1");
        foreach (var key in new[] { COIN, WIN_COUNT, LOSE_COUNT, LAUNCH_COUNT })
            if (Store.GetInt(key, 0) is var count and < 0) Store.Repair(key, 0, $"\"{key}\" is {count}, below 0");
        coins = GetCoins();
        // A chosen look forgotten at the next launch would be lost: it is read back, if it is still owned.
        selectedSkinIndex = StoredActiveSkin();
        launchCount = Saturated(Store.GetInt(LAUNCH_COUNT, 0));
        Store.SetInt(LAUNCH_COUNT, launchCount);
    }

    /// <summary>One more, except at the most a 32-bit count holds, where a counter stays rather than wrap to a negative one.</summary>
    static int Saturated(int count) => count == int.MaxValue ? count : count + 1;

    // Each host is a fresh run of the game: it must count its own launch against its own store.
    public static PlayerPreferences Instance => EngineContext.Current.Singleton(() => new PlayerPreferences());

    /// <summary>The coin total as last read or written here.</summary>
    public int coins { get; private set; }
    /// <summary>The look the player wears: the one last chosen, read back from the save at start.</summary>
    public int selectedSkinIndex { get; private set; }
    /// <summary>Launches so far, this one included.</summary>
    public int launchCount { get; private set; }

    static PersistentStore Store => PersistentStore.Current;

    public int GetCoins() => Store.GetInt(COIN, 0);

    public void UpdateCoins(int count)
    {
        Store.SetInt(COIN, count);
        coins = count;
    }

    // Adds to the cached total: this object is the only writer of the key, so the two agree. A long overflow-free sum
    // first, since count may be anything a caller passes; the total saturates at the largest a count holds. Returns
    // what the total grew by, less than count at the top.
    public int GainCoins(int count)
    {
        var before = coins;
        UpdateCoins((int)Math.Clamp((long)coins + count, 0, MaxCoins));
        return coins - before;
    }

    public int GetLevel() => Store.GetInt(LEVEL, 1);

    public void IncreaseLevel() => Store.SetInt(LEVEL, Saturated(GetLevel()));

    public int GetWinCount() => Store.GetInt(WIN_COUNT, 0);

    public void IncreaseWinCount() => Store.SetInt(WIN_COUNT, Saturated(GetWinCount()));

    public int GetLoseCount() => Store.GetInt(LOSE_COUNT, 0);

    public void IncreaseLoseCount() => Store.SetInt(LOSE_COUNT, Saturated(GetLoseCount()));

    public void UpdateActiveSkin(int index)
    {
        Store.SetInt(ACTIVE_SKIN, index);
        selectedSkinIndex = index;
    }

    public void UpdatePlayerName(string newName) => Store.SetString(PLAYER_NAME, newName);

    public string GetPlayerName()
    {
        var name = Store.GetString(PLAYER_NAME, "");
        return name.Length == 0 ? "Player" : name;
    }
}
