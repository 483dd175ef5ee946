using System.Globalization;
using Engine;

namespace UI;

/// <summary>The race's progress section ("CurrentLevelProgress"): the progress slider and the player's place in the field.</summary>
public sealed class RaceProgress
{
    const string RacePositionNumberOpen = "<size=55>";
    const string RacePositionNumberClose = "</size><size=9> </size>";

    // Places seen so far, built once each: the race asks every physics step.
    static readonly List<string?> RacePositionTexts = new();

    readonly ScreenFlow _flow;
    readonly SceneObject _section;
    readonly Text _racePositionText;

    internal RaceProgress(ScreenFlow flow, SceneObject section)
    {
        _flow = flow;
        _section = section;
        _racePositionText = GUIManager.Get<Text>(GUIManager.Child(section.Transform, "RaceTypeLevelText"));
    }

    /// <summary>Opens the section; the race state settles when the place has faded in.</summary>
    public void Open()
    {
        if (_section.ActiveSelf) return;
        _section.SetActive(true);
        _racePositionText.FadeTo(1, 0.55f).OnComplete(() => _flow.Settle(UIState.InGame));
    }

    public void Close()
    {
        if (!_section.ActiveSelf) return;
        var section = _section;
        foreach (var text in section.GetComponentsInChildren<Text>())
            text.FadeTo(0, GUIManager.UiNotSpecificAnimDuration).OnComplete(() => section.SetActive(false));
        foreach (var image in section.GetComponentsInChildren<Image>())
            image.FadeTo(0, GUIManager.UiNotSpecificAnimDuration);
    }

    /// <summary>Shows the player's place (1 leads) with a punch when it changes; ignored outside a race.</summary>
    public void ShowPlace(int playerPos)
    {
        if (!_section.ActiveSelf) return;
        var text = RacePositionText(playerPos);
        if (_racePositionText.Value == text) return;
        var t = _racePositionText.Transform;
        Tweens.Complete(t);
        TransformTween.Scale(t, t.LocalScale, 0.35f).From(1.5f);
        _racePositionText.Value = text;
    }

    /// <summary>"1st", "2nd", "3rd", then "th" for every other place, the number large.</summary>
    internal static string RacePositionText(int place)
    {
        if (place < 0 || place >= 256) return BuildRacePositionText(place);
        // Hosts on other threads (tests side by side) share the texts.
        lock (RacePositionTexts)
        {
            while (RacePositionTexts.Count <= place) RacePositionTexts.Add(null);
            return RacePositionTexts[place] ??= BuildRacePositionText(place);
        }
    }

    static string BuildRacePositionText(int place)
    {
        var suffix = place switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return RacePositionNumberOpen + place.ToString(CultureInfo.InvariantCulture) + RacePositionNumberClose + suffix;
    }
}
