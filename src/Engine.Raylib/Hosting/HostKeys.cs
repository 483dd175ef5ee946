/*
 * Builds one table of key pairs when the class is initialised, which Find scans backwards, from
 * raylib's key to ours.
 */
using Raylib_cs;

namespace Engine;

/// <summary>Our keys as raylib's.</summary>
internal static class HostKeys
{
    /// <summary>
    /// Letters map by their offset from A, so both enums must keep A to Z contiguous and in order:
    /// Key.C is A + 2. A key with no case here becomes Null and is dropped.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] All = Enum.GetValues<Key>()
        .Where(k => k != Key.None)
        .Select(k => (k, k switch
        {
            >= Key.A and <= Key.Z => (KeyboardKey)((int)KeyboardKey.A + (k - Key.A)),
            Key.Space => KeyboardKey.Space,
            Key.Escape => KeyboardKey.Escape,
            Key.Enter => KeyboardKey.Enter,
            Key.F3 => KeyboardKey.F3,
            Key.F11 => KeyboardKey.F11,
            Key.Left => KeyboardKey.Left,
            Key.Right => KeyboardKey.Right,
            Key.Up => KeyboardKey.Up,
            Key.Down => KeyboardKey.Down,
            Key.Tab => KeyboardKey.Tab,
            Key.LeftShift => KeyboardKey.LeftShift,
            Key.RightShift => KeyboardKey.RightShift,
            _ => KeyboardKey.Null,
        }))
        .Where(pair => pair.Item2 != KeyboardKey.Null)
        .ToArray();

    /// <summary>Our key for a raylib key, if we report it.</summary>
    public static Key? Find(KeyboardKey key)
    {
        foreach (var (ours, theirs) in All) if (theirs == key) return ours;
        // KeyboardKey.Null also ends here, since the table holds no such pair.
        return null;
    }
}
