namespace Managers;

/// <summary>The interface sounds, each a row of the audio manager's interface table.</summary>
public enum UISound
{
    Button = 0,
    Next = 1,
    Previous = 2,
    CoinSpent = 3,
    ChestOpen = 4,
    KeyWon = 5,
}
