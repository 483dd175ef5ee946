using Engine;

/// <summary>Fixes the display when the scene is created: no vertical sync, 60 frames a second, a 720-pixel-wide render.</summary>
public sealed class GameManager : Component, IOnCreate
{
    public void OnCreate()
    {
        var h = Screen.Height;
        var w = Screen.Width;
        Screen.VSyncCount = 0;
        Screen.TargetFrameRate = 60;
        var height = (int)((float)h / w * 720f);
        Screen.SetResolution(720, height, true, 60);
    }
}
