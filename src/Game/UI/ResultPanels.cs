using Engine;

namespace UI;

/// <summary>
/// The success and failure panels ("LevelSuccessSection", "LevelFailedSection") that open over the dimmer when a race
/// ends. Their buttons are armed only once the entrance has played; the rewarded button pulses and the normal one comes
/// late. The success panel owns the offer each of its buttons makes.
/// </summary>
public sealed class ResultPanels
{
    const float UiNotSpecificAnimDuration = GUIManager.UiNotSpecificAnimDuration;

    sealed class PanelParts
    {
        public readonly SceneObject Panel;
        public readonly Image TitleBg;
        public readonly Text TitleText;
        public readonly Image ButtonBg;
        public readonly Transform ButtonRewarded;
        public readonly Transform ButtonNormal;

        public PanelParts(SceneObject panel)
        {
            Panel = panel;
            var t = panel.Transform;
            TitleBg = GUIManager.Get<Image>(GUIManager.Child(t, "TitleBg"));
            TitleText = GUIManager.Get<Text>(GUIManager.Child(t, "TitleText"));
            ButtonBg = GUIManager.Get<Image>(GUIManager.Child(t, "ButtonBg"));
            ButtonRewarded = GUIManager.Child(t, "ButtonRewarded");
            ButtonNormal = GUIManager.Child(t, "ButtonNormal");
        }
    }

    readonly ScreenFlow _flow;
    readonly Dimmer _dimmer;
    readonly string[] _successTexts;
    readonly string[] _failTexts;
    readonly PanelParts _success;
    readonly PanelParts _fail;
    // What each success button banks, as a multiple of the race's coins: the multiples its texts show.
    float _normalOfferMultiplier = 1;
    float _rewardedOfferMultiplier = GUIManager.RewardedCoinMultiplier;
    readonly Text _successMultiplierText;
    readonly Image _successCoinIcon;
    readonly Text _successEarnedText;
    readonly Image _successRewardedIcon;
    readonly Text _rewardedMultiplierText;
    readonly Text _rewardedEarnedText;
    readonly Text _normalMultiplierText;
    readonly Text _normalEarnedText;
    readonly SceneObject _failSadFace;

    internal ResultPanels(ScreenFlow flow, Dimmer dimmer, SceneObject successPanel, SceneObject failPanel, string[] successTexts, string[] failTexts)
    {
        _flow = flow;
        _dimmer = dimmer;
        _successTexts = successTexts;
        _failTexts = failTexts;
        _success = new PanelParts(successPanel);
        _fail = new PanelParts(failPanel);
        var s = successPanel.Transform;
        _successMultiplierText = GUIManager.Get<Text>(GUIManager.Child(s, "MultiplierAmountText"));
        _successCoinIcon = GUIManager.Get<Image>(GUIManager.Child(s, "CollectibleIcon"));
        _successEarnedText = GUIManager.Get<Text>(GUIManager.Child(s, "EarnedAmountText"));
        _successRewardedIcon = GUIManager.Get<Image>(GUIManager.Child(s, "RewardedIcon"));
        _rewardedMultiplierText = GUIManager.Get<Text>(GUIManager.Child(_success.ButtonRewarded, "RewardedMultiplierAmountText"));
        _rewardedEarnedText = GUIManager.Get<Text>(GUIManager.Child(_success.ButtonRewarded, "EarnedAmountTextButtonRewarded"));
        _normalMultiplierText = GUIManager.Get<Text>(GUIManager.Child(_success.ButtonNormal, "NormalMultiplierAmountText"));
        _normalEarnedText = GUIManager.Get<Text>(GUIManager.Child(_success.ButtonNormal, "EarnedAmountTextButtonNormal"));
        _failSadFace = GUIManager.Child(failPanel.Transform, "SadFace").SceneObject;
    }

    /// <summary>A result panel is open or closing.</summary>
    public bool IsUp => _success.Panel.ActiveSelf || _fail.Panel.ActiveSelf;

    /// <summary>The multiple of the race's coins that a button of the success panel banks.</summary>
    public float OfferMultiplier(ButtonType buttonType) =>
        buttonType == ButtonType.Rewarded ? _rewardedOfferMultiplier : _normalOfferMultiplier;

    /// <summary>Where the coins a success button banked beyond the race's own fly into the counter from.</summary>
    public Transform SuccessButton(ButtonType buttonType) =>
        buttonType == ButtonType.Rewarded ? _success.ButtonRewarded : _success.ButtonNormal;

    /// <summary>
    /// Opens the success panel for <paramref name="levelCoinCollectedAmount"/> coins at <paramref name="gainedMultiplier"/>;
    /// the earnings count up; the rewarded button offers four times as much.
    /// </summary>
    public void OpenSuccess(float levelCoinCollectedAmount, float gainedMultiplier)
    {
        if (_success.Panel.ActiveSelf) return;
        _success.Panel.SetActive(true);
        // The race's multiplier sits where the runner stands at the finish: the runner's name would show through it.
        RunnerName()?.SetActive(false);
        var c = levelCoinCollectedAmount;
        var m = gainedMultiplier;
        var earned = (int)(c * m);

        _success.TitleBg.FadeTo(1, UiNotSpecificAnimDuration);
        _success.TitleText.FadeTo(1, UiNotSpecificAnimDuration);
        _success.TitleText.Value = _successTexts[Rng.Range(0, _successTexts.Length)];
        _successMultiplierText.FadeTo(1, UiNotSpecificAnimDuration);
        _successMultiplierText.Value = GUIManager.Number(m) + "x";
        _successEarnedText.FadeTo(1, UiNotSpecificAnimDuration);
        _successEarnedText.CountTo(0, earned, 0.75f, thousandsSeparator: true);
        // The race's coins are on the counter already (they counted in as they were picked up): they are not
        // flown in a second time. What a button adds beyond them flies in when it is pressed.
        _successCoinIcon.FadeTo(1, UiNotSpecificAnimDuration / 2);
        _normalOfferMultiplier = m;
        _rewardedOfferMultiplier = m * GUIManager.RewardedCoinMultiplier;
        _rewardedMultiplierText.Value = GUIManager.Number(m * GUIManager.RewardedCoinMultiplier) + "x";
        _rewardedEarnedText.Value = GUIManager.Number(c * GUIManager.RewardedCoinMultiplier * m);

        _flow.BeginOpening();
        _success.ButtonBg.FadeTo(1, UiNotSpecificAnimDuration).OnComplete(() => _flow.ArmButtons(UIState.SucessLevel));
        PopInRewardedButton(_success.ButtonRewarded);
        _successRewardedIcon.FadeTo(1, UiNotSpecificAnimDuration);
        _normalMultiplierText.Value = GUIManager.Number(m) + "x";
        _normalEarnedText.Value = GUIManager.Number(c * m);
        GrowInNormalButton(_success.ButtonNormal);
    }

    public void OpenFail()
    {
        if (_fail.Panel.ActiveSelf) return;
        _fail.Panel.SetActive(true);
        _fail.TitleBg.FadeTo(1, UiNotSpecificAnimDuration);
        _fail.TitleText.FadeTo(1, UiNotSpecificAnimDuration);
        _fail.TitleText.Value = _failTexts[Rng.Range(0, _failTexts.Length)];
        // The closing fades the face out; without this it would come back only on the first loss of a run.
        FadeGraphic(_failSadFace, 1, UiNotSpecificAnimDuration);
        _flow.BeginOpening();
        _fail.ButtonBg.FadeTo(1, UiNotSpecificAnimDuration).OnComplete(() => _flow.ArmButtons(UIState.FailLevel));
        PopInRewardedButton(_fail.ButtonRewarded);
        GrowInNormalButton(_fail.ButtonNormal);
    }

    static void PopInRewardedButton(Transform button) =>
        button.ScaleTo(0.75f, UiNotSpecificAnimDuration / 2).OnComplete(() =>
            button.ScaleTo(0.8f, UiNotSpecificAnimDuration / 2).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine));

    static void GrowInNormalButton(Transform button) =>
        button.ScaleTo(0.65f, UiNotSpecificAnimDuration).SetDelay(GUIManager.NonRewardedButtonDelay);

    public void CloseSuccess()
    {
        if (!_success.Panel.ActiveSelf) return;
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
        var panel = _success.Panel;
        _success.TitleBg.FadeTo(0, 0.3f).OnComplete(() => panel.SetActive(false));
        RunnerName()?.SetActive(true);
        _dimmer.Undim();
    }

    public void CloseFail()
    {
        if (!_fail.Panel.ActiveSelf) return;
        var d = UiNotSpecificAnimDuration / 2;
        _fail.TitleBg.FadeTo(0, d);
        _fail.TitleText.FadeTo(0, d);
        FadeGraphic(_failSadFace, 0, d);
        _fail.ButtonBg.FadeTo(0, d);
        Tweens.Kill(_fail.ButtonRewarded);
        _fail.ButtonRewarded.ScaleTo(0, d);
        Tweens.Kill(_fail.ButtonNormal);
        var panel = _fail.Panel;
        _fail.ButtonNormal.ScaleTo(0, 0.3f).OnComplete(() => panel.SetActive(false));
        _dimmer.Undim();
    }

    static SceneObject? RunnerName() => SceneObject.FindWithTag("Player")?.Transform.Find("NameLabel")?.SceneObject;

    /// <summary>The sad face may be drawn as a picture or as a text; whichever it carries fades.</summary>
    static void FadeGraphic(SceneObject o, float alpha, float duration)
    {
        o.GetComponent<Image>()?.FadeTo(alpha, duration);
        o.GetComponent<Text>()?.FadeTo(alpha, duration);
    }
}
