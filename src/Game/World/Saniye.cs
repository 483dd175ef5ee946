using System.Globalization;
using Engine;

/// <summary>Counts seconds on the UI text of its own object.</summary>
public sealed class Saniye : Component, IOnStart
{
    public void OnStart() => InvokeRepeating(nameof(SayiArt), SayiArt, 0f, 1f);

    void SayiArt()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        var n = int.Parse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        text.Value = (n + 1).ToString(CultureInfo.InvariantCulture);
    }
}
