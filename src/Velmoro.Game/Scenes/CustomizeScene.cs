/*
 * Builds the skin shop screen and wires it to one Customize component. Build makes the camera and
 * the canvas, then three alike rows (ball, net, floor) from small helpers, and hands their widgets
 * to the shop's fields along with the skin sprites and the purchase sound. Most row widgets start
 * with no size: Layout.Place, called through ScreenFit, works out sizes and places from the screen
 * height. Place finds the card as the picture's parent and the two captions as first children, so
 * the helpers' parenting and order of creation are part of the layout.
 */
using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using Velmoro.Game.Effects;
using Velmoro.Game.Menus;
using static Velmoro.Game.Scenes.Widgets;

namespace Velmoro.Game.Scenes;

/// <summary>The skin shop: a coin counter, three rows of skins to browse, buy and choose, and the way back.</summary>
public static class CustomizeScene
{
    /// <summary>
    /// Must differ from the other scenes' numbers: the menu has 0, the classic scene 1, the time
    /// challenge 3 and the hard mode 4.
    /// </summary>
    public const int Index = 2;
    public const string Name = "Customize";

    /// <summary>
    /// Alpha 150 of 255 lets about two fifths of the backdrop show through the counter's plate.
    /// </summary>
    static readonly Color32 Shade = new(10, 12, 30, 150);
    static readonly Color32 Gold = new(255, 205, 80, 255);

    public static void Build(GameRuntime rt)
    {
        var art = GameArt.Shared;
        var shop = ShopArt.Shared;

        var camObj = rt.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Position = new Vector3(0, 0, -10);
        camObj.AddComponent<Camera>().BackgroundColor = new Color32(10, 15, 44);

        var canvas = rt.CreateObject("Canvas");
        var backdrop = Ui<Image>(rt, canvas, "ShopBackground", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        backdrop.Sprite = shop.ShopBackground;

        // Added while its fields are still empty; the rest of Build fills them, so nothing the
        // component does at the moment it is added can rely on them.
        var c = rt.CreateObject("Customize").AddComponent<Customize>();

        // header: back, title, coin counter
        c.back = Ui<Button>(rt, canvas, MainMenuScene.BackName, new Vector2(0f, 1f), Vector2.Zero, new Vector2(128, 128));
        c.back.Sprite = shop.ShopBack;
        var title = Ui<Label>(rt, canvas, "ShopTitle", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(420, 110));
        title.Text = "SHOP";
        title.FontSize = 88;
        title.Shadow = new Color32(0, 0, 0, 120);

        var counter = Ui<Image>(rt, canvas, "CoinCounter", new Vector2(1f, 1f), Vector2.Zero, new Vector2(260, 96));
        counter.Color = Shade;
        // Half the plate's height of 96, which rounds its ends fully.
        counter.CornerRadius = 48;
        var icon = Ui<Image>(rt, counter.Object, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(48, 0), new Vector2(72, 72));
        icon.Sprite = art.CoinIcon;
        // Moved 34 right of the plate's middle to make room for the coin at its left end.
        c.coins = Ui<Label>(rt, counter.Object, "coins", new Vector2(0.5f, 0.5f), new Vector2(34, 0), new Vector2(170, 80));
        c.coins.FontSize = 52;
        c.coins.Color = Gold;
        c.coins.Text = "0";

        // never shown: the shop hides it at its start
        c.freeCoins = Ui<Button>(rt, canvas, "freeCoins", new Vector2(1f, 1f), Vector2.Zero, new Vector2(96, 96));
        c.freeCoins.Sprite = art.CoinIcon;

        c.insufficientCoins = Ui<Label>(rt, canvas, "insufficientCoins", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, 90));
        c.insufficientCoins.FontSize = 66;
        // Alpha 0 keeps the message invisible until its colour is changed.
        c.insufficientCoins.Color = new Color32(255, 0, 0, 0);
        c.insufficientCoins.Shadow = new Color32(0, 0, 0, 160);

        var ballRow = Row(rt, canvas, "BallRow", "BALL", shop);
        var netRow = Row(rt, canvas, "NetRow", "NET", shop);
        var floorRow = Row(rt, canvas, "FloorRow", "FLOOR", shop);

        c.ball = Picture(rt, ballRow, "ball");
        c.net = Picture(rt, netRow, "net");
        c.floor = Picture(rt, floorRow, "floor");
        // Not a field of the shop: only the layout needs the frame, to keep it fitted round the
        // floor picture.
        var floorFrame = Picture(rt, floorRow, "FloorFrame");
        floorFrame.Sprite = art.FloorFrame;
        c.ballFlash = Flash(rt, ballRow, "ballFlash", art);
        c.netFlash = Flash(rt, netRow, "netFlash", art);
        c.floorFlash = Flash(rt, floorRow, "floorFlash", art);
        c.ballName = SkinName(rt, ballRow, "ballName");
        c.netName = SkinName(rt, netRow, "netName");
        c.floorName = SkinName(rt, floorRow, "floorName");

        (c.previousBall, c.nextBall, c.purchaseBall, c.selectBall) = Controls(rt, ballRow, "Ball", shop);
        (c.previousNet, c.nextNet, c.purchaseNet, c.selectNet) = Controls(rt, netRow, "Net", shop);
        (c.previousFloor, c.nextFloor, c.purchaseFloor, c.selectFloor) = Controls(rt, floorRow, "Floor", shop);
        // Each badge is a child of its purchase button, so the Controls calls that fill those
        // fields have to come first.
        c.equippedBall = Equipped(rt, c.purchaseBall, "Ball", shop);
        c.equippedNet = Equipped(rt, c.purchaseNet, "Net", shop);
        c.equippedFloor = Equipped(rt, c.purchaseFloor, "Floor", shop);
        c.boughtSound = c.Object.AddComponent<AudioSource>();
        c.boughtSound.Clip = art.CoinSound;

        // Comes after all the widgets because Place uses the shop's nullable fields without
        // checking them; one left unset would throw there.
        canvas.AddComponent<ScreenFit>().layout = new Layout(backdrop, c, title, counter, floorFrame).Place;

        c.purchase = shop.PriceTag;
        c.selected = shop.SelectedBadge;

        c.basketBall = art.BasketBall; c.tennisBall = art.TennisBall; c.soccerBall = art.SoccerBall;
        c.bowlingBall = art.BowlingBall; c.volleyBall = art.VolleyBall;
        c.netOne = art.NetOne; c.netTwo = art.NetTwo; c.netThree = art.NetThree; c.netFour = art.NetFour; c.netFive = art.NetFive;
        c.floorOne = art.FloorOne; c.floorTwo = art.FloorTwo; c.floorThree = art.FloorThree;
        c.floorFour = art.FloorFour; c.floorFive = art.FloorFive;

        // Esc presses back; the keyboard holder is kept across scenes, so a later one removes itself
        Widgets.Keyboard(rt);
    }

    /// <summary>
    /// Returns the card's object, the parent for everything else in the row. The caption has to
    /// stay its first child, since the layout takes Children[0] as the caption.
    /// </summary>
    static SceneObject Row(GameRuntime rt, SceneObject canvas, string name, string caption, ShopArt shop)
    {
        var card = Ui<Image>(rt, canvas, name, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        card.Sprite = shop.ShopRow;
        var label = Ui<Label>(rt, card.Object, name + "Title", new Vector2(0f, 1f), Vector2.Zero, new Vector2(300, 60));
        label.Text = caption;
        label.FontSize = 42;
        label.Align = TextAlign.Left;
        label.Color = new Color32(255, 255, 255, 200);
        return card.Object;
    }

    /// <summary>
    /// The anchor lies a little above the row's middle, to leave the bottom to the button. In a 400
    /// high row it is 232 up, so the 210 high ball ends at 127, above the button's top edge at 114.
    /// </summary>
    static Image Picture(GameRuntime rt, SceneObject row, string name) =>
        Ui<Image>(rt, row, name, new Vector2(0.5f, 0.58f), Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// Shares the picture's anchor, and later its offset, so the glow stays centred on the skin. It
    /// starts disabled and shows only once enabled.
    /// </summary>
    static Image Flash(GameRuntime rt, SceneObject row, string name, GameArt art)
    {
        var glow = Ui<Image>(rt, row, name, new Vector2(0.5f, 0.58f), Vector2.Zero, Vector2.Zero);
        glow.Sprite = art.Glow;
        glow.Enabled = false;
        return glow;
    }

    /// <summary>
    /// Hangs from the right corner and aligns right, so a longer name grows towards the caption and
    /// not off the card.
    /// </summary>
    static Label SkinName(GameRuntime rt, SceneObject row, string name)
    {
        var label = Ui<Label>(rt, row, name, new Vector2(1f, 1f), Vector2.Zero, new Vector2(420, 60));
        label.FontSize = 38;
        label.Align = TextAlign.Right;
        label.Color = Gold;
        label.Shadow = new Color32(0, 0, 0, 140);
        return label;
    }

    // drawn over the purchase face, so the badge keeps its colours though the button is not tappable
    static Image Equipped(GameRuntime rt, Button purchase, string kind, ShopArt shop)
    {
        var badge = Ui<Image>(rt, purchase.Object, "equipped" + kind, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        badge.Sprite = shop.SelectedBadge;
        // Must stay the badge's first child: the layout reads Children[0] to size this text.
        var text = Ui<Label>(rt, badge.Object, "equipped" + kind + "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        text.Text = Customize.EquippedText;
        text.Shadow = new Color32(20, 70, 10, 150);
        return badge;
    }

    /// <summary>
    /// All four results are buttons, so the compiler would not notice a changed order; it has to
    /// match the assignments in Build.
    /// </summary>
    static (Button Previous, Button Next, Button Purchase, Button Select) Controls(GameRuntime rt, SceneObject row, string kind, ShopArt shop)
    {
        // The arrows' offsets are final: the layout changes only their size, which works because
        // the card is 960 wide at every height.
        var previous = Ui<Button>(rt, row, "previous" + kind, new Vector2(0f, 0.58f), new Vector2(110, 0), Vector2.Zero);
        previous.Sprite = shop.ArrowLeft;
        var next = Ui<Button>(rt, row, "next" + kind, new Vector2(1f, 0.58f), new Vector2(-110, 0), Vector2.Zero);
        next.Sprite = shop.ArrowRight;

        // Purchase and select share this anchor and get the same size and offset in the layout, so
        // either one fills the same slot.
        var purchase = Ui<Button>(rt, row, "purchase" + kind, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        purchase.Sprite = shop.PriceTag;
        var select = Ui<Button>(rt, row, "select" + kind, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        select.Sprite = shop.SelectButton;
        var caption = Ui<Label>(rt, select.Object, "select" + kind + "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(280, 70));
        caption.Text = "SELECT";
        caption.FontSize = 44;
        caption.Shadow = new Color32(0, 40, 80, 140);
        return (previous, next, purchase, select);
    }

    /// <summary>The shop's places for a screen height: the header, then the rows top to bottom.</summary>
    sealed record Layout(Image Backdrop, Customize Shop, Label Title, Image Counter, Image FloorFrame)
    {
        /// <summary>
        /// Sets every value afresh from the height and adds to none, so it can run again after a
        /// resize. At 1920 k is 1 and the rows are centred 540, 1000 and 1460 from the top, 60
        /// apart, with 260 left below. At 1440 k is 0.75 and the row height falls from 400 to 300.
        /// The header keeps its sizes and only moves up.
        /// </summary>
        public void Place(float h)
        {
            // drawn for 1920 high; shorter screens squeeze it, taller ones leave the air under the rows
            float k = Math.Min(1f, h / 1920f);
            Backdrop.Size = new Vector2(Backdrop.Runtime.Screen.Width, h);
            Shop.back!.Offset = new Vector2(110, -120 * k);
            Title.Offset = new Vector2(0, -120 * k);
            Counter.Offset = new Vector2(-180, -120 * k);
            Shop.freeCoins!.Offset = new Vector2(-180, -240 * k);
            Shop.insufficientCoins!.Offset = new Vector2(0, -270 * k);

            // the bottom of the screen is left to the banner
            float rowStep = 460f * k, firstRow = 540f * k, rowHeight = 400f * k;
            var c = Shop;
            Row(c.ball!, c.ballFlash!, c.ballName!, c.equippedBall!, c.previousBall!, c.nextBall!, c.purchaseBall!, c.selectBall!, firstRow, rowHeight, k, new Vector2(210, 210), 0f);
            Row(c.net!, c.netFlash!, c.netName!, c.equippedNet!, c.previousNet!, c.nextNet!, c.purchaseNet!, c.selectNet!, firstRow + rowStep, rowHeight, k, new Vector2(136 * 2.5f, 76 * 2.5f), 0f);
            // the floor is wide: smaller and a little lower, clear of the caption and the name above it
            Row(c.floor!, c.floorFlash!, c.floorName!, c.equippedFloor!, c.previousFloor!, c.nextFloor!, c.purchaseFloor!, c.selectFloor!, firstRow + 2 * rowStep, rowHeight, k, new Vector2(600 * 0.66f, 260 * 0.66f), -18f);
            // Has to follow the floor's Row call, which sets the size and offset the frame is
            // fitted to.
            Widgets.FrameFloor(FloorFrame, c.floor!);
        }

        static void Row(Image picture, Image flash, Label name, Image equipped, Button previous, Button next, Button purchase, Button select,
            float fromTop, float height, float k, Vector2 pictureSize, float drop)
        {
            // The row's card is not passed in; it is the picture's parent.
            var card = picture.Object.Parent!.GetRequired<Image>();
            card.Offset = new Vector2(0, -fromTop);
            card.Size = new Vector2(960, height);
            // At full scale the caption spans 60 to 360 across the card and the name 480 to 900,
            // so the two keep 120 apart.
            card.Object.Children[0].GetRequired<Label>().Offset = new Vector2(210, -52 * k);
            name.Offset = new Vector2(-270, -52 * k);
            name.Size = new Vector2(420, 60) * k;
            name.FontSize = 38 * k;
            picture.Size = pictureSize * k;
            picture.Offset = new Vector2(0, drop * k);
            // A square one and a half times the picture's longer side: 315 for the ball, 510 for
            // the 340 wide net.
            flash.Size = new Vector2(MathF.Max(pictureSize.X, pictureSize.Y) * 1.5f * k);
            flash.Offset = picture.Offset;
            // the controls shrink less than the row, so they stay easy to hit
            previous.Size = next.Size = new Vector2(128, 128) * Math.Max(k, 0.8f);
            // The lower limit of 0.8 takes over on screens under 1536 high: at 1440 the button is
            // 240 by 80, not 225 by 75.
            purchase.Size = select.Size = new Vector2(300, 100) * Math.Max(k, 0.8f);
            purchase.Offset = select.Offset = new Vector2(0, 64 * k);
            // The badge covers the whole button. Its text is measured from the button's size and
            // not from k, so it follows that lower limit too; this must stay after the button is
            // sized. A 300 by 100 button gives a 240 by 60 text box and a font of 36.
            equipped.Size = purchase.Size;
            var text = equipped.Object.Children[0].GetRequired<Label>();
            text.Size = new Vector2(purchase.Size.X * 0.8f, purchase.Size.Y * 0.6f);
            text.Offset = new Vector2(0, purchase.Size.Y * 0.04f);
            text.FontSize = purchase.Size.Y * 0.36f;
        }
    }
}
