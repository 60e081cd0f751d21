using System.Globalization;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Services;

/// <summary>
/// The rotating card of our other games: fetches the games list once per scene start, then shows
/// each game's picture in turn, 1 s before a picture is asked for and 2 s after it arrives, from the
/// first game again after the last. A failed picture stops the rotation on the one before; an empty
/// list hides the card. The button opens the shown game's store page.
/// </summary>
public sealed class CrossPromotion : Component
{
    /// <summary>Address of the list document.</summary>
    public string SheetUrl = "";
    public GamesList MyGameList = new();
    public UiText? GameName;
    public UiText? GameLink;
    public UiText? GamePackage;
    public UiImage? CpImage;
    public string[] ImageUrl = Array.Empty<string>();
    public int ShowCp;
    public string Url = "";
    /// <summary>The App Store page prefix the shown game's link follows.</summary>
    public string StorePrefix = "";

    PromoDownloads Downloads => PromoDownloads.For(World);

    protected override void OnFirstFrame()
    {
        ShowCp = 0;
        StartRoutine(GetData());
    }

    static readonly Wait OneSecond = Wait.Seconds(1), TwoSeconds = Wait.Seconds(2);

    /// <summary>
    /// Fetches the list, then runs the rotation: ChangeCP (1 s, then DrawUI), LoadImage (the picture,
    /// then 2 s), again and again. One routine for the whole rotation, with its log lines and
    /// sprites kept, so a steady rotation makes nothing new each cycle.
    /// </summary>
    IEnumerator<Wait?> GetData()
    {
        Url = SheetUrl;
        var request = Downloads.GetText(Url);
        while (!request.IsCompleted) yield return Wait.Frame;
        var reply = request.Result;
        if (!reply.Ok)
        {
            Log.Info(reply.Detail);
            yield break;
        }
        if (!PromoDownloads.TryParse<GamesList>(reply.Text, out var list, out var why))
        {
            Log.Info("games list " + why);
            yield break;
        }
        MyGameList = list;
        while (true)
        {
            // ChangeCP
            yield return OneSecond;
            int count = MyGameList.Count;
            Log.Info(Lines(count).Change(ShowCp));
            if (ShowCp == count) ShowCp = 0;
            Log.Info(Lines(count).Show(ShowCp));
            if (!DrawUI()) yield break;

            // LoadImage
            int at = ShowCp;
            if (at < 0 || at >= ImageUrl.Length) yield break;
            if (ImageUrl[at].Length == 0)
            {
                // The list gives no picture for this game: it is passed over, not shown.
                Log.Info("no ImageURL for game " + at.ToString(CultureInfo.InvariantCulture) + "; skipped");
                ShowCp++;
                continue;
            }
            var picture = Downloads.GetPicture(ImageUrl[at], Url);
            while (!picture.IsCompleted) yield return Wait.Frame;
            var got = picture.Result;
            if (!got.Ok)
            {
                Log.Info(got.Detail);
                yield break;
            }
            Log.Info("No Error");
            var sprite = SpriteFor(at, got.Picture!);
            var game = MyGameList.AllGames![at];
            if (GameName != null) GameName.Text = game.Name ?? "";
            if (GamePackage != null) GamePackage.Text = game.GameLink ?? "";
            if (GameLink != null) GameLink.Text = game.ImageURL ?? "";
            if (CpImage != null) CpImage.Sprite = sprite;
            yield return TwoSeconds;
            ShowCp++;
        }
    }

    /// <summary>False when there is nothing to rotate (the card is hidden).</summary>
    bool DrawUI()
    {
        int count = MyGameList.Count;
        // A fresh array a cycle in form; the same one when the list keeps its length.
        if (ImageUrl.Length != count) ImageUrl = new string[count];
        Log.Info(Lines(count).Count);
        if (count == 0)
        {
            Log.Info("It's Null");
            HideTexts();
            CpImage?.Object.SetActive(false);
            return false;
        }
        Log.Info("We Are Fetching Data");
        HideTexts();
        CpImage?.Object.SetActive(true);
        var games = MyGameList.AllGames!;
        for (int i = 0; i < count; i++) ImageUrl[i] = games[i].ImageURL ?? "";
        return true;
    }

    Sprite?[] _sprites = Array.Empty<Sprite?>();

    /// <summary>The sprite of a game's picture, the same one while the picture is the same.</summary>
    Sprite SpriteFor(int at, Picture picture)
    {
        if (_sprites.Length != ImageUrl.Length) _sprites = new Sprite?[ImageUrl.Length];
        var s = _sprites[at];
        if (s == null || !ReferenceEquals(s.Texture, picture)) _sprites[at] = s = PromoDownloads.SpriteOf(picture, 0.5f, 0.5f);
        return s;
    }

    RotationLines? _lines;

    RotationLines Lines(int count)
    {
        if (_lines == null || _lines.Games != count) _lines = new RotationLines(count);
        return _lines;
    }

    /// <summary>The rotation's log lines for one list length, made once.</summary>
    sealed class RotationLines
    {
        public readonly int Games;
        public readonly string Count;
        readonly string[] _change, _show;

        public RotationLines(int games)
        {
            Games = games;
            Count = games.ToString(CultureInfo.InvariantCulture);
            _change = new string[games + 1];
            _show = new string[games + 1];
        }

        public string Change(int showCrossPromotion) => (uint)showCrossPromotion < (uint)_change.Length
            ? _change[showCrossPromotion] ??= Make(showCrossPromotion)
            : Make(showCrossPromotion);

        public string Show(int showCrossPromotion) => (uint)showCrossPromotion < (uint)_show.Length
            ? _show[showCrossPromotion] ??= "ShowCp " + showCrossPromotion.ToString(CultureInfo.InvariantCulture)
            : "ShowCp " + showCrossPromotion.ToString(CultureInfo.InvariantCulture);

        string Make(int showCrossPromotion) => "ShowCp " + showCrossPromotion.ToString(CultureInfo.InvariantCulture) + "  myGameList.allGames.Length  " + Count;
    }

    void HideTexts()
    {
        GameName?.Object.SetActive(false);
        GameLink?.Object.SetActive(false);
        GamePackage?.Object.SetActive(false);
    }

    /// <summary>Opens the store page of the game on show; nothing between the last game and the wrap-around.</summary>
    public void OpenLink()
    {
        var games = MyGameList.AllGames;
        if (games == null || ShowCp < 0 || ShowCp >= games.Length) return;
        var page = PromoDownloads.StorePage(StorePrefix, games[ShowCp].GameLink);
        if (page == null) { Log.Error("store page is not an http or https address on the store's site; not opened"); return; }
        if (!World.Device.OpenUrl(page)) Log.Info("the page could not be opened");
    }
}
