using System.Globalization;
using System.Numerics;
using Engine;
using Managers;

namespace UI;

/// <summary>
/// Shows what the level strip promises and what a won race pays beyond its coins. Beside the strip's chest: the keys
/// the block holds, and on a boss level a banner. On the success panel: the bonus for the finishing place, a key won
/// (a key level won at the first try), and on the boss level the chest, which shakes, opens with a sound of its own and
/// shows its reward. On the failure panel of a boss level: its name. It follows the interface from outside, opening
/// and closing its parts as the strip and the panels open and close; when the panel's button banks the race, the
/// coins the rewards added fly into the counter.
/// </summary>
public sealed class RaceRewards : Component, IOnCreate, IOnStart, IOnFrame
{
    SceneObject _strip = null!, _successPanel = null!, _failPanel = null!;
    SceneObject _stripKeys = null!, _bossBanner = null!, _success = null!, _failBoss = null!;
    SceneObject _key = null!, _chest = null!;
    Text _stripKeyCount = null!, _placeBonus = null!, _keyText = null!, _chestTitle = null!, _chestReward = null!;
    Image _keyIcon = null!, _chestIcon = null!, _chestShine = null!;
    Sprite _chestClosed = null!, _chestOpen = null!;
    GUIManager _gui = null!;
    LevelManager? _levels;
    AudioManager _audio = null!;
    LevelRewards? _shown;

    /// <summary>The rewards the success panel shows now, until its button banks them.</summary>
    public LevelRewards? Shown => _shown;
    /// <summary>The chest on the panel has opened.</summary>
    public bool ChestOpened { get; private set; }

    public void OnCreate()
    {
        var area = Transform.FindRequired("SafeArea");
        _stripKeys = area.FindRequired("StripKeys").SceneObject;
        _stripKeyCount = Get<Text>(_stripKeys.Transform, "Count");
        _bossBanner = area.FindRequired("BossBanner").SceneObject;
        _success = Transform.FindRequired("SuccessRewards").SceneObject;
        _placeBonus = Get<Text>(_success.Transform, "PlaceBonus");
        _key = _success.Transform.FindRequired("Key").SceneObject;
        _keyIcon = Get<Image>(_key.Transform, "Icon");
        _keyText = Get<Text>(_key.Transform, "Text");
        _chest = _success.Transform.FindRequired("Chest").SceneObject;
        _chestIcon = Get<Image>(_chest.Transform, "Icon");
        _chestShine = Get<Image>(_chest.Transform, "Shine");
        _chestTitle = Get<Text>(_chest.Transform, "Title");
        _chestReward = Get<Text>(_chest.Transform, "Reward");
        _failBoss = Transform.FindRequired("FailBoss").SceneObject;
        _chestClosed = LoadSprite("Canvas/chest");
        _chestOpen = LoadSprite("Canvas/chestOpen");
    }

    public void OnStart()
    {
        var root = SceneObject.FindRequiredWithTag("GUIManager");
        _gui = root.GetRequiredComponent<GUIManager>();
        _strip = root.Transform.FindRequired("SafeArea").FindRequired("LevelsSection").SceneObject;
        _successPanel = root.Transform.FindRequired("LevelSuccessSection").SceneObject;
        _failPanel = root.Transform.FindRequired("LevelFailedSection").SceneObject;
        _levels = SceneObject.FindWithTag("LevelManager")?.GetComponent<LevelManager>();
        _audio = SceneObject.FindRequiredWithTag("AudioManager").GetRequiredComponent<AudioManager>();
    }

    static T Get<T>(Transform parent, string name) where T : class => parent.FindRequired(name).SceneObject.GetRequiredComponent<T>();

    static Sprite LoadSprite(string path) =>
        ResourceStore.Current.Load<Sprite>(path) ?? throw new FileNotFoundException("...no file found - please check the configuration", path);

    public void OnFrame()
    {
        FollowStrip();
        FollowSuccessPanel();
        var failBoss = _failPanel.ActiveSelf && LevelRewards.IsBossLevel(_levels?.currentLevel ?? 1);
        if (_failBoss.ActiveSelf != failBoss) _failBoss.SetActive(failBoss);
    }

    void FollowStrip()
    {
        var open = _strip.ActiveSelf && !MainMenuCover.Covered;
        if (_stripKeys.ActiveSelf == open) return;
        _stripKeys.SetActive(open);
        var level = PlayerPreferences.Instance.GetLevel();
        _bossBanner.SetActive(open && LevelRewards.IsBossLevel(level));
        if (!open) return;
        var keys = PlayerPreferences.Instance.GetBlockKeys(level);
        _stripKeyCount.Value = $"{keys}/{LevelRewards.KeysPerBlock}";
        _stripKeys.Transform.LocalScale = Vector3.One;
        if (keys > 0) _stripKeys.Transform.ScaleTo(1.12f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        else Tweens.Kill(_stripKeys.Transform);
    }

    void FollowSuccessPanel()
    {
        if (_successPanel.ActiveSelf && _shown == null && !_success.ActiveSelf && _levels?.WonRewards is { } won) Show(won);
        if (_shown == null) return;
        // The panel's button banked the race and its rewards (they are let go as they are paid): the coins fly in.
        if (_levels?.WonRewards == null || !_successPanel.ActiveSelf) Hide(banked: _levels?.WonRewards == null);
    }

    void Show(LevelRewards r)
    {
        _shown = r;
        ChestOpened = false;
        _success.SetActive(true);
        _placeBonus.Value = r.PlaceBonus > 0 ? $"{Ordinal(r.Place)} place +{r.PlaceBonus}" : "";
        _placeBonus.Color = _placeBonus.Color.WithAlpha(0);
        _placeBonus.FadeTo(1, 0.4f).SetDelay(0.5f);
        _key.SetActive(r.KeyWon);
        _chest.SetActive(r.OpensChest);
        if (r.KeyWon) ShowKey(r);
        if (r.OpensChest) ShowChest(r);
    }

    void ShowKey(LevelRewards r)
    {
        var keys = Math.Min(LevelRewards.KeysPerBlock, PlayerPreferences.Instance.GetBlockKeys(r.Level) + 1);
        _keyText.Value = $"Key won! {keys}/{LevelRewards.KeysPerBlock}";
        _keyText.Color = _keyText.Color.WithAlpha(0);
        _keyText.FadeTo(1, 0.3f).SetDelay(0.4f);
        var icon = _keyIcon.Transform;
        icon.LocalScale = Vector3.Zero;
        icon.LocalEulerAngles = new Vector3(0, 0, -40);
        icon.ScaleTo(1, 0.45f).SetDelay(0.3f).SetEase(Ease.OutBack).OnComplete(() => _audio.Play(UISound.KeyWon));
        icon.LocalRotateTo(Vector3.Zero, 0.45f).SetDelay(0.3f).SetEase(Ease.OutBack);
    }

    void ShowChest(LevelRewards r)
    {
        _chestTitle.Value = "Boss beaten!";
        _chestReward.Value = r.ChestLook != LevelRewards.NoLook ? $"New look: {Looks.Get(r.ChestLook).Name}!" : $"Chest +{r.ChestCoins}";
        _chestReward.Color = _chestReward.Color.WithAlpha(0);
        _chestIcon.Sprite = _chestClosed;
        _chestShine.Color = _chestShine.Color.WithAlpha(0);
        var icon = _chestIcon.Transform;
        icon.LocalScale = Vector3.Zero;
        icon.LocalEulerAngles = Vector3.Zero;
        // In, a shake that grows impatient, then the lid flies open on the reward.
        icon.ScaleTo(1, 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack).OnComplete(() =>
            icon.LocalRotateTo(new Vector3(0, 0, 10), 0.07f).SetLoops(8, LoopType.Yoyo).SetEase(Ease.InOutSine).OnComplete(OpenChest));
    }

    void OpenChest()
    {
        if (_shown == null) return;
        ChestOpened = true;
        var icon = _chestIcon.Transform;
        icon.LocalEulerAngles = Vector3.Zero;
        _chestIcon.Sprite = _chestOpen;
        icon.ScaleTo(1, 0.3f).From(1.4f).SetEase(Ease.OutBack);
        _chestShine.FadeTo(0.9f, 0.25f);
        _chestShine.Transform.RotateTo(new Vector3(0, 0, -360), 6, RotateMode.AsGiven).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        _chestReward.FadeTo(1, 0.25f);
        _chestReward.Transform.ScaleTo(1, 0.35f).From(1.5f).SetEase(Ease.OutBack);
        _audio.Play(UISound.ChestOpen);
    }

    void Hide(bool banked)
    {
        var r = _shown!;
        _shown = null;
        if (banked && r.Coins > 0)
            _gui.AddCollectibleToUI(r.Coins, 100, 2, false, false, (r.OpensChest ? _chestReward.Transform : _placeBonus.Transform).Position);
        foreach (var t in new object[] { _keyIcon.Transform, _keyText, _chestIcon.Transform, _chestShine, _chestShine.Transform, _chestReward, _chestReward.Transform, _placeBonus })
            Tweens.Kill(t);
        _success.SetActive(false);
    }

    static string Ordinal(int n) => n.ToString(CultureInfo.InvariantCulture) + (n % 100 is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });
}
