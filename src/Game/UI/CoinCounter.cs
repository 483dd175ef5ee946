using System.Globalization;
using System.Numerics;
using Engine;
using Managers;

namespace UI;

/// <summary>
/// The coin counter of the screen ("CollectibleSection"), the coin flights into it, the floating text beside it and the
/// centred pop text. The number the counter shows lives only in its text: a new flight reads it back and counts on.
/// </summary>
public sealed class CoinCounter
{
    readonly GUIManager _gui;
    readonly SceneObject _section;
    readonly SceneObject _icon;
    readonly Transform _bg;
    readonly Text _text;
    readonly Image _bgImage;
    readonly Image _iconImage;
    readonly Text _floatingText;
    readonly Text _popupText;
    readonly string _flyingIconName;
    readonly Stack<CoinFlight> _coinFlights = new();
    // Hidden icons under the section for the next coins, made with the counter so that a pickup builds no object and
    // the scene holds as many objects at rest before the first coin as after. A flight of more icons than this (the
    // result panel's) builds the rest and lets them go on landing.
    readonly Stack<SceneObject> _spareIcons = new(SpareIcons);
    const int SpareIcons = 8;

    // The floating text is showing; class-wide: one per run of the game.
    bool _floatingTextOnGoing { get => Flags.FloatingTextOnGoing; set => Flags.FloatingTextOnGoing = value; }
    sealed class ClassFlags { public bool FloatingTextOnGoing; }
    ClassFlags Flags => _gui.Context.Singleton(() => new ClassFlags());

    internal CoinCounter(GUIManager gui, SceneObject section, SceneObject text, SceneObject bg, SceneObject icon, Text popupText)
    {
        _gui = gui;
        _section = section;
        _icon = icon;
        _bg = bg.Transform;
        _text = GUIManager.Get<Text>(text.Transform);
        _bgImage = GUIManager.Get<Image>(bg.Transform);
        _iconImage = GUIManager.Get<Image>(icon.Transform);
        _floatingText = GUIManager.Get<Text>(GUIManager.Child(section.Transform, "CollectedAmountText"));
        _popupText = popupText;
        _flyingIconName = icon.Name + "(Copy)";
        for (var i = 0; i < SpareIcons; i++)
        {
            var spare = NewIcon(out _, out _);
            spare.SetActive(false);
            _spareIcons.Push(spare);
        }
    }

    /// <summary>Shows the counter with <paramref name="amount"/>, unless it is up already.</summary>
    public void Open(int amount)
    {
        if (_section.ActiveSelf) return;
        _section.SetActive(true);
        _text.Value = amount.ToString(CultureInfo.InvariantCulture);
        _bgImage.FadeTo(1, GUIManager.UiNotSpecificAnimDuration);
        _iconImage.FadeTo(1, GUIManager.UiNotSpecificAnimDuration);
        _text.FadeTo(1, GUIManager.UiNotSpecificAnimDuration);
    }

    public void Close()
    {
        if (!_section.ActiveSelf) return;
        _bgImage.FadeTo(0, GUIManager.UiNotSpecificAnimDuration);
        _iconImage.FadeTo(0, GUIManager.UiNotSpecificAnimDuration);
        _text.FadeTo(0, GUIManager.UiNotSpecificAnimDuration).OnComplete(() => _section.SetActive(false));
    }

    /// <summary>Shows <paramref name="amount"/> on a visible counter, ending any count-up first.</summary>
    public void Show(int amount)
    {
        if (!_section.ActiveSelf) return;
        Tweens.Complete(_text);
        _text.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Flies up to <see cref="GUIManager.MaxIconAmount"/> coin icons from <paramref name="start"/> (screen pixels) into
    /// the counter, which counts up by the whole amount. Each icon first hops by up to <paramref name="spread"/> pixels.
    /// </summary>
    public void Fly(int amountToAdd, Vector3 start, float spread, float speed)
    {
        _gui.Audio.Play(SoundEffect.CoinCollect, 1, 1);
        // A count-up still running jumps to its end first, so coins that come close together all count.
        Tweens.Complete(_text);
        start.Y += 100;

        var shown = int.Parse(_text.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var countTime = 0.75f / speed;
        // The counter never passes the largest total, the most that can be banked and all it has room for.
        var total = (int)Math.Min((long)shown + amountToAdd, PlayerPreferences.MaxCoins);
        _text.CountTo(shown, total, countTime).SetDelay(countTime);

        var icons = Math.Min(amountToAdd, GUIManager.MaxIconAmount);
        for (var i = 0; i < icons; i++) FlyIcon(start, spread, speed, icons > 1);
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
        flight.Begin(icon, _icon.Transform.Position, leg, soundOnArrival);
        TransformTween.Scale(t, new Vector3(0.85f), leg).SetEase(Ease.OutSine);
        TransformTween.Move(t, new Vector3(start.X + dx, start.Y + dy, start.Z), leg).SetEase(Ease.OutSine).OnComplete(flight.Hopped);
    }

    /// <summary>One coin icon's way into the counter: its hop, then its flight, then its landing; kept for the next coin.</summary>
    sealed class CoinFlight
    {
        readonly CoinCounter _counter;
        SceneObject _icon = null!;
        Vector3 _destination;
        float _leg;
        bool _sound;

        public CoinFlight(CoinCounter counter)
        {
            _counter = counter;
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
            if (_sound) _counter._gui.Audio.Play(SoundEffect.CoinCollect, 1, 1);
            _counter.Punch();
            if (_counter._spareIcons.Count < SpareIcons)
            {
                _icon.SetActive(false);
                _counter._spareIcons.Push(_icon);
            }
            else SceneObject.Destroy(_icon);
            _icon = null!;
            _counter._coinFlights.Push(this);
        }
    }

    /// <summary>
    /// A copy of the counter's coin icon, the last child of the counter section: one that landed before, shown again,
    /// or a new one. Either way it takes the icon's look and placement as they are now.
    /// </summary>
    SceneObject CopyIcon()
    {
        SceneObject? copy = null;
        while (copy == null && _spareIcons.TryPop(out var spare))
            if (!spare.IsDestroyed && spare.Transform.Parent == _section.Transform) copy = spare;
        RectTransform rt;
        Image image;
        if (copy == null) copy = NewIcon(out rt, out image);
        else
        {
            copy.Transform.SetAsLastSibling();
            copy.SetActive(true);
            rt = copy.GetRequiredComponent<RectTransform>();
            image = copy.GetRequiredComponent<Image>();
        }
        var from = _icon.GetRequiredComponent<RectTransform>();
        rt.AnchorMin = from.AnchorMin;
        rt.AnchorMax = from.AnchorMax;
        rt.Pivot = from.Pivot;
        rt.SizeDelta = from.SizeDelta;
        rt.AnchoredPosition = from.AnchoredPosition;
        copy.Transform.LocalRotation = _icon.Transform.LocalRotation;
        copy.Transform.LocalScale = _icon.Transform.LocalScale;
        image.Sprite = _iconImage.Sprite;
        image.Color = _iconImage.Color;
        image.DrawMode = _iconImage.DrawMode;
        image.PreserveAspect = _iconImage.PreserveAspect;
        image.SliceScale = _iconImage.SliceScale;
        return copy;
    }

    SceneObject NewIcon(out RectTransform rt, out Image image)
    {
        var copy = new SceneObject(_section.Scene, _flyingIconName);
        copy.Transform.SetParent(_section.Transform, false);
        rt = copy.AddComponent<RectTransform>();
        image = copy.AddComponent<Image>();
        return copy;
    }

    /// <summary>The counter's icon and background punch when a coin lands.</summary>
    public void Punch()
    {
        var icon = _icon.Transform;
        Tweens.Complete(_bg);
        Tweens.Complete(icon);
        TransformTween.Scale(_bg, _bg.LocalScale, 0.25f).From(1.25f);
        TransformTween.Scale(icon, icon.LocalScale, 0.25f).From(1.25f);
    }

    /// <summary>
    /// Shows the floating text beside the counter, starting at the screen point of <paramref name="textStartPos"/>, or adds to the amount it shows; it
    /// closes 1.75 s after the last call. The amounts must be whole numbers, since the text is read back.
    /// </summary>
    public void AddFloatingText(float amountToAdd, float textAnimDuration, Vector3 textStartPos)
    {
        var f = _floatingText;
        var t = f.Transform;
        float value;
        if (_floatingTextOnGoing)
        {
            _gui.CancelInvoke(nameof(GUIManager.FloatingTextComplete));
            _gui.Invoke(nameof(GUIManager.FloatingTextComplete), _gui.FloatingTextComplete, 1.75f);
            Tweens.Complete(t);
            t.ScaleTo(t.LocalScale, 0.25f).From(1.35f);
            value = int.Parse(f.Value.Replace("+", ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) + amountToAdd;
        }
        else
        {
            var p = _gui.ToScreen(textStartPos);
            _gui.Invoke(nameof(GUIManager.FloatingTextComplete), _gui.FloatingTextComplete, 1.75f);
            Tweens.Complete(t);
            t.ScaleTo(t.LocalScale, 0.25f).From(1.35f);
            t.Position = new Vector3(p.X + 50, p.Y, p.Z);
            var intro = Tweens.Sequence().Append(t.MoveYTo(p.Y + 50, textAnimDuration)).Join(f.FadeTo(1, textAnimDuration));
            intro.SetId("FloatIntro");
            if (!intro.IsPlaying) intro.Play();
            _floatingTextOnGoing = true;
            value = amountToAdd;
        }
        f.Value = "+" + GUIManager.Number(value);
    }

    public void CloseFloatingText()
    {
        var t = _floatingText.Transform;
        Tweens.Sequence()
            .Append(_floatingText.FadeTo(0, 0.35f))
            .Join(t.MoveYTo(t.Position.Y + 50, 0.35f))
            .OnComplete(() => _floatingTextOnGoing = false)
            .SetId("FloatOutro");
    }

    /// <summary>A centred message that bounces in, holds for a second and fades out; a new one restarts it.</summary>
    public void PopText(string popText, string textColor)
    {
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
