using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Services;

/// <summary>
/// The single-game card: fetches one game's document once per scene start and shows its name, its
/// link text and its picture; each element whose data is missing or failed is hidden. The button
/// opens the game's store page.
/// </summary>
public sealed class DemoCP : Component
{
    public UiText? UiNameText;
    public UiText? UiGameLink;
    /// <summary>The picture as a texture.</summary>
    public UiImage? UiRawImage;
    /// <summary>The picture as a sprite.</summary>
    public UiImage? UiRawGameImage;
    public string CopyLink = "";
    /// <summary>Address of the single-game document; the build settings' one unless scene content gives another.</summary>
    public string JSONUrl = "";
    /// <summary>The Google Play details-page prefix a package id follows.</summary>
    public string StorePrefix = "";

    PromoDownloads Downloads => PromoDownloads.For(World);

    protected override void OnCreated()
    {
        if (JSONUrl.Length == 0) JSONUrl = World.Get<BuildSettings>()?.FeaturedGameEndpoint ?? "";
    }

    protected override void OnFirstFrame()
    {
        StartRoutine(GetData(JSONUrl));
        StartRoutine(GameUrl(JSONUrl));
    }

    public IEnumerator<Wait?> GetData(string address)
    {
        var request = Downloads.GetText(address);
        while (!request.IsCompleted) yield return Wait.Frame;
        var reply = request.Result;
        if (!reply.Ok)
        {
            Log.Info("Error " + reply.Detail);
            UiNameText?.Object.SetActive(false);
            Log.Info("data Error");
            yield break;
        }
        if (!PromoDownloads.TryParse<Data>(reply.Text, out var data, out var why))
        {
            Log.Info("game document " + why);
            yield break;
        }
        if (!string.IsNullOrEmpty(data.Name))
        {
            if (UiNameText != null) { UiNameText.Object.SetActive(true); UiNameText.Text = data.Name; }
            Log.Info("Fetch Complete");
            StartRoutine(GetImage(data.ImageURL ?? "", address));
        }
        else
        {
            UiNameText?.Object.SetActive(false);
            Log.Info("data is null");
        }
    }

    public IEnumerator<Wait?> GameUrl(string address)
    {
        var request = Downloads.GetText(address);
        while (!request.IsCompleted) yield return Wait.Frame;
        var reply = request.Result;
        if (!reply.Ok)
        {
            Log.Info("Error");
            UiGameLink?.Object.SetActive(false);
            Log.Info("data error");
            yield break;
        }
        if (!PromoDownloads.TryParse<Data>(reply.Text, out var data, out var why))
        {
            Log.Info("game document " + why);
            yield break;
        }
        if (!string.IsNullOrEmpty(data.GameLink))
        {
            if (UiGameLink != null) { UiGameLink.Object.SetActive(true); UiGameLink.Text = data.GameLink; }
            CopyLink = data.GameLink;
            Log.Info("Fetch Complete");
        }
        else
        {
            UiGameLink?.Object.SetActive(false);
            Log.Info("data is null");
        }
    }

    /// <param name="document">The address of the document that named the picture (it decides whether a local file may be named).</param>
    public IEnumerator<Wait?> GetImage(string address, string? document = null)
    {
        var request = Downloads.GetPicture(address, document ?? JSONUrl);
        while (!request.IsCompleted) yield return Wait.Frame;
        var reply = request.Result;
        if (reply.Ok)
        {
            ShowPictures(true);
            if (UiRawGameImage != null) UiRawGameImage.Sprite = PromoDownloads.SpriteOf(reply.Picture!, 0f, 0f);
            if (UiRawImage != null) UiRawImage.Sprite = PromoDownloads.SpriteOf(reply.Picture!, 0.5f, 0.5f);
        }
        else if (reply.Failure == Platform.Services.FetchFailure.NotAPicture)
        {
            // The download worked but held no picture.
            ShowPictures(false);
            Log.Info("data is null");
        }
        else
        {
            Log.Info(reply.Detail);
            ShowPictures(false);
            Log.Info("data Error");
        }
    }

    void ShowPictures(bool on)
    {
        UiRawImage?.Object.SetActive(on);
        UiRawGameImage?.Object.SetActive(on);
    }

    /// <summary>Opens the game's page on Google Play (the bare prefix when no link came).</summary>
    public void OpenLink()
    {
        var page = PromoDownloads.StorePage(StorePrefix, CopyLink);
        if (page == null) { Log.Error("store page is not an http or https address on the store's site; not opened"); return; }
        if (!World.Device.OpenUrl(page)) Log.Info("the page could not be opened");
    }
}
