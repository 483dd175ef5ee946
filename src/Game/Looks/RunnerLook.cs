using Engine;

/// <summary>What covers the runner's body beside its main colour.</summary>
public enum LookPattern { Plain, Stripes, Dots, TwoTone, Belt, Checks }

/// <summary>The small piece a look puts on the runner's head.</summary>
public enum LookPiece { None, Cap, Headband, Horns, PartyHat, Antenna, Mohawk, TopHat, Bow, Halo, Crown }

/// <summary>
/// One look of the player's runner: its name, its price in coins (0: owned from the start), the body colour, a
/// second colour for the pattern, the skin's and the shoes' colours, and a piece on the head in a colour of its own.
/// </summary>
public sealed record RunnerLook(string Name, int Price, Color Body, Color Accent, Color Skin, Color Dark,
    LookPattern Pattern, LookPiece Piece, Color PieceColor);
