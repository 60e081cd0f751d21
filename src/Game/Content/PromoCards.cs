using Dustline.Game.Services;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content;

/// <summary>
/// The cards that show our other games: the rotating card (menu, and wherever an ad slot has no
/// banner to show) and the single-game card. Addresses and store prefixes come from the build settings.
/// </summary>
public static class PromoCards
{
    /// <summary>Picture size of the cards' games, 16:9.</summary>
    public const float PictureW = 320, PictureH = 180;

    /// <summary>What a card shows until its first picture arrives: one dark pixel, stretched.</summary>
    static readonly Picture Blank = new(1, 1, new byte[] { 0x2C, 0x38, 0x50, 0xFF });

    /// <summary>The rotating card: a caption over the picture, which is also the button to the game's page.</summary>
    public static CrossPromotion RotatingCard(SceneObject parent, string name, Anchor anchor, float x, float y, float scale = 1f)
    {
        var settings = parent.World.Get<BuildSettings>() ?? new BuildSettings();
        float w = PictureW * scale, h = PictureH * scale, pad = 10;
        var card = UiKit.Panel(parent, name, anchor, x, y, w + 2 * pad, h + 44, Colour.FromHex(0x0B0F17, 0.72f));
        card.GetComponent<UiImage>()!.CornerRadius = 16;
        UiKit.Text(card, "CrossPromoCaption", "MORE FROM OUR STUDIO", Anchor.Top, 0, 6, w, 28, 20, Theme.Accent).Shadow = false;
        var cp = card.AddComponent<CrossPromotion>(c => { c.SheetUrl = settings.CrossPromotionEndpoint; c.StorePrefix = settings.AppStorePagePrefix; });

        var picture = card.AddChild("CrossPromoImage");
        picture.AddComponent<UiRect>(r => r.Place(Anchor.Bottom, 0, pad, w, h));
        var image = picture.AddComponent<UiImage>(i => { i.Sprite = Sprite.Whole(Blank, 0.5f, 0.5f); i.CornerRadius = 10; });
        var button = picture.AddComponent<UiButton>(b => { b.Normal = Colour.White; b.Hover = Colour.FromHex(0xFFE9C2); b.Pressed = Colour.FromHex(0xC8C8C8); b.Prompt = "Open game"; });
        UiKit.Clicks(button);
        button.AddListener(cp.OpenLink);

        // The shown game's name, link and picture address: filled, never shown.
        cp.GameName = HiddenText(card, "CrossPromoName");
        cp.GamePackage = HiddenText(card, "CrossPromoPackage");
        cp.GameLink = HiddenText(card, "CrossPromoLink");
        cp.CpImage = image;
        return cp;
    }

    static UiText HiddenText(SceneObject parent, string name)
    {
        var t = UiKit.Text(parent, name, "", Anchor.Top, 0, 0, 10, 10, 12);
        t.Object.SetActive(false);
        return t;
    }

    /// <summary>The single-game card: the picture, the game's name and link, and a button to its page.</summary>
    public static DemoCP FeaturedCard(SceneObject parent, string name, Anchor anchor, float x, float y, float w, float h)
    {
        var settings = parent.World.Get<BuildSettings>() ?? new BuildSettings();
        var card = UiKit.Panel(parent, name, anchor, x, y, w, h, Theme.Panel);
        card.GetComponent<UiImage>()!.Outline = Theme.Accent.WithAlpha(0.4f);
        var demo = card.AddComponent<DemoCP>(d => { d.JSONUrl = settings.FeaturedGameEndpoint; d.StorePrefix = settings.GooglePlayPagePrefix; });

        // The picture twice: faint across the whole card, and sharp at its left.
        var back = card.AddChild("FeaturedBackdrop", active: false);
        back.AddComponent<UiRect>(r => r.Stretch());
        var raw = back.AddComponent<UiImage>(i => { i.Colour = Colour.White.WithAlpha(0.16f); i.CornerRadius = 14; i.RaycastTarget = false; });
        float ph = h - 24, pw = ph * PictureW / PictureH;
        var thumb = card.AddChild("FeaturedImage", active: false);
        thumb.AddComponent<UiRect>(r => r.Place(Anchor.Left, 12, 0, pw, ph));
        var sprite = thumb.AddComponent<UiImage>(i => { i.CornerRadius = 8; i.RaycastTarget = false; });

        float textX = 12 + pw + 16, textW = w - textX - 150;
        UiKit.Text(card, "FeaturedCaption", "Before you go, try", Anchor.TopLeft, textX, 14, textW, 26, 20, Theme.TextDim, TextAlign.Left).Shadow = false;
        var title = UiKit.Text(card, "FeaturedName", "", Anchor.TopLeft, textX, 42, textW, 40, 32, Theme.Text, TextAlign.Left);
        var link = UiKit.Text(card, "FeaturedLink", "", Anchor.TopLeft, textX, 86, textW, 26, 17, Theme.TextDim, TextAlign.Left);
        link.Shadow = false;
        UiKit.Button(card, "FeaturedButton", "Get it", Anchor.Right, 16, 0, 120, 60, demo.OpenLink, ButtonStyle.Secondary, fontSize: 26);

        demo.UiNameText = title;
        demo.UiGameLink = link;
        demo.UiRawImage = raw;
        demo.UiRawGameImage = sprite;
        return demo;
    }
}
