using Engine;

// The player's runner in the look it wears, under its name; the opponents in colours of their own.
public sealed partial class SceneManager
{
    void DressRunners()
    {
        var prefs = PlayerPreferences.Instance;
        var look = Looks.Get(prefs.selectedSkinIndex);
        LookOutfitter.Wear(player!, look);
        player!.Transform.FindRequired("NameLabel").SceneObject.GetRequiredComponent<TextLabel>().Text = prefs.GetPlayerName();
        OpponentColours.KeepApartFrom(look, enemies);
    }
}
