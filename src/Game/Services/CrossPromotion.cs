using System.Globalization;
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
    public string Sheet_URL = "";
    public GamesList myGameList = new();
    public UiText? GameNAme;
    public UiText? GameLink;
    public UiText? GamePackage;
    public UiImage? CpImage;
    public string[] image_url = Array.Empty<string>();
    public int ShowCp;
    public string url = "";
    /// <summary>The App Store page prefix the shown game's link follows.</summary>
    public string StorePrefix = "";

    PromoDownloads Downloads => PromoDownloads.For(World);

    protected override void OnFirstFrame()
    {
        ShowCp = 0;
        StartRoutine(GetData());
    }

    IEnumerator<Wait?> GetData()
    {
        url = Sheet_URL;
        var request = Downloads.GetText(url);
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
        myGameList = list;
        StartRoutine(ChangeCP());
    }

    IEnumerator<Wait?> ChangeCP()
    {
        yield return Wait.Seconds(1);
        int count = myGameList.Count;
        Log.Info("ShowCp " + ShowCp.ToString(CultureInfo.InvariantCulture) + "  myGameList.allGames.Length  " + count.ToString(CultureInfo.InvariantCulture));
        if (ShowCp == count) ShowCp = 0;
        Log.Info("ShowCp " + ShowCp.ToString(CultureInfo.InvariantCulture));
        DrawUI();
    }

    void DrawUI()
    {
        int count = myGameList.Count;
        image_url = new string[count];
        Log.Info(count.ToString(CultureInfo.InvariantCulture));
        if (count == 0)
        {
            Log.Info("It's Null");
            HideTexts();
            CpImage?.Object.SetActive(false);
            return;
        }
        Log.Info("We Are Fetching Data");
        HideTexts();
        CpImage?.Object.SetActive(true);
        var games = myGameList.allGames!;
        for (int i = 0; i < count; i++) image_url[i] = games[i].ImageURL ?? "";
        StartRoutine(LoadImage());
    }

    IEnumerator<Wait?> LoadImage()
    {
        int at = ShowCp;
        if (at < 0 || at >= image_url.Length) yield break;
        if (image_url[at].Length == 0)
        {
            // The list gives no picture for this game: it is passed over, not shown.
            Log.Info("no ImageURL for game " + at.ToString(CultureInfo.InvariantCulture) + "; skipped");
            ShowCp++;
            StartRoutine(ChangeCP());
            yield break;
        }
        var request = Downloads.GetPicture(image_url[at], url);
        while (!request.IsCompleted) yield return Wait.Frame;
        var reply = request.Result;
        if (!reply.Ok)
        {
            Log.Info(reply.Detail);
            yield break;
        }
        Log.Info("No Error");
        var sprite = PromoDownloads.SpriteOf(reply.Picture!, 0.5f, 0.5f);
        var game = myGameList.allGames![at];
        if (GameNAme != null) GameNAme.Text = game.Name ?? "";
        if (GamePackage != null) GamePackage.Text = game.GameLink ?? "";
        if (GameLink != null) GameLink.Text = game.ImageURL ?? "";
        if (CpImage != null) CpImage.Sprite = sprite;
        yield return Wait.Seconds(2);
        ShowCp++;
        StartRoutine(ChangeCP());
    }

    void HideTexts()
    {
        GameNAme?.Object.SetActive(false);
        GameLink?.Object.SetActive(false);
        GamePackage?.Object.SetActive(false);
    }

    /// <summary>Opens the store page of the game on show; nothing between the last game and the wrap-around.</summary>
    public void OpenLink()
    {
        var games = myGameList.allGames;
        if (games == null || ShowCp < 0 || ShowCp >= games.Length) return;
        var page = PromoDownloads.StorePage(StorePrefix, games[ShowCp].GameLink);
        if (page == null) { Log.Error("store page is not an http or https address on the store's site; not opened"); return; }
        if (!World.Device.OpenUrl(page)) Log.Info("the page could not be opened");
    }
}
