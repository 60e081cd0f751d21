using System.Numerics;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Ads;

/// <summary>
/// Put on a control that sits at the top of the screen: while a banner along the top edge covers
/// where it belongs, it steps down to just below the banner, and back once the banner goes.
/// <see cref="Follow"/> makes it step with another one (a chip under a button that moved).
/// </summary>
public sealed class ClearOfBanner : Component
{
    /// <summary>Space left between the banner and the control.</summary>
    public const float Gap = 8f;
    const int MaxBanners = 8;

    public ClearOfBanner? Follow;
    UiRect? _rect;
    Vector2 _home;
    bool _placed;

    /// <summary>How far down the control stands now, in canvas pixels.</summary>
    public float Offset { get; private set; }

    /// <summary>The offset the control was built with.</summary>
    public Vector2 Home => _home;

    /// <summary>Keeps <paramref name="control"/> clear of top banners, stepping at least as far as <paramref name="follow"/>.</summary>
    public static ClearOfBanner On(SceneObject control, ClearOfBanner? follow = null) =>
        control.AddComponent<ClearOfBanner>(c => c.Follow = follow);

    protected override void OnCreated() => Capture();

    void Capture()
    {
        if (_placed) return;
        _rect = GetComponent<UiRect>();
        if (_rect == null) return;
        _home = _rect.Position;
        _placed = true;
    }

    protected override void OnAfterFrame()
    {
        Capture();
        if (_rect == null) return;
        float dy = Needed();
        if (Follow != null && Follow.Offset > dy) dy = Follow.Offset;
        Offset = dy;
        var want = new Vector2(_home.X, _home.Y + dy);
        if (_rect.Position != want) _rect.Position = want;
    }

    float Needed()
    {
        var ads = AdService.Of(World);
        if (ads == null) return 0;
        Span<Rect> banners = stackalloc Rect[MaxBanners];
        int n = ads.ShownBannerRects(banners);
        if (n == 0) return 0;
        var home = World.Ui.RectAt(_rect!, _home);
        float dy = 0;
        for (int i = 0; i < n; i++)
        {
            var b = banners[i];
            // Only banners along the top edge push controls down.
            if (b.Y > 0.5f) continue;
            if (home.X >= b.Right || home.Right <= b.X || home.Y >= b.Bottom || home.Bottom <= b.Y) continue;
            float need = b.Bottom + Gap - home.Y;
            if (need > dy) dy = need;
        }
        return dy;
    }
}
