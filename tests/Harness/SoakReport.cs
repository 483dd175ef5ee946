namespace Soak;

/// <summary>What a soak played: races, how they ended, the coins banked and the game time it took.</summary>
public sealed record SoakReport(int Races, int Wins, int Losses, int PilotedRaces, long CoinsBanked, double GameSeconds);
