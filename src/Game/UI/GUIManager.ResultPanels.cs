using System.Numerics;
using Engine;

namespace UI;

// The success and failure panels that open over the dimmer when a race ends. Their buttons are armed only once
// the entrance has played; the rewarded button pulses and the normal one comes late.
public sealed partial class GUIManager
{
    sealed class PanelParts
    {
        public Image TitleBg = null!;
        public Text TitleText = null!;
        public Image ButtonBg = null!;
        public Transform ButtonRewarded = null!;
        public Transform ButtonNormal = null!;
    }

    readonly PanelParts _success = new();
    // What each success button banks, as a multiple of the race's coins: the multiples its texts show.
    float _normalOfferMultiplier = 1;
    float _rewardedOfferMultiplier = RewardedCoinMultiplier;
    readonly PanelParts _fail = new();
    Text _successMultiplierText = null!;
    Image _successCoinIcon = null!;
    Text _successEarnedText = null!;
    Image _successRewardedIcon = null!;
    Text _rewardedMultiplierText = null!;
    Text _rewardedEarnedText = null!;
    Text _normalMultiplierText = null!;
    Text _normalEarnedText = null!;
    SceneObject _failSadFace = null!;

    void BindResultPanels()
    {
        Bind(_success, _levelSuccessSectionUi.Transform);
        Bind(_fail, _levelFailedSectionUi.Transform);
        var s = _levelSuccessSectionUi.Transform;
        _successMultiplierText = Get<Text>(Child(s, "MultiplierAmountText"));
        _successCoinIcon = Get<Image>(Child(s, "CollectibleIcon"));
        _successEarnedText = Get<Text>(Child(s, "EarnedAmountText"));
        _successRewardedIcon = Get<Image>(Child(s, "RewardedIcon"));
        _rewardedMultiplierText = Get<Text>(Child(_success.ButtonRewarded, "RewardedMultiplierAmountText"));
        _rewardedEarnedText = Get<Text>(Child(_success.ButtonRewarded, "EarnedAmountTextButtonRewarded"));
        _normalMultiplierText = Get<Text>(Child(_success.ButtonNormal, "NormalMultiplierAmountText"));
        _normalEarnedText = Get<Text>(Child(_success.ButtonNormal, "EarnedAmountTextButtonNormal"));
        _failSadFace = Child(_levelFailedSectionUi.Transform, "SadFace").SceneObject;
    }

    static void Bind(PanelParts parts, Transform panel)
    {
        parts.TitleBg = Get<Image>(Child(panel, "TitleBg"));
        parts.TitleText = Get<Text>(Child(panel, "TitleText"));
        parts.ButtonBg = Get<Image>(Child(panel, "ButtonBg"));
        parts.ButtonRewarded = Child(panel, "ButtonRewarded");
        parts.ButtonNormal = Child(panel, "ButtonNormal");
    }

    /// <summary>
    /// Opens the success panel for <paramref name="levelCoinCollectedAmount"/> coins at <paramref name="gainedMultiplier"/>:
    /// the earnings count up and fly into the counter; the rewarded button offers four times as much.
    /// </summary>
    public void InitLevelSuccessSectionUi(float levelCoinCollectedAmount, float gainedMultiplier)
    {
        if (_levelSuccessSectionUi.ActiveSelf) return;
        _levelSuccessSectionUi.SetActive(true);
        var c = levelCoinCollectedAmount;
        var m = gainedMultiplier;
        var earned = (int)(c * m);

        _success.TitleBg.FadeTo(1, UiNotSpecificAnimDuration);
        _success.TitleText.FadeTo(1, UiNotSpecificAnimDuration);
        _success.TitleText.Value = _successTexts[Rng.Range(0, _successTexts.Length)];
        _successMultiplierText.FadeTo(1, UiNotSpecificAnimDuration);
        _successMultiplierText.Value = Number(m) + "x";
        _successEarnedText.FadeTo(1, UiNotSpecificAnimDuration);
        _successEarnedText.CountTo(0, earned, 0.75f, thousandsSeparator: true);
        // The race's coins are on the counter already (they counted in as they were picked up): they are not
        // flown in a second time. What a button adds beyond them flies in when it is pressed.
        _successCoinIcon.FadeTo(1, UiNotSpecificAnimDuration / 2);
        _normalOfferMultiplier = m;
        _rewardedOfferMultiplier = m * RewardedCoinMultiplier;
        _rewardedMultiplierText.Value = Number(m * RewardedCoinMultiplier) + "x";
        _rewardedEarnedText.Value = Number(c * RewardedCoinMultiplier * m);

        _isTransition = true;
        _success.ButtonBg.FadeTo(1, UiNotSpecificAnimDuration).OnComplete(() => ArmButtons(UIState.SucessLevel));
        PopInRewardedButton(_success.ButtonRewarded);
        _successRewardedIcon.FadeTo(1, UiNotSpecificAnimDuration);
        _normalMultiplierText.Value = Number(m) + "x";
        _normalEarnedText.Value = Number(c * m);
        GrowInNormalButton(_success.ButtonNormal);
    }

    public void InitLevelFailedSectionUi()
    {
        if (_levelFailedSectionUi.ActiveSelf) return;
        _levelFailedSectionUi.SetActive(true);
        _fail.TitleBg.FadeTo(1, UiNotSpecificAnimDuration);
        _fail.TitleText.FadeTo(1, UiNotSpecificAnimDuration);
        _fail.TitleText.Value = _failTexts[Rng.Range(0, _failTexts.Length)];
        // The closing fades the face out; without this it would come back only on the first loss of a run.
        FadeGraphic(_failSadFace, 1, UiNotSpecificAnimDuration);
        _isTransition = true;
        _fail.ButtonBg.FadeTo(1, UiNotSpecificAnimDuration).OnComplete(() => ArmButtons(UIState.FailLevel));
        PopInRewardedButton(_fail.ButtonRewarded);
        GrowInNormalButton(_fail.ButtonNormal);
    }

    /// <summary>The coins a button banked beyond the race's own, which the counter shows already, fly in from it.</summary>
    void FlyBonusCoins(ButtonType pressed, int bonus)
    {
        if (bonus <= 0) return;
        var button = pressed == ButtonType.Rewarded ? _success.ButtonRewarded : _success.ButtonNormal;
        AddCollectibleToUI(bonus, 100, 2, false, false, button.Position);
    }

    void ArmButtons(UIState panel)
    {
        _isTransition = false;
        _buttonState = true;
        guiActiveState = panel;
    }

    static void PopInRewardedButton(Transform button) =>
        button.ScaleTo(0.75f, UiNotSpecificAnimDuration / 2).OnComplete(() =>
            button.ScaleTo(0.8f, UiNotSpecificAnimDuration / 2).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine));

    static void GrowInNormalButton(Transform button) =>
        button.ScaleTo(0.65f, UiNotSpecificAnimDuration).SetDelay(NonRewardedButtonDelay);

    public void KillLevelSuccessSectionUi()
    {
        if (!_levelSuccessSectionUi.ActiveSelf) return;
        var d = UiNotSpecificAnimDuration / 2;
        _success.TitleText.FadeTo(0, d);
        _successMultiplierText.FadeTo(0, d);
        _successEarnedText.FadeTo(0, UiNotSpecificAnimDuration);
        _successCoinIcon.FadeTo(0, d);
        _success.ButtonBg.FadeTo(0, d);
        // Killing the buttons' tweens stops the pulse and a normal button still waiting for its entrance.
        Tweens.Kill(_success.ButtonRewarded);
        _success.ButtonRewarded.ScaleTo(0, d);
        _successRewardedIcon.FadeTo(0, d);
        Tweens.Kill(_success.ButtonNormal);
        _success.ButtonNormal.ScaleTo(0, d);
        var panel = _levelSuccessSectionUi;
        _success.TitleBg.FadeTo(0, 0.3f).OnComplete(() => panel.SetActive(false));
        KillDimBg();
    }

    public void KillLevelFailedSectionUi()
    {
        if (!_levelFailedSectionUi.ActiveSelf) return;
        var d = UiNotSpecificAnimDuration / 2;
        _fail.TitleBg.FadeTo(0, d);
        _fail.TitleText.FadeTo(0, d);
        FadeGraphic(_failSadFace, 0, d);
        _fail.ButtonBg.FadeTo(0, d);
        Tweens.Kill(_fail.ButtonRewarded);
        _fail.ButtonRewarded.ScaleTo(0, d);
        Tweens.Kill(_fail.ButtonNormal);
        var panel = _levelFailedSectionUi;
        _fail.ButtonNormal.ScaleTo(0, 0.3f).OnComplete(() => panel.SetActive(false));
        KillDimBg();
    }

    /// <summary>The sad face may be drawn as a picture or as a text; whichever it carries fades.</summary>
    static void FadeGraphic(SceneObject o, float alpha, float duration)
    {
        o.GetComponent<Image>()?.FadeTo(alpha, duration);
        o.GetComponent<Text>()?.FadeTo(alpha, duration);
    }
}
