/// <summary>
/// What a won race pays beyond its coins, decided when the player crosses the line and banked with the level's
/// advance: a bonus for the finishing place; on a key level (the second and fourth of a block of five) won at the
/// first try, its key; on the boss level (the fifth), the chest, whose reward grows with the keys of the block.
/// </summary>
public sealed record LevelRewards(int Level, int Place, int PlaceBonus, bool KeyWon, bool IsBoss, int ChestKeys, int ChestCoins, int ChestLook)
{
    public const int LevelsPerBlock = 5;
    /// <summary>The bonus for 1st, 2nd, ... place; none further back.</summary>
    public static readonly int[] PlaceBonuses = { 40, 25, 15, 10, 5 };
    /// <summary>A chest with no key holds this many coins, and each key adds <see cref="ChestCoinsPerKey"/>.</summary>
    public const int ChestBaseCoins = 30;
    public const int ChestCoinsPerKey = 60;
    /// <summary>The keys a block can hold: one on each even level before the boss.</summary>
    public const int KeysPerBlock = (LevelsPerBlock - 1) / 2;
    /// <summary>A full chest holds a look instead of its coins when the cheapest look not yet owned costs no more than this many times them.</summary>
    public const int ChestLookWorth = 3;

    /// <summary>No look in the chest.</summary>
    public const int NoLook = -1;

    public bool OpensChest => IsBoss;
    /// <summary>The coins the rewards add to the total.</summary>
    public int Coins => PlaceBonus + ChestCoins;

    public static int PositionInBlock(int level) => level % LevelsPerBlock == 0 ? LevelsPerBlock : level % LevelsPerBlock;
    public static int BlockOf(int level) => (level - 1) / LevelsPerBlock;
    public static bool IsKeyLevel(int level) => PositionInBlock(level) % 2 == 0 && !IsBossLevel(level);
    public static bool IsBossLevel(int level) => PositionInBlock(level) == LevelsPerBlock;
    public static int BonusForPlace(int place) => place >= 1 && place <= PlaceBonuses.Length ? PlaceBonuses[place - 1] : 0;

    /// <summary>
    /// The rewards of winning <paramref name="level"/> in <paramref name="place"/>; <paramref name="firstTry"/> when no
    /// race of that level was lost before, <paramref name="blockKeys"/> the keys the block holds already, and
    /// <paramref name="ownedLooks"/> the looks owned (a bit each).
    /// </summary>
    public static LevelRewards For(int level, int place, bool firstTry, int blockKeys, int ownedLooks)
    {
        var keyWon = firstTry && IsKeyLevel(level);
        if (!IsBossLevel(level)) return new(level, place, BonusForPlace(place), keyWon, false, 0, 0, NoLook);
        var keys = Math.Clamp(blockKeys, 0, KeysPerBlock);
        var coins = ChestBaseCoins + ChestCoinsPerKey * keys;
        var look = keys == KeysPerBlock ? CheapestNotOwned(ownedLooks, coins * ChestLookWorth) : NoLook;
        return new(level, place, BonusForPlace(place), false, true, keys, look == NoLook ? coins : 0, look);
    }

    /// <summary>The coins a chest would hold had it no look: paid instead when its look was owned by the time it is banked.</summary>
    public int ChestCoinsInstead => ChestBaseCoins + ChestCoinsPerKey * ChestKeys;

    static int CheapestNotOwned(int owned, int worth)
    {
        var best = NoLook;
        for (var i = 0; i < Looks.All.Count; i++)
        {
            if ((owned & (1 << i)) != 0 || Looks.All[i].Price > worth) continue;
            if (best == NoLook || Looks.All[i].Price < Looks.All[best].Price) best = i;
        }
        return best;
    }
}
