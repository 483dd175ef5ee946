using System.Numerics;
using Engine;

namespace UI;

/// <summary>
/// The main menu's tutorial hint ("ControllerSection"): the four-way drag hint, the only kind of hint the game has, a
/// finger looping along an infinity sign above the caption.
/// </summary>
public sealed class TutorialHint
{
    const string FingerAnimId = "DragFourWaysAnimSeq";

    // The finger traces an infinity sign, in the hint's own coordinates, back to where it starts.
    static readonly Vector2[] FingerPath =
    {
        new(-10, 5), new(-50, -40), new(-10, -90), new(140, 5), new(185, -40), new(140, -90),
    };
    static readonly Vector2 FingerStart = new(140, -90);

    readonly SceneObject _section;
    readonly Image _finger;
    readonly Image _infinity;
    readonly Image _area;
    readonly Image _arrow;
    readonly Text _caption;

    internal TutorialHint(SceneObject section)
    {
        _section = section;
        var hint = section.Transform;
        _finger = GUIManager.Get<Image>(GUIManager.Child(hint, "Finger"));
        _infinity = GUIManager.Get<Image>(GUIManager.Child(hint, "Infinity"));
        _area = GUIManager.Get<Image>(GUIManager.Child(hint, "Area"));
        _arrow = GUIManager.Get<Image>(GUIManager.Child(hint, "Arrow"));
        _caption = GUIManager.Get<Text>(GUIManager.Child(hint, "Text"));
    }

    public void Open()
    {
        if (_section.ActiveSelf) return;
        _section.SetActive(true);
        var finger = _finger.Transform;
        var z = finger.LocalPosition.Z;
        finger.LocalPosition = new Vector3(FingerStart, z);
        finger.LocalScale = new Vector3(1.25f);
        var points = new Vector3[FingerPath.Length];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector3(FingerPath[i], z);
        finger.LocalPath(points, 2, 10).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetId(FingerAnimId);
        _finger.FadeTo(1, GUIManager.ControllSectionFadeInDuration);
        _infinity.FadeTo(1, GUIManager.ControllSectionFadeInDuration);
        // The closing fades the caption out; it must come back with every later menu, not only the first.
        _caption.FadeTo(1, GUIManager.ControllSectionFadeInDuration);
    }

    public void Close()
    {
        if (!_section.ActiveSelf) return;
        var d = GUIManager.UiNotSpecificAnimDuration / 2;
        _infinity.FadeTo(0, d);
        _caption.FadeTo(0, d);
        _area.FadeTo(0, d);
        _arrow.FadeTo(0, d);
        var section = _section;
        _finger.FadeTo(0, d).OnComplete(() =>
        {
            GUIManager.KillObjAnimLoop(FingerAnimId);
            section.SetActive(false);
        });
    }
}
