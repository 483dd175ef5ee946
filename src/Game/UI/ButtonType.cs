namespace UI;

/// <summary>The two buttons of a result panel.</summary>
public enum ButtonType
{
    Rewarded = 0,
    Normal = 1,
}
