using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using Velmoro.Game.Menus;

namespace Velmoro.Game.Scenes;

/// <summary>The skin shop's scene; for now only its way back to the menu.</summary>
public static class CustomizeScene
{
    public const int Index = 2;
    public const string Name = "Customize";

    public static void Build(GameRuntime rt)
    {
        var art = GameArt.Shared;
        var camObj = rt.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Position = new Vector3(0, 0, -10);
        camObj.AddComponent<Camera>().BackgroundColor = new Color32(10, 15, 44);

        var canvas = rt.CreateObject("Canvas");
        var backdrop = Widgets.Ui<Image>(rt, canvas, "ShopBackground", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 2400));
        backdrop.Sprite = art.MenuBackdrop;
        Widgets.Text(rt, canvas, "ShopTitle", "SHOP", 96, new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(800, 120));
        var manager = canvas.AddComponent<ButtonManager>();
        var back = Widgets.Round(rt, canvas, "back", art.IconBack, new Vector2(0f, 1f), new Vector2(100, -100), 130f);
        back.AddClickListener(() => manager.OnClickSceneButton(MainMenuScene.Name));
    }
}
