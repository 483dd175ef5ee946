using Engine;

/// <summary>
/// One look of the player's runner: its name, its price in coins (0: owned from the start), the body colour, a
/// second colour for the pattern, the skin's and the shoes' colours, and a piece on the head in a colour of its own.
/// </summary>
public sealed record RunnerLook(string Name, int Price, Color Body, Color Accent, Color Skin, Color Dark,
    LookPattern Pattern, LookPiece Piece, Color PieceColor);
