/// <summary>
/// Phase of a Weapon; its physics step moves only FLYING and DROPPED.
/// </summary>
public enum WeaponState { FLYING = 0, LANDED = 1, DROPPED = 2 }
