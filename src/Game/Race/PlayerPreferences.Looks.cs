using Engine;

// The player's looks and name: which looks are owned ("skin", one bit a look; the first is always owned), which
// is worn ("active_skin"), and the name over the runner ("player_name").
public sealed partial class PlayerPreferences
{
    /// <summary>The longest name the label over the runner shows.</summary>
    public const int MaxNameLength = 12;

    /// <summary>The looks owned, one bit each by their number; the first look is owned from the start.</summary>
    public int OwnedSkins => Store.GetInt(SKIN, 0) | 1;

    public bool OwnsSkin(int index) => index is >= 0 and < 31 && (OwnedSkins & (1 << index)) != 0;

    /// <summary>
    /// Buys look <paramref name="index"/> at <paramref name="price"/>: the coins are taken and the look owned in the same
    /// frame, so the end of the frame saves both in one write, or a crash before it saves neither. Refused (nothing
    /// changes) for a look owned already, one that does not exist, or too few coins.
    /// </summary>
    public bool BuySkin(int index, int price)
    {
        if (!Looks.IsLook(index) || OwnsSkin(index) || price < 0 || coins < price) return false;
        UpdateCoins(coins - price);
        Store.SetInt(SKIN, OwnedSkins | (1 << index));
        return true;
    }

    /// <summary>Owns a look without paying for it (the chest's reward); false when it was owned already.</summary>
    public bool GrantSkin(int index)
    {
        if (!Looks.IsLook(index) || OwnsSkin(index)) return false;
        Store.SetInt(SKIN, OwnedSkins | (1 << index));
        return true;
    }

    /// <summary>Wears an owned look from now on, and at every later launch.</summary>
    public bool WearSkin(int index)
    {
        if (!Looks.IsLook(index) || !OwnsSkin(index)) return false;
        UpdateActiveSkin(index);
        return true;
    }

    /// <summary>
    /// The look the save says is worn, when it is one this game has and the player owns; else the first, and the key
    /// is mended alone as any value out of its range is.
    /// </summary>
    int StoredActiveSkin()
    {
        var index = Store.GetInt(ACTIVE_SKIN, 0);
        if (Looks.IsLook(index) && OwnsSkin(index)) return index;
        Store.Repair(ACTIVE_SKIN, 0, $"\"{ACTIVE_SKIN}\" is {index}, a look not owned");
        return 0;
    }

    /// <summary>Takes a typed name as <see cref="PlayerName.Clean"/> leaves it; an empty one answers "Player" again.</summary>
    public void SetPlayerName(string typed) => UpdatePlayerName(PlayerName.Clean(typed));
}
