using Dustline.Platform.Runtime;

namespace Dustline.Platform.Ui;

/// <summary>A short message over every screen (a reminder that came due while the game runs).</summary>
public sealed record Toast(string Title, string Text, double ShownAt, double Until);

/// <summary>
/// The one toast on show, and those waiting behind it. Timed in real seconds, so a paused game
/// still lets it go. One per world; the window draws <see cref="Current"/>.
/// </summary>
public sealed class Toasts
{
    public const double ShowSeconds = 6;
    const int MaxWaiting = 4;

    readonly World _world;
    readonly Queue<(string Title, string Text)> _waiting = new();
    Toast? _current;

    Toasts(World world) { _world = world; }

    public static Toasts For(World world)
    {
        var t = world.Get<Toasts>();
        if (t == null) { t = new Toasts(world); world.Provide(t); }
        return t;
    }

    /// <summary>The toast on show now, or null.</summary>
    public Toast? Current
    {
        get
        {
            double now = _world.Time.RealTime;
            if (_current != null && now >= _current.Until) _current = null;
            if (_current == null && _waiting.Count > 0)
            {
                var (title, text) = _waiting.Dequeue();
                _current = new Toast(title, text, now, now + ShowSeconds);
            }
            return _current;
        }
    }

    public void Show(string title, string text)
    {
        if (_waiting.Count >= MaxWaiting) _waiting.Dequeue();
        _waiting.Enqueue((title, text));
    }
}
