using System.Text;

/// <summary>
/// What a player's name may hold: the letters, digits, spaces and marks the label's font draws (Latin-1), no more
/// than <see cref="PlayerPreferences.MaxNameLength"/> of them, with no space at either end and none doubled.
/// </summary>
public static class PlayerName
{
    public static bool Allowed(char c) => c is (>= ' ' and <= '~') or (>= '\u00A1' and <= '\u00FF') && c != '\u00AD';

    public static string Clean(string? typed)
    {
        var b = new StringBuilder(PlayerPreferences.MaxNameLength);
        foreach (var raw in typed ?? "")
        {
            var c = raw == '\u00A0' ? ' ' : raw;
            if (!Allowed(c)) continue;
            if (c == ' ' && (b.Length == 0 || b[^1] == ' ')) continue;
            if (b.Length == PlayerPreferences.MaxNameLength) break;
            b.Append(c);
        }
        return b.ToString().TrimEnd();
    }
}
