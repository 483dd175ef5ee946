using System.Globalization;
using System.Numerics;
using Engine;
using Managers;

namespace UI;

// The coin counter, the coin flights into it, the pop text and the floating text beside the counter.
public sealed partial class GUIManager
{
    Text _collectibleText = null!;
    Image _collectibleBgImage = null!;
    Image _collectibleIconImage = null!;
    Text _floatingText = null!;
    string _flyingIconName = null!;

    void BindCollectibles()
    {
        _collectibleText = Get<Text>(_collectibleUiText.Transform);
        _collectibleBgImage = Get<Image>(_collectibleUiBg.Transform);
        _collectibleIconImage = Get<Image>(_collectibleUiIcon.Transform);
        _floatingText = Get<Text>(Child(_collectibleUi.Transform, "CollectedAmountText"));
        _flyingIconName = _collectibleUiIcon.Name + "(Copy)";
    }

    public void InitCollectibleSection()
    {
        if (_collectibleUi.ActiveSelf) return;
        _collectibleUi.SetActive(true);
        _collectibleText.Value = CurrentCoinAmount.ToString(CultureInfo.InvariantCulture);
        _collectibleBgImage.FadeTo(1, UiNotSpecificAnimDuration);
        _collectibleIconImage.FadeTo(1, UiNotSpecificAnimDuration);
        _collectibleText.FadeTo(1, UiNotSpecificAnimDuration);
    }

    public void KillCollectibleSection()
    {
        if (!_collectibleUi.ActiveSelf) return;
        _collectibleBgImage.FadeTo(0, UiNotSpecificAnimDuration);
        _collectibleIconImage.FadeTo(0, UiNotSpecificAnimDuration);
        _collectibleText.FadeTo(0, UiNotSpecificAnimDuration).OnComplete(() => _collectibleUi.SetActive(false));
    }

    /// <summary>Shows <paramref name="amount"/> on a visible counter, ending any count-up first.</summary>
    public void ResetCoinNumerator(int amount = 0)
    {
        if (!_collectibleUi.ActiveSelf) return;
        Tweens.Complete(_collectibleText);
        _collectibleText.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Flies up to <see cref="MaxIconAmount"/> coin icons from a screen point (the player's, or
    /// <paramref name="fromPosition"/> in screen pixels) into the counter, which counts up by the whole amount.
    /// Each icon first hops by up to <paramref name="iconSpreadFactor"/> pixels (its sign gives the direction).
    /// </summary>
    public void AddCollectibleToUI(int amountToAdd = 1, float iconSpreadFactor = DefaultCollectibleSpreadFactor, float animSpeedMultiplier = 1,
        bool textActive = true, bool centerPlayer = true, Vector3 fromPosition = default)
    {
        var start = centerPlayer
            ? _mainCamera.GetRequiredComponent<Camera>().WorldToScreenPoint(_playerTransform!.Position)
            : fromPosition;
        _audioManager.Play(SoundEffect.CoinCollect, 1, 1);
        // A count-up still running jumps to its end first, so coins that come close together all count.
        Tweens.Complete(_collectibleText);
        start.Y += 100;

        var shown = int.Parse(_collectibleText.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var countTime = 0.75f / animSpeedMultiplier;
        // The counter never passes the largest total, the most that can be banked and all it has room for.
        var total = (int)Math.Min((long)shown + amountToAdd, PlayerPreferences.MaxCoins);
        _collectibleText.CountTo(shown, total, countTime).SetDelay(countTime);

        var icons = Math.Min(amountToAdd, MaxIconAmount);
        for (var i = 0; i < icons; i++) FlyIcon(start, iconSpreadFactor, animSpeedMultiplier, icons > 1);
    }

    void FlyIcon(Vector3 start, float spread, float speed, bool soundOnArrival)
    {
        var icon = CopyIcon();
        var t = icon.Transform;
        t.Position = start;
        t.LocalScale *= 0.1f;
        var dx = Rng.Range(spread, spread / 3);
        var dy = Rng.Range(spread, spread / 3);
        var leg = Rng.Range(0.375f, 0.75f) / speed;
        var flight = _coinFlights.TryPop(out var kept) ? kept : new CoinFlight(this);
        flight.Begin(icon, _collectibleUiIcon.Transform.Position, leg, soundOnArrival);
        TransformTween.Scale(t, new Vector3(0.85f), leg).SetEase(Ease.OutSine);
        TransformTween.Move(t, new Vector3(start.X + dx, start.Y + dy, start.Z), leg).SetEase(Ease.OutSine).OnComplete(flight.Hopped);
    }

    readonly Stack<CoinFlight> _coinFlights = new();

    /// <summary>One coin icon's way into the counter: its hop, then its flight, then its landing; kept for the next coin.</summary>
    sealed class CoinFlight
    {
        readonly GUIManager _gui;
        SceneObject _icon = null!;
        Vector3 _destination;
        float _leg;
        bool _sound;

        public CoinFlight(GUIManager gui)
        {
            _gui = gui;
            Hopped = OnHopped;
            Landed = OnLanded;
        }

        public readonly Action Hopped, Landed;

        public void Begin(SceneObject icon, Vector3 destination, float leg, bool sound)
        {
            _icon = icon;
            _destination = destination;
            _leg = leg;
            _sound = sound;
        }

        void OnHopped() => TransformTween.Move(_icon.Transform, _destination, _leg).SetEase(Ease.OutSine).OnComplete(Landed);

        void OnLanded()
        {
            if (_sound) _gui._audioManager.Play(SoundEffect.CoinCollect, 1, 1);
            _gui.CollectibleUpdatedAnim();
            SceneObject.Destroy(_icon);
            _icon = null!;
            _gui._coinFlights.Push(this);
        }
    }

    /// <summary>A copy of the counter's coin icon, as a new child of the counter section.</summary>
    SceneObject CopyIcon()
    {
        var source = _collectibleUiIcon;
        var copy = new SceneObject(SceneObject.Scene, _flyingIconName);
        copy.Transform.SetParent(_collectibleUi.Transform, false);
        var from = source.GetRequiredComponent<RectTransform>();
        var rt = copy.AddComponent<RectTransform>();
        rt.AnchorMin = from.AnchorMin;
        rt.AnchorMax = from.AnchorMax;
        rt.Pivot = from.Pivot;
        rt.SizeDelta = from.SizeDelta;
        rt.AnchoredPosition = from.AnchoredPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        var image = copy.AddComponent<Image>();
        image.Sprite = _collectibleIconImage.Sprite;
        image.Color = _collectibleIconImage.Color;
        image.DrawMode = _collectibleIconImage.DrawMode;
        image.PreserveAspect = _collectibleIconImage.PreserveAspect;
        image.SliceScale = _collectibleIconImage.SliceScale;
        return copy;
    }

    /// <summary>The counter's icon and background punch when a coin lands.</summary>
    public void CollectibleUpdatedAnim()
    {
        var bg = _collectibleUiBg.Transform;
        var icon = _collectibleUiIcon.Transform;
        Tweens.Complete(bg);
        Tweens.Complete(icon);
        TransformTween.Scale(bg, bg.LocalScale, 0.25f).From(1.25f);
        TransformTween.Scale(icon, icon.LocalScale, 0.25f).From(1.25f);
    }

    /// <summary>
    /// Shows the floating text beside the counter, or adds to the amount it shows; it closes 1.75 s after the last
    /// call. The amounts must be whole numbers, since the text is read back.
    /// </summary>
    public void AddFloatingText(float amountToAdd, float textAnimDuration, Vector3 textStartPos)
    {
        var f = _floatingText;
        var t = f.Transform;
        float value;
        if (_floatingTextOnGoing)
        {
            CancelInvoke(nameof(FloatingTextComplete));
            Invoke(nameof(FloatingTextComplete), FloatingTextComplete, 1.75f);
            Tweens.Complete(t);
            t.ScaleTo(t.LocalScale, 0.25f).From(1.35f);
            value = int.Parse(f.Value.Replace("+", ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) + amountToAdd;
        }
        else
        {
            var p = _mainCamera.GetRequiredComponent<Camera>().WorldToScreenPoint(textStartPos);
            Invoke(nameof(FloatingTextComplete), FloatingTextComplete, 1.75f);
            Tweens.Complete(t);
            t.ScaleTo(t.LocalScale, 0.25f).From(1.35f);
            t.Position = new Vector3(p.X + 50, p.Y, p.Z);
            var intro = Tweens.Sequence().Append(t.MoveYTo(p.Y + 50, textAnimDuration)).Join(f.FadeTo(1, textAnimDuration));
            intro.SetId("FloatIntro");
            if (!intro.IsPlaying) intro.Play();
            _floatingTextOnGoing = true;
            value = amountToAdd;
        }
        f.Value = "+" + Number(value);
    }

    public void FloatingTextComplete()
    {
        var t = _floatingText.Transform;
        Tweens.Sequence()
            .Append(_floatingText.FadeTo(0, 0.35f))
            .Join(t.MoveYTo(t.Position.Y + 50, 0.35f))
            .OnComplete(() => _floatingTextOnGoing = false)
            .SetId("FloatOutro");
    }

    /// <summary>A centred message that bounces in, holds for a second and fades out; a new one restarts it.</summary>
    public void PopText(string? popText = null, string textColor = "#FFFFFF")
    {
        popText ??= _successTexts[Rng.Range(0, _successTexts.Length)];
        _popupText.Color = Color.TryParseHtml(textColor, out var color) ? color : new Color(0, 0, 0, 0);
        _popupText.Value = popText;
        Tweens.Kill("popTextSeq");
        var text = _popupText;
        var t = text.Transform;
        Tweens.Sequence()
            .Append(t.ScaleTo(1, 0.5f).From(1.5f).SetEase(Ease.InOutCubic))
            .Join(text.FadeTo(1, 0.5f).From(0).SetEase(Ease.InOutCubic))
            .Append(text.FadeTo(1, 1))
            .OnComplete(() =>
            {
                text.FadeTo(0, 0.5f);
                t.ScaleTo(0, 0.5f);
            })
            .SetId("popTextSeq");
    }
}
