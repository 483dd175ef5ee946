namespace UI;

/// <summary>The kind of tutorial hint the main menu shows.</summary>
public enum ControllerType
{
    DragSideWays = 0,
    DragFourWays = 1,
    TapToStart = 2,
    HoldToPlay = 3,
}
