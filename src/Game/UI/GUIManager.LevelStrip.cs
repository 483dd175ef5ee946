using System.Globalization;
using System.Numerics;
using Engine;

namespace UI;

// The main menu's level strip: the five boxes of the current block, keys, the boss skull, the chest, the bar and
// the shine. Opening it is what settles the main menu.
public sealed partial class GUIManager
{
    readonly Image[] _levelBoxes = new Image[LevelCount];
    readonly Text[] _levelBoxTexts = new Text[LevelCount];
    readonly Image[] _levelKeyIcons = new Image[LevelCount - 1];
    Image _levelSkullIcon = null!;
    Image _levelChestIcon = null!;
    Slider _levelStripProgress = null!;
    Image _levelShine = null!;

    void BindLevelStrip()
    {
        var strip = _levelsSectionUi.Transform;
        for (var k = 1; k <= LevelCount; k++)
        {
            var box = Child(strip, "LevelBox" + k);
            _levelBoxes[k - 1] = Get<Image>(box);
            _levelBoxTexts[k - 1] = box.SceneObject.GetComponentInChildren<Text>(includeInactive: true)
                ?? throw box.SceneObject.Missing("text below it");
            if (k < LevelCount) _levelKeyIcons[k - 1] = Get<Image>(Child(strip, "Level" + k + "KeyIcon"));
        }
        _levelSkullIcon = Get<Image>(Child(strip, "Level5SkullIcon"));
        _levelChestIcon = Get<Image>(Child(strip, "ChestIcon"));
        _levelStripProgress = Get<Slider>(Child(strip, "LevelProgress"));
        _levelShine = Get<Image>(Child(strip, "ShineEffect"));
    }

    /// <summary>Opens the strip on the block of <see cref="CurrentLevel"/>; the main menu settles when its shine is in.</summary>
    public void InitLevelsSection()
    {
        if (_levelsSectionUi.ActiveSelf) return;
        var level = CurrentLevel;
        var r = level % LevelCount;
        var positionInBlock = r == 0 ? LevelCount : r;
        var blockBase = LevelCount * (int)Math.Floor((level - 1) / (double)LevelCount);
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
                box.Sprite = _levelCompletedSprite;
                box.Transform.LocalScale = new Vector3(0.85f);
                completed++;
            }
            else if (boxLevel > level)
            {
                box.Sprite = _levelNextSprite;
            }
            else
            {
                box.Sprite = _levelCurrentSprite;
                box.Transform.ScaleTo(1.15f, 1).SetLoops(-1, LoopType.Yoyo);
            }
            if (KeysLevelsActive && k >= positionInBlock && k % KeyLevelsDivider == 0)
                _levelKeyIcons[k - 1].FadeTo(1, LevelsAnimDuration);
        }
        // One pulse: several on the same scale would each start from where the one before had already moved it,
        // and stopping them would leave the skull a little smaller at every boss level.
        if (BossLevelActive && r == 0)
            _levelSkullIcon.Transform.ScaleTo(0.85f, 1).SetLoops(-1, LoopType.Yoyo);

        _levelsSectionUi.SetActive(true);
        _levelSkullIcon.FadeTo(1, LevelsAnimDuration);
        _levelStripProgress.Value = 20 * completed;
        _levelShine.Transform.RotateTo(new Vector3(0, 0, -360), 5, RotateMode.AsGiven).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        _isTransition = true;
        _levelShine.FadeTo(1, LevelsAnimDuration).OnComplete(() =>
        {
            _isTransition = false;
            guiActiveState = UIState.MainMenu;
        });
        _levelChestIcon.FadeTo(1, LevelsAnimDuration / 2)
            .OnComplete(() => _levelStripProgress.Transform.ScaleTo(1, LevelsAnimDuration / 2));
    }

    /// <summary>Closes the strip (and, 0.125 s in, the tutorial hint's section).</summary>
    public void KillLevelsSection()
    {
        if (!_levelsSectionUi.ActiveSelf) return;
        var half = LevelsAnimDuration / 2;
        _levelSkullIcon.FadeTo(0, half).OnComplete(() =>
        {
            Tweens.Restart(_levelSkullIcon.Transform);
            Tweens.Kill(_levelSkullIcon.Transform);
            GuiActiveState(false, _controllerUi);
        });
        _levelShine.FadeTo(0, half).OnComplete(() => Tweens.Kill(_levelShine.Transform));
        for (var k = 1; k <= LevelCount; k++)
        {
            if (k < LevelCount) _levelKeyIcons[k - 1].FadeTo(0, half);
            _levelBoxes[k - 1].FadeTo(0, half);
            _levelBoxTexts[k - 1].FadeTo(0, half);
        }
        _levelStripProgress.Transform.ScaleTo(0, LevelsAnimDuration / 4);
        _levelChestIcon.FadeTo(0, half).OnComplete(() => _levelsSectionUi.SetActive(false));
    }
}
