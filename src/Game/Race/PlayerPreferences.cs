using Engine;

/// <summary>
/// The player's data that survives a restart, kept in the persistent store under fixed keys. One shared
/// instance for the run; creating it counts the launch.
/// </summary>
public sealed class PlayerPreferences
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

    /// <summary>
    /// The largest coin total, the most the counter shows in full; banking stops there. At four times a race's
    /// coins it takes thousands of races to reach.
    /// </summary>
    public const int MaxCoins = 9_999_999;

    PlayerPreferences()
    {
        // A level below 1 has no course, and a total outside 0 .. MaxCoins cannot be shown or grown: such a save
        // is as unusable as one that does not parse, and is set aside the same way rather than stop every launch.
        var level = Store.GetInt(LEVEL, 1);
        var storedCoins = Store.GetInt(COIN, 0);
        if (level < 1) Store.SetAside($"\"{LEVEL}\" is {level}, below 1");
        else if (storedCoins is < 0 or > MaxCoins) Store.SetAside($"\"{COIN}\" is {storedCoins}, outside 0 to {MaxCoins}");
        coins = GetCoins();
        launchCount = Store.GetInt(LAUNCH_COUNT, 0) + 1;
        Store.SetInt(LAUNCH_COUNT, launchCount);
    }

    // Each host is a fresh run of the game: it must count its own launch against its own store.
    public static PlayerPreferences Instance => EngineContext.Current.Singleton(() => new PlayerPreferences());

    /// <summary>The coin total as last read or written here.</summary>
    public int coins { get; private set; }
    /// <summary>The skin chosen during this run; the stored one is not read back.</summary>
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

    // Adds to the cached total: this object is the only writer of the key, so the two agree. The total stays within
    // what the counter shows; a long overflow-free sum first, since count may be anything a caller passes. Returns what
    // the total grew by, less than count at the top.
    public int GainCoins(int count)
    {
        var before = coins;
        UpdateCoins((int)Math.Clamp((long)coins + count, 0, MaxCoins));
        return coins - before;
    }

    public int GetLevel() => Store.GetInt(LEVEL, 1);

    public void IncreaseLevel() => Store.SetInt(LEVEL, GetLevel() + 1);

    public int GetWinCount() => Store.GetInt(WIN_COUNT, 0);

    public void IncreaseWinCount() => Store.SetInt(WIN_COUNT, GetWinCount() + 1);

    public int GetLoseCount() => Store.GetInt(LOSE_COUNT, 0);

    public void IncreaseLoseCount() => Store.SetInt(LOSE_COUNT, GetLoseCount() + 1);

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
