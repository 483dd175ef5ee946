/// <summary>
/// Holds one opponent state at a time; an unassigned field reads Idle, being zero.
/// </summary>
public enum EnemyState { Idle = 0, AIRun = 1, DummyRun = 2, GetHit = 3, Dead = 4 }
