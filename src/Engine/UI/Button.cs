namespace Engine;

/// <summary>
/// A pressable element: a press that starts on the button and is released on it calls the <see cref="OnClick"/>
/// listeners once. The press belongs to the UI, so the game does not see it. The hit area is the object's
/// <see cref="RectTransform"/> as drawn; a button scaled to nothing, inactive or not interactable takes no press.
/// While held, the button's own image is drawn a little darker.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public UIEvent OnClick { get; } = new();

    internal bool TakesPress => Enabled && Interactable && !IsDestroyed && SceneObject.ActiveInHierarchy;
}
