namespace UI;

/// <summary>The state the interface has settled in.</summary>
public enum UIState
{
    Preload = 0,
    MainMenu = 1,
    InGame = 2,
    FailLevel = 3,
    SucessLevel = 4,
}
