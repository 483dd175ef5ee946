namespace Soak;

/// <summary>
/// What a soak played: races, how they ended, the coins banked and the game time it took; the focus losses that reached
/// a running race, the pauses they brought and the races that ran on once resumed; and the coin total in the save file
/// the next start reads, once the host has closed (−1 until then).
/// </summary>
public sealed record SoakReport(int Races, int Wins, int Losses, int PilotedRaces, long CoinsBanked, double GameSeconds,
    int FocusLossesMidRace = 0, int PausesAfterFocusLoss = 0, int RacesRunningAfterResume = 0, long CoinsSaved = -1);
