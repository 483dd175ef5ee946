using System.Globalization;
using System.Numerics;
using Engine;

namespace UI;

/// <summary>
/// The main menu's level strip ("LevelsSection"): the five boxes of the current block, the keys, the boss skull, the
/// chest, the bar and the shine. Opening it is what settles the main menu.
/// </summary>
public sealed class LevelStrip
{
    const int LevelCount = GUIManager.LevelCount;
    const float LevelsAnimDuration = GUIManager.LevelsAnimDuration;

    readonly ScreenFlow _flow;
    readonly SceneObject _section;
    readonly SceneObject _controllerUi;
    readonly Sprite _completedSprite, _nextSprite, _currentSprite;
    readonly Image[] _levelBoxes = new Image[LevelCount];
    readonly Text[] _levelBoxTexts = new Text[LevelCount];
    readonly Image[] _levelKeyIcons = new Image[LevelCount - 1];
    readonly Image _levelSkullIcon;
    readonly Image _levelChestIcon;
    readonly Slider _levelStripProgress;
    readonly Image _levelShine;

    internal LevelStrip(ScreenFlow flow, SceneObject section, SceneObject controllerUi, Sprite completed, Sprite next, Sprite current)
    {
        _flow = flow;
        _section = section;
        _controllerUi = controllerUi;
        _completedSprite = completed;
        _nextSprite = next;
        _currentSprite = current;
        var strip = section.Transform;
        for (var k = 1; k <= LevelCount; k++)
        {
            var box = GUIManager.Child(strip, "LevelBox" + k);
            _levelBoxes[k - 1] = GUIManager.Get<Image>(box);
            _levelBoxTexts[k - 1] = box.SceneObject.GetComponentInChildren<Text>(includeInactive: true)
                ?? throw box.SceneObject.Missing("text below it");
            if (k < LevelCount) _levelKeyIcons[k - 1] = GUIManager.Get<Image>(GUIManager.Child(strip, "Level" + k + "KeyIcon"));
        }
        _levelSkullIcon = GUIManager.Get<Image>(GUIManager.Child(strip, "Level5SkullIcon"));
        _levelChestIcon = GUIManager.Get<Image>(GUIManager.Child(strip, "ChestIcon"));
        _levelStripProgress = GUIManager.Get<Slider>(GUIManager.Child(strip, "LevelProgress"));
        _levelShine = GUIManager.Get<Image>(GUIManager.Child(strip, "ShineEffect"));
    }

    public bool IsOpen => _section.ActiveSelf;

    /// <summary>Takes the strip down at once, with no closing, so that it can open afresh.</summary>
    public void Hide() => _section.SetActive(false);

    /// <summary>Opens the strip on the block of <paramref name="level"/>; the main menu settles when its shine is in.</summary>
    public void Open(int level)
    {
        if (_section.ActiveSelf) return;
        var r = level % LevelCount;
        var positionInBlock = r == 0 ? LevelCount : r;
        // In long: the last block of a 32-bit level runs past its top, and its numbers must not wrap to negative ones.
        var blockBase = LevelCount * (long)Math.Floor((level - 1L) / (double)LevelCount);
        var completed = 0;

        for (var k = 1; k <= LevelCount; k++)
        {
            var box = _levelBoxes[k - 1];
            var boxText = _levelBoxTexts[k - 1];
            var boxLevel = blockBase + k;
            boxText.Value = boxLevel.ToString(CultureInfo.InvariantCulture);
            box.FadeTo(1, LevelsAnimDuration);
            boxText.FadeTo(1, LevelsAnimDuration);
            // Stops the pulse of an earlier opening where it started.
            Tweens.Restart(box.Transform);
            Tweens.Kill(box.Transform);
            box.Transform.LocalScale = Vector3.One;
            if (boxLevel < level)
            {
                box.Sprite = _completedSprite;
                box.Transform.LocalScale = new Vector3(0.85f);
                completed++;
            }
            else if (boxLevel > level)
            {
                box.Sprite = _nextSprite;
            }
            else
            {
                box.Sprite = _currentSprite;
                box.Transform.ScaleTo(1.15f, 1).SetLoops(-1, LoopType.Yoyo);
            }
            if (GUIManager.KeysLevelsActive && k >= positionInBlock && k % GUIManager.KeyLevelsDivider == 0)
                _levelKeyIcons[k - 1].FadeTo(1, LevelsAnimDuration);
        }
        // One pulse: several on the same scale would each start from where the one before had already moved it,
        // and stopping them would leave the skull a little smaller at every boss level.
        if (GUIManager.BossLevelActive && r == 0)
            _levelSkullIcon.Transform.ScaleTo(0.85f, 1).SetLoops(-1, LoopType.Yoyo);

        _section.SetActive(true);
        _levelSkullIcon.FadeTo(1, LevelsAnimDuration);
        _levelStripProgress.Value = 20 * completed;
        _levelShine.Transform.RotateTo(new Vector3(0, 0, -360), 5, RotateMode.AsGiven).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        _flow.BeginOpening();
        _levelShine.FadeTo(1, LevelsAnimDuration).OnComplete(() => _flow.Settle(UIState.MainMenu));
        _levelChestIcon.FadeTo(1, LevelsAnimDuration / 2)
            .OnComplete(() => _levelStripProgress.Transform.ScaleTo(1, LevelsAnimDuration / 2));
    }

    /// <summary>Closes the strip (and, 0.125 s in, the tutorial hint's section).</summary>
    public void Close()
    {
        if (!_section.ActiveSelf) return;
        var half = LevelsAnimDuration / 2;
        _levelSkullIcon.FadeTo(0, half).OnComplete(() =>
        {
            Tweens.Restart(_levelSkullIcon.Transform);
            Tweens.Kill(_levelSkullIcon.Transform);
            GUIManager.GuiActiveState(false, _controllerUi);
        });
        _levelShine.FadeTo(0, half).OnComplete(() => Tweens.Kill(_levelShine.Transform));
        for (var k = 1; k <= LevelCount; k++)
        {
            if (k < LevelCount) _levelKeyIcons[k - 1].FadeTo(0, half);
            _levelBoxes[k - 1].FadeTo(0, half);
            _levelBoxTexts[k - 1].FadeTo(0, half);
        }
        _levelStripProgress.Transform.ScaleTo(0, LevelsAnimDuration / 4);
        var section = _section;
        _levelChestIcon.FadeTo(0, half).OnComplete(() => section.SetActive(false));
    }
}
