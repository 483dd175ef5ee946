using System.Globalization;
using System.Numerics;
using Engine;

namespace UI;

// The tutorial hint of the main menu, the dimmer behind the result panels, and the race's progress section with
// the player's place.
public sealed partial class GUIManager
{
    const string FingerAnimId = "DragFourWaysAnimSeq";
    const string RacePositionNumberOpen = "<size=55>";
    const string RacePositionNumberClose = "</size><size=9> </size>";

    // The finger traces an infinity sign, in the hint's own coordinates, back to where it starts.
    static readonly Vector2[] FingerPath =
    {
        new(-10, 5), new(-50, -40), new(-10, -90), new(140, 5), new(185, -40), new(140, -90),
    };
    static readonly Vector2 FingerStart = new(140, -90);

    // Places seen so far, built once each: the race asks every physics step.
    static readonly List<string?> RacePositionTexts = new();

    Image _finger = null!;
    Image _infinity = null!;
    Image _area = null!;
    Image _arrow = null!;
    Text _controllerText = null!;
    Image _dimBgImage = null!;
    Text _racePositionText = null!;

    void BindHints()
    {
        var hint = _controllerUi.Transform;
        _finger = Get<Image>(Child(hint, "Finger"));
        _infinity = Get<Image>(Child(hint, "Infinity"));
        _area = Get<Image>(Child(hint, "Area"));
        _arrow = Get<Image>(Child(hint, "Arrow"));
        _controllerText = Get<Text>(Child(hint, "Text"));
        _dimBgImage = Get<Image>(_dimBgPanel.Transform);
        _racePositionText = Get<Text>(Child(_levelProgressSectionUi.Transform, "RaceTypeLevelText"));
    }

    /// <summary>Opens the four-way drag hint, the only kind of hint the game has: a finger looping along an infinity sign.</summary>
    public void InitControlsSection()
    {
        if (_controllerUi.ActiveSelf) return;
        _controllerUi.SetActive(true);
        var finger = _finger.Transform;
        var z = finger.LocalPosition.Z;
        finger.LocalPosition = new Vector3(FingerStart, z);
        finger.LocalScale = new Vector3(1.25f);
        var points = new Vector3[FingerPath.Length];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector3(FingerPath[i], z);
        finger.LocalPath(points, 2, 10).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetId(FingerAnimId);
        _finger.FadeTo(1, ControllSectionFadeInDuration);
        _infinity.FadeTo(1, ControllSectionFadeInDuration);
        // The closing fades the caption out; it must come back with every later menu, not only the first.
        _controllerText.FadeTo(1, ControllSectionFadeInDuration);
    }

    public void KillControlsSection()
    {
        if (!_controllerUi.ActiveSelf) return;
        var d = UiNotSpecificAnimDuration / 2;
        _infinity.FadeTo(0, d);
        _controllerText.FadeTo(0, d);
        _area.FadeTo(0, d);
        _arrow.FadeTo(0, d);
        _finger.FadeTo(0, d).OnComplete(() =>
        {
            KillObjAnimLoop(FingerAnimId);
            _controllerUi.SetActive(false);
        });
    }

    /// <summary>Stops the tweens with this id where they started, delays included.</summary>
    public static void KillObjAnimLoop(string animName)
    {
        Tweens.Restart(animName);
        Tweens.Kill(animName);
    }

    /// <summary>Dims the screen, then runs <paramref name="doOnComplete"/>; refused (and the callback dropped) while the dimmer is up.</summary>
    public void DoDimBg(Action? doOnComplete = null)
    {
        if (_dimBgPanel.ActiveSelf) return;
        _dimBgPanel.SetActive(true);
        var fade = _dimBgImage.FadeTo(DimAmount, DimDuration);
        if (doOnComplete != null) fade.OnComplete(doOnComplete);
    }

    public void KillDimBg()
    {
        if (!_dimBgPanel.ActiveSelf) return;
        _dimBgImage.FadeTo(0, DimDuration).OnComplete(() => _dimBgPanel.SetActive(false));
    }

    /// <summary>Opens the race's progress section; the race state settles when the place has faded in.</summary>
    public void InitLevelProgressSection()
    {
        if (_levelProgressSectionUi.ActiveSelf) return;
        _levelProgressSectionUi.SetActive(true);
        _racePositionText.FadeTo(1, 0.55f).OnComplete(() =>
        {
            _isTransition = false;
            guiActiveState = UIState.InGame;
        });
    }

    public void KillLevelProgressSection()
    {
        if (!_levelProgressSectionUi.ActiveSelf) return;
        var section = _levelProgressSectionUi;
        foreach (var text in section.GetComponentsInChildren<Text>())
            text.FadeTo(0, UiNotSpecificAnimDuration).OnComplete(() => section.SetActive(false));
        foreach (var image in section.GetComponentsInChildren<Image>())
            image.FadeTo(0, UiNotSpecificAnimDuration);
    }

    /// <summary>Shows the player's place (1 leads) with a punch when it changes; ignored outside a race.</summary>
    public void UpdateRacingPos(int playerPos)
    {
        if (!_levelProgressSectionUi.ActiveSelf) return;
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
