/// <summary>
/// Gates the race: it starts only from MainMenu, is won or lost only from InGame, and EndSession
/// returns it to MainMenu.
/// </summary>
public enum SceneState { MainMenu = 0, InGame = 1, DeadStage = 2, WinStage = 3 }
