using Engine;

/// <summary>
/// Every look the player's runner can wear, in the order the looks screen shows them and the save numbers them
/// (a look's number is its place here, so new looks go at the end). The first is worn from the start; the prices
/// rise by the same factor from look to look, from two and a half races' pay to sixty (docs/balance.md).
/// </summary>
public static class Looks
{
    static Color C(string html) => Color.TryParseHtml(html, out var c) ? c : throw new FormatException(html);

    static readonly Color Skin = C("#FFD1A3");
    static readonly Color Dark = C("#2A2A38");

    public static readonly IReadOnlyList<RunnerLook> All =
    [
        new("Classic", 0, C("#FF3B6B"), C("#FFFFFF"), Skin, Dark, LookPattern.Plain, LookPiece.None, C("#FFFFFF")),
        new("Sporty", 160, C("#29B6F6"), C("#FFFFFF"), Skin, C("#E8283C"), LookPattern.Stripes, LookPiece.Headband, C("#E8283C")),
        new("Tiger", 220, C("#FF8A1E"), C("#2A2230"), Skin, Dark, LookPattern.Stripes, LookPiece.Cap, C("#2A2230")),
        new("Ladybird", 300, C("#E8283C"), C("#1C1C24"), Skin, Dark, LookPattern.Dots, LookPiece.Antenna, C("#1C1C24")),
        new("Party", 420, C("#FF5FD2"), C("#FFE14A"), Skin, Dark, LookPattern.Dots, LookPiece.PartyHat, C("#34E0FF")),
        new("Punk", 575, C("#2C2C3C"), C("#B8FF3A"), Skin, Dark, LookPattern.Belt, LookPiece.Mohawk, C("#B8FF3A")),
        new("Devil", 790, C("#B0102A"), C("#2A0A10"), C("#FF9C8A"), Dark, LookPattern.TwoTone, LookPiece.Horns, C("#FFE9C8")),
        new("Gentleman", 1090, C("#8A1E44"), C("#FFFFFF"), Skin, Dark, LookPattern.Belt, LookPiece.TopHat, C("#16161E")),
        new("Candy", 1500, C("#FFFFFF"), C("#FF7AB8"), Skin, C("#FF7AB8"), LookPattern.Checks, LookPiece.Bow, C("#FF3B8E")),
        new("Zebra", 2050, C("#F4F4F4"), C("#17171F"), Skin, Dark, LookPattern.Stripes, LookPiece.Mohawk, C("#17171F")),
        new("Angel", 2850, C("#F2F6FF"), C("#9FD8FF"), Skin, C("#C9B26B"), LookPattern.TwoTone, LookPiece.Halo, C("#FFD93A")),
        new("Royal", 3900, C("#6A2BD8"), C("#FFC93A"), Skin, C("#FFC93A"), LookPattern.Checks, LookPiece.Crown, C("#FFC93A")),
    ];

    /// <summary>The look with this number, or the first for a number no look has (a save from a later version).</summary>
    public static RunnerLook Get(int index) => IsLook(index) ? All[index] : All[0];

    public static bool IsLook(int index) => index >= 0 && index < All.Count;
}
