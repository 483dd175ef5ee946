using Engine;

namespace UI;

/// <summary>The dimmer ("DIMBg") that darkens the screen behind a result panel.</summary>
public sealed class Dimmer
{
    readonly SceneObject _panel;
    readonly Image _image;

    internal Dimmer(SceneObject panel)
    {
        _panel = panel;
        _image = GUIManager.Get<Image>(panel.Transform);
    }

    /// <summary>The dimmer is up, fading in, or still fading out.</summary>
    public bool IsUp => _panel.ActiveSelf;

    /// <summary>Dims the screen, then runs <paramref name="doOnComplete"/>; refused (and the callback dropped) while the dimmer is up.</summary>
    public void Dim(Action? doOnComplete)
    {
        if (_panel.ActiveSelf) return;
        _panel.SetActive(true);
        var fade = _image.FadeTo(GUIManager.DimAmount, GUIManager.DimDuration);
        if (doOnComplete != null) fade.OnComplete(doOnComplete);
    }

    public void Undim()
    {
        if (!_panel.ActiveSelf) return;
        var panel = _panel;
        _image.FadeTo(0, GUIManager.DimDuration).OnComplete(() => panel.SetActive(false));
    }
}
