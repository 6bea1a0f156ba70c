using System.Numerics;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;

namespace Velmoro.Engine.Advertising;

/// <summary>
/// The banner and the full-window card, built from interface elements that draw over the game and
/// stay across scene loads.
/// </summary>
internal static class HouseAdViews
{
    static readonly Color32 CardBack = new(22, 26, 66, 252);
    static readonly Color32 Ink = new(255, 255, 255, 255);

    internal sealed class Card
    {
        public required SceneObject Root;
        public required Image Dim;
        public required Button Shield;
        public required Image Band;
        public required Image Chip;
        public required Image Picture;
        public required Label Title;
        public required Label Line;
        public required Label Tag;
        public required Button Open;
        public required Button Call;
        public required Label CallText;
    }

    /// <summary>A tap on a banner, told which banner it was.</summary>
    internal sealed class BannerTap(AdvertisingService ads)
    {
        public BannerView? Banner;

        public void Invoke() => ads.BannerTapped(Banner);
    }

    public static SceneObject Banner(GameRuntime rt, AdSize size, AdPosition position, float dpScale, AdvertisingService ads, BannerTap tapped)
    {
        var px = new Vector2(size.WidthDp, size.HeightDp) * dpScale;
        bool top = position == AdPosition.Top;
        var root = rt.CreateObject("Banner");
        var back = Add<Image>(rt, root, new Vector2(0.5f, top ? 1f : 0f), new Vector2(0, top ? -px.Y / 2 : px.Y / 2), px);
        back.CornerRadius = 6 * dpScale;
        // taps on the banner stay on the banner; where it opens nothing it is a shield, with no hand over it
        var tap = Add<Button>(rt, Child(rt, root, "BannerButton"), new Vector2(0.5f, 0.5f), Vector2.Zero, px);
        tap.AddClickListener(tapped.Invoke);
        // not even while the start-up covers the game's buttons: Enter must not open an advert
        tap.Focusable = false;
        SetLive(root, false, ads.Look);
        var band = Add<Image>(rt, Child(rt, root, "BannerBand"), new Vector2(0f, 0.5f), new Vector2(4 * dpScale, 0), new Vector2(2 * dpScale, px.Y * 0.7f));
        band.Color = Ink;
        band.CornerRadius = dpScale;
        Add<Image>(rt, Child(rt, root, "BannerPicture"), new Vector2(0f, 0.5f), new Vector2(30 * dpScale, 0), new Vector2(40, 40) * dpScale);
        var title = Add<Label>(rt, Child(rt, root, "BannerTitle"), new Vector2(0f, 0.5f), new Vector2(180 * dpScale, 9 * dpScale), new Vector2(250, 24) * dpScale);
        title.Align = TextAlign.Left;
        title.FontSize = BannerTitleSize * dpScale;
        var line = Add<Label>(rt, Child(rt, root, "BannerLine"), new Vector2(0f, 0.5f), new Vector2(180 * dpScale, -11 * dpScale), new Vector2(250, 20) * dpScale);
        line.Align = TextAlign.Left;
        line.FontSize = BannerLineSize * dpScale;
        line.Color = new Color32(255, 255, 255, 210);
        var tag = Add<Label>(rt, Child(rt, root, "BannerTag"), new Vector2(1f, 1f), new Vector2(-14 * dpScale, -8 * dpScale), new Vector2(24, 12) * dpScale);
        tag.Text = "AD";
        tag.FontSize = 9 * dpScale;
        tag.Color = new Color32(255, 255, 255, 150);
        rt.KeepAcrossLoads(root);
        root.SetActive(false);
        return root;
    }

    public static void DressBanner(SceneObject banner, HouseAd ad)
    {
        var children = banner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            switch (child.Name)
            {
                case "BannerBand": child.GetRequired<Image>().Color = ad.Accent; break;
                case "BannerPicture": Fit(child.GetRequired<Image>(), ad.Picture, 40 * Scale(banner)); break;
                case "BannerTitle":
                    var title = child.GetRequired<Label>();
                    Set(title, ad.Title, ad.Accent);
                    title.FontSize = FitSize(title, ad.Title, BannerTitleSize * Scale(banner), CapitalsWide);
                    break;
                case "BannerLine":
                    var line = child.GetRequired<Label>();
                    line.Text = ad.Line;
                    line.FontSize = FitSize(line, ad.Line, BannerLineSize * Scale(banner), TextWide);
                    break;
            }
        }
    }

    static float Scale(SceneObject banner) => banner.Runtime.Ads.DpScale;

    /// <summary>
    /// A banner that opens what it shows is a button, drawn with the banner's face so that it lights
    /// up under the mouse; one that opens nothing is a clear shield over the plain face.
    /// </summary>
    public static void SetLive(SceneObject banner, bool live, HouseAdLook? look)
    {
        var back = banner.GetRequired<Image>();
        var face = look?.Banner;
        var children = banner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Name != "BannerButton") continue;
            var tap = children[i].GetRequired<Button>();
            tap.Sprite = live ? face : null;
            tap.Color = !live ? Color32.Clear : face != null ? Color32.White : CardBack;
        }
        back.Sprite = face;
        back.Color = live ? Color32.Clear : face != null ? Color32.White : CardBack;
    }

    public static Card FullScreen(GameRuntime rt, string name, AdvertisingService ads)
    {
        var w = rt.Screen.Width;
        var h = rt.Screen.Height;
        var look = ads.Look;
        var root = rt.CreateObject(name);
        var dim = Add<Image>(rt, root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
        dim.Color = new Color32(4, 6, 18, 235);
        // the whole window is the advert's: a tap anywhere lands on it
        var shield = Add<Button>(rt, Child(rt, root, name + "Shield"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
        shield.Color = Color32.Clear;
        // the panel of the game's other cards, when the game gave it
        var card = Add<Image>(rt, Child(rt, root, name + "Card"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, Math.Min(1400, h - 200)));
        card.Sprite = look?.Card;
        card.Color = look?.Card != null ? Color32.White : CardBack;
        card.CornerRadius = 48;
        // a tap on the card opens what it shows, where it can; the close button and the call lie over it
        var open = Add<Button>(rt, Child(rt, card.Object, name + "Open"), new Vector2(0.5f, 0.5f), Vector2.Zero, card.Size);
        open.Color = Color32.Clear;
        open.AddClickListener(ads.OpenFullScreen);
        var chip = Add<Image>(rt, Child(rt, card.Object, name + "Chip"), new Vector2(0f, 1f), new Vector2(170, -84), new Vector2(220, 64));
        chip.CornerRadius = 32;
        var tag = Add<Label>(rt, Child(rt, chip.Object, name + "Tag"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 64));
        tag.FontSize = 34;
        tag.Color = new Color32(20, 18, 42, 235);
        var band = Add<Image>(rt, Child(rt, card.Object, name + "Band"), new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(780, 6));
        band.CornerRadius = 3;
        var picture = Add<Image>(rt, Child(rt, card.Object, name + "Picture"), new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(520, 520));
        var title = Add<Label>(rt, Child(rt, card.Object, name + "Title"), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(800, 120));
        title.FontSize = CardTitleSize;
        title.Shadow = new Color32(0, 0, 0, 140);
        var line = Add<Label>(rt, Child(rt, card.Object, name + "Line"), new Vector2(0.5f, 0.21f), Vector2.Zero, new Vector2(800, 70));
        line.FontSize = CardLineSize;
        line.Color = new Color32(255, 255, 255, 215);
        var call = Add<Button>(rt, Child(rt, card.Object, name + "Call"), new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(462, 143));
        call.Sprite = look?.Call;
        call.Color = look?.Call != null ? Color32.White : new Color32(255, 134, 43, 255);
        call.AddClickListener(ads.OpenFullScreen);
        var callText = Add<Label>(rt, Child(rt, call.Object, name + "CallText"), new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(400, 90));
        callText.FontSize = 50;
        callText.Shadow = new Color32(0, 0, 0, 110);
        var close = Add<Button>(rt, Child(rt, card.Object, name + "Close"), new Vector2(1f, 1f), new Vector2(-84, -84), new Vector2(96, 96));
        close.Color = new Color32(20, 18, 42, 220);
        close.AddClickListener(ads.CloseFullScreen);
        var cross = Add<Label>(rt, Child(rt, close.Object, name + "CloseText"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        cross.Text = "X";
        cross.FontSize = 52;
        rt.KeepAcrossLoads(root);
        root.SetActive(false);
        return new Card
        {
            Root = root, Dim = dim, Shield = shield, Band = band, Chip = chip, Picture = picture, Title = title, Line = line, Tag = tag,
            Open = open, Call = call, CallText = callText,
        };
    }

    public static void DressCard(Card card, HouseAd ad, bool rewarded)
    {
        Cover(card);
        card.Band.Color = ad.Accent;
        card.Chip.Color = ad.Accent;
        card.Tag.Text = rewarded ? "REWARDED AD" : "AD";
        card.Chip.Size = new Vector2(rewarded ? 330 : 120, 64);
        card.Chip.Offset = new Vector2(60 + card.Chip.Size.X / 2, -84);
        card.Tag.Size = card.Chip.Size;
        Fit(card.Picture, ad.Picture, 520);
        Set(card.Title, ad.Title, ad.Accent);
        card.Title.FontSize = FitSize(card.Title, ad.Title, CardTitleSize, CapitalsWide);
        card.Line.Text = ad.Line;
        card.Line.FontSize = FitSize(card.Line, ad.Line, CardLineSize, TextWide);
        card.CallText.Text = ad.Call ?? "";
        card.CallText.FontSize = FitSize(card.CallText, card.CallText.Text, 50, CapitalsWide);
    }

    /// <summary>Where the card opens what it shows, its call is there to press and the card itself takes the tap.</summary>
    public static void SetLive(Card card, bool live)
    {
        card.Open.Interactable = live;
        card.Call.Object.SetActive(live);
    }

    /// <summary>The backdrop and the tap shield over the whole window as it is now.</summary>
    public static void Cover(Card card)
    {
        var screen = new Vector2(card.Root.Runtime.Screen.Width, card.Root.Runtime.Screen.Height);
        card.Dim.Size = screen;
        card.Shield.Size = screen;
    }

    const float BannerTitleSize = 16, BannerLineSize = 11, CardTitleSize = 96, CardLineSize = 42;
    // bold capitals run up to about 0.78 of their size wide, bold mixed text about 0.62: a long text
    // is set smaller so that it stays inside its box ("TIME CHALLENGE" at 96 ran past both edges of
    // the card, a 47-letter line past the banner's)
    const float CapitalsWide = 0.78f, TextWide = 0.62f;

    static float FitSize(Label label, string text, float size, float wide) =>
        MathF.Min(size, label.Size.X / (wide * Math.Max(1, text.Length)));

    static void Set(Label label, string text, Color32 color)
    {
        label.Text = text;
        label.Color = color;
    }

    /// <summary>The picture inside a square box, keeping its shape.</summary>
    static void Fit(Image image, Sprite? sprite, float box)
    {
        image.Sprite = sprite;
        image.Color = sprite == null ? Color32.Clear : Color32.White;
        if (sprite == null) return;
        float w = sprite.Rect.Width, h = sprite.Rect.Height;
        image.Size = w >= h ? new Vector2(box, box * h / w) : new Vector2(box * w / h, box);
    }

    static SceneObject Child(GameRuntime rt, SceneObject parent, string name) => rt.CreateObject(name, parent);

    static T Add<T>(GameRuntime rt, SceneObject obj, Vector2 anchor, Vector2 offset, Vector2 size) where T : UiElement, new()
    {
        var e = obj.AddComponent<T>();
        e.Anchor = anchor;
        e.Offset = offset;
        e.Size = size;
        e.Overlay = true;
        return e;
    }
}
