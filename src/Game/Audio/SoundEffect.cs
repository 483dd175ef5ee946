namespace Managers;

/// <summary>The game's sound effects, each a row of the audio manager's effect table.</summary>
public enum SoundEffect
{
    CoinCollect = 0,
    WeaponCollect = 1,
    FinishLine = 2,
    Success = 3,
    Death = 4,
    RingBB = 5,
    Flying = 6,
    Multiplier = 7,
    WingAdd = 8,
    FallDeath = 9,
    ColorBlob = 10,
    SpeedBoost = 11,
    CollectA = 12,
    CollectB = 13,
    Flap1 = 14,
    Flap2 = 15,
    Blob = 16,
    ColorDip = 17,
    RingG = 18,
    ShieldHit = 19,
    Jumper = 20,
}
