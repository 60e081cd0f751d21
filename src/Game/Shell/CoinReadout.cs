using System.Globalization;
using Dustline.Platform.Ui;

namespace Dustline.Game.Shell;

/// <summary>
/// A coin display refreshed every frame: the text is rebuilt only when the balance changes, so a
/// steady balance costs no allocation.
/// </summary>
public sealed class CoinReadout
{
    int _shown;
    string? _text;

    public string TextFor(int value)
    {
        if (_text == null || value != _shown)
        {
            _shown = value;
            _text = value.ToString(CultureInfo.InvariantCulture);
        }
        return _text;
    }

    public void Show(UiText? target, int value)
    {
        if (target == null) return;
        var t = TextFor(value);
        if (!ReferenceEquals(target.Text, t)) target.Text = t;
    }
}
