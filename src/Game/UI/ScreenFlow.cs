using Engine;
using Managers;

namespace UI;

/// <summary>
/// The screen's flow between the main menu, the race and the two result panels: which sections close and open for
/// each transition and when, the flag that drops requests while a transition animates, the state the screen settles
/// in, and the result buttons, armed once a panel is in and taken by the first press.
/// </summary>
public sealed class ScreenFlow
{
    readonly GUIManager _gui;
    // The result buttons are armed; the first press disarms them.
    bool _buttonState;

    // A transition is animating; every request is dropped until its opening animation ends. Class-wide: one per run.
    bool _isTransition { get => Flags.IsTransition; set => Flags.IsTransition = value; }
    sealed class ClassFlags { public bool IsTransition; }
    ClassFlags Flags => _gui.Context.Singleton(() => new ClassFlags());

    internal ScreenFlow(GUIManager gui) => _gui = gui;

    /// <summary>A transition is animating: requests are dropped.</summary>
    public bool IsTransition => _isTransition;

    /// <summary>An opening animation has begun: requests are dropped until it settles.</summary>
    internal void BeginOpening() => _isTransition = true;

    /// <summary>An opening animation has ended: the screen is in <paramref name="state"/>.</summary>
    internal void Settle(UIState state)
    {
        _isTransition = false;
        _gui.guiActiveState = state;
    }

    /// <summary>A result panel's buttons are ready: the panel has settled and its first press counts.</summary>
    internal void ArmButtons(UIState panel)
    {
        Settle(panel);
        _buttonState = true;
    }

    /// <summary>See <see cref="GUIManager.SetUIState"/>.</summary>
    public void Request(UIState uiState, bool delayBeforeTransition, float levelCoinCollectedAmount, float gainedMultiplier)
    {
        if (_isTransition) return;
        var gui = _gui;
        gui.CurrentLevel = PlayerPreferences.Instance.GetLevel();
        gui.CurrentCoinAmount = PlayerPreferences.Instance.coins;

        Action? deferred = null;
        switch (uiState)
        {
            case UIState.MainMenu:
                gui.Progress.Close();
                gui.Panels.CloseSuccess();
                gui.Panels.CloseFail();
                deferred = () =>
                {
                    gui.Counter.Show(gui.CurrentCoinAmount);
                    // A strip left up by an earlier main menu (the key G in a race) would never open again, and
                    // nothing else settles the menu: the game would wait for it for ever. Open it afresh.
                    if (gui.Strip.IsOpen && !_isTransition && gui.guiActiveState != UIState.MainMenu)
                        gui.Strip.Hide();
                    gui.Strip.Open(gui.CurrentLevel);
                    gui.Hint.Open();
                    gui.Counter.Open(gui.CurrentCoinAmount);
                };
                break;
            case UIState.InGame:
                // The counter is the player's purse: the race's coins count on from the saved total, so it shows
                // what the panel's buttons will bank, and the success panel never counts them a second time.
                gui.Counter.Show(gui.CurrentCoinAmount);
                gui.Strip.Close();
                gui.Hint.Close();
                gui.Panels.CloseSuccess();
                gui.Panels.CloseFail();
                deferred = () =>
                {
                    gui.Counter.Open(gui.CurrentCoinAmount);
                    gui.Progress.Open();
                };
                break;
            case UIState.FailLevel:
                gui.Dimmer.Dim(gui.Panels.OpenFail);
                break;
            case UIState.SucessLevel:
                gui.Dimmer.Dim(() => gui.Panels.OpenSuccess(levelCoinCollectedAmount, gainedMultiplier));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(uiState), uiState, "no transition leads to this state");
        }
        gui.Anim.RunAfterSomeTime(delayBeforeTransition ? 0.25f : 0.1f, deferred);
    }

    /// <summary>
    /// A button of the success panel: each banks the amount it shows (the rewarded one four times the race's coins;
    /// nothing is asked in return), and what it banked beyond the race's coins, which the counter shows already, flies
    /// into the counter from it. Only the first press of a panel counts.
    /// </summary>
    public void LevelSuccessButtons(ButtonType buttonType)
    {
        if (!TakePress(buttonType)) return;
        var race = _gui.Race;
        var counted = race.CoinsThisRace;
        var banked = race.EndSession(_gui.Panels.OfferMultiplier(buttonType));
        var bonus = banked - counted;
        if (bonus > 0) _gui.AddCollectibleToUI(bonus, 100, 2, false, false, _gui.Panels.SuccessButton(buttonType).Position);
        _gui.Progression.OnLevelSuccess();
        Request(UIState.MainMenu, true, 0, 1);
        _gui.ButtonAudio.Play(UISound.Button);
    }

    /// <summary>A button of the failure panel; as <see cref="LevelSuccessButtons"/>, recording a loss.</summary>
    public void LevelFailButtons(ButtonType buttonType)
    {
        if (!TakePress(buttonType)) return;
        _gui.Race.EndSession();
        _gui.Progression.OnLevelFail();
        Request(UIState.MainMenu, true, 0, 1);
        _gui.ButtonAudio.Play(UISound.Button);
    }

    bool TakePress(ButtonType buttonType)
    {
        if (!_buttonState) return false;
        _buttonState = false;
        if (buttonType is not (ButtonType.Rewarded or ButtonType.Normal))
            throw new ArgumentOutOfRangeException(nameof(buttonType), buttonType, null);
        return true;
    }
}
