namespace UI;

/// <summary>What the in-race progress section shows.</summary>
public enum GameType
{
    Normal = 0,
    Race = 1,
}
