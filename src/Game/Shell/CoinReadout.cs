using System.Globalization;
using Dustline.Platform.Ui;

namespace Dustline.Game.Shell;

/// <summary>
/// A coin display refreshed every frame: the balance is written as characters into the text, so
/// a balance that changes (coins picked up mid-ride) makes no string, and a steady one costs
/// nothing at all.
/// </summary>
public sealed class CoinReadout
{
    readonly char[] _buffer = new char[16];
    int _shown;
    string? _text;

    /// <summary>The balance as a string, made once per value (for whoever needs one; the display itself does not).</summary>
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
        value.TryFormat(_buffer, out int n, default, CultureInfo.InvariantCulture);
        target.SetChars(_buffer.AsSpan(0, n));
    }
}
