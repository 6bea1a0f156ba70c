using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using Velmoro.Game.Effects;
using Velmoro.Game.Menus;
using Velmoro.Game.State;

namespace Velmoro.Game.Scenes;

/// <summary>
/// The settings panel, the same over the main menu and over the pause panel: sound volume, full
/// screen, window size, aim guide, the keys and pad buttons, and back. Its card shrinks as a
/// whole on screens too short for it.
/// </summary>
public static class SettingsPanel
{
    public const string PanelName = "SettingsPanel";
    public const string BackName = "SettingsBack";
    public const string VolumeDownName = "SettingsVolumeDown", VolumeUpName = "SettingsVolumeUp", VolumeName = "SettingsVolume";
    public const string FullScreenName = "SettingsFullScreen", AimGuideName = "SettingsAimGuide";
    /// <summary>The window size buttons, in the order of <see cref="PlayerSettings.WindowSizes"/>.</summary>
    public static readonly string[] WindowSizeNames = ["SettingsWindowFit", "SettingsWindow540", "SettingsWindow720"];
    static readonly string[] WindowSizeTexts = ["FIT SCREEN", "540x960", "720x1280"];

    /// <summary>What does what, as the panel lists it.</summary>
    static readonly (string What, string Keys)[] Controls =
    [
        ("Aim", "Left/Right, A/D, stick, D-pad"),
        ("Shoot", "Space, Up, W, pad south"),
        ("Press", "Enter, Space, pad south"),
        ("Back", "Esc, pad east"),
        ("Move focus", "Arrows, Tab, D-pad"),
        ("Pause", "Esc, pad Start"),
        ("Mute", "M"),
        ("Full screen", "F11"),
        ("Share", "F12"),
    ];

    const float CardWidth = 960f, CardHeight = 1520f;
    // what the card keeps clear of the screen's top and bottom
    const float Margin = 40f;
    const float LabelX = -410f, ControlX = 235f, ControlFont = 40f, LineFont = 34f, LineStep = 46f;
    static readonly Color32 Gold = new(255, 205, 80, 255);
    static readonly Color32 Soft = new(200, 204, 230, 255);
    static readonly Color32 Dim = new(6, 8, 22, 170);

    /// <summary>
    /// Builds the panel, hidden, under <paramref name="parent"/>, opened by <paramref name="gear"/>
    /// and hiding <paramref name="behind"/> while shown. With <paramref name="ownLayer"/> it dims and
    /// blocks the screen itself (the menu); else it lies on a layer that does (the pause panel's).
    /// The card keeps <paramref name="bottomClear"/> free at the bottom, where the menu's banner goes.
    /// </summary>
    public static SettingsMenu Build(GameRuntime rt, SceneObject host, SceneObject parent, Button gear, SceneObject?[] behind, bool ownLayer,
        float bottomClear = 0f)
    {
        var art = GameArt.Shared;
        var holder = ownLayer ? Widgets.Layer(rt, parent, PanelName + "Layer", Dim).Object : parent;
        var card = Widgets.Ui<Image>(rt, holder, PanelName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        card.Sprite = art.Panel;
        var c = card.Object;
        var top = new Vector2(0.5f, 1f);
        Widgets.Text(rt, c, PanelName + "Heading", "SETTINGS", 80f, top, new Vector2(0, -100), new Vector2(880, 110));

        var menu = host.AddComponent<SettingsMenu>();
        menu.gear = gear;
        menu.panel = ownLayer ? holder : c;
        menu.behind = behind;
        menu.onFace = art.ButtonWideTeal;
        menu.offFace = art.ButtonWidePlum;

        float y = -240f;
        RowLabel(rt, c, "SettingsSoundRow", "SOUND", y);
        menu.volumeDown = Widgets.Round(rt, c, VolumeDownName, art.IconMinus, top, new Vector2(ControlX - 132f, y), 104f);
        menu.volumeText = Widgets.Text(rt, c, VolumeName, "", ControlFont, top, new Vector2(ControlX, y), new Vector2(160, 70));
        menu.volumeUp = Widgets.Round(rt, c, VolumeUpName, art.IconPlus, top, new Vector2(ControlX + 132f, y), 104f);

        y -= 135f;
        RowLabel(rt, c, "SettingsFullScreenRow", "FULL SCREEN", y);
        menu.fullScreen = Toggle(rt, c, FullScreenName, art, y, out menu.fullScreenText);
        y -= 135f;
        RowLabel(rt, c, "SettingsAimGuideRow", "AIM GUIDE", y);
        menu.aimGuide = Toggle(rt, c, AimGuideName, art, y, out menu.aimGuideText);

        y -= 125f;
        RowLabel(rt, c, "SettingsWindowRow", "WINDOW SIZE", y);
        y -= 110f;
        menu.windowSizes = new Button?[WindowSizeNames.Length];
        for (int i = 0; i < WindowSizeNames.Length; i++)
            menu.windowSizes[i] = Widgets.Wide(rt, c, WindowSizeNames[i], art.ButtonWidePlum, WindowSizeTexts[i], null, top,
                new Vector2((i - 1) * 295f, y), 280f);

        y -= 125f;
        Widgets.Caption(rt, c, "SettingsKeysHeading", top, new Vector2(0, y), new Vector2(880, 60), 42f, Gold, "KEYS AND PAD");
        y -= 62f;
        for (int i = 0; i < Controls.Length; i++, y -= LineStep)
        {
            Widgets.Caption(rt, c, "SettingsKeyWhat" + i, top, new Vector2(LabelX + 130f, y), new Vector2(260, LineStep), LineFont, Soft, Controls[i].What, TextAlign.Left);
            Widgets.Caption(rt, c, "SettingsKeys" + i, top, new Vector2(LabelX + 270f + 280f, y), new Vector2(560, LineStep), LineFont, Widgets.Ink, Controls[i].Keys, TextAlign.Left);
        }

        menu.back = Widgets.Wide(rt, c, BackName, art.ButtonWide, "BACK", art.IconBack, new Vector2(0.5f, 0f), new Vector2(0, 105), 400f);
        host.AddComponent<ScreenFit>().layout = new Fit(card, bottomClear).Place;
        return menu;
    }

    static void RowLabel(GameRuntime rt, SceneObject card, string name, string text, float y)
    {
        var l = Widgets.Text(rt, card, name, text, 46f, new Vector2(0.5f, 1f), new Vector2(LabelX + 220f, y), new Vector2(440, 80));
        l.Align = TextAlign.Left;
    }

    static Button Toggle(GameRuntime rt, SceneObject card, string name, GameArt art, float y, out Label? text)
    {
        var b = Widgets.Wide(rt, card, name, art.ButtonWidePlum, SettingsMenu.Off, null, new Vector2(0.5f, 1f), new Vector2(ControlX, y), 260f);
        text = b.Object.GetComponentInChildren<Label>();
        return b;
    }

    /// <summary>The card and everything on it at a scale that fits the screen's height: whole on screens as short as 3:4.</summary>
    sealed class Fit
    {
        readonly UiElement[] elements;
        readonly Vector2[] offsets, sizes;
        readonly float[] fonts;
        readonly float bottomClear;

        public Fit(UiElement card, float bottomClear)
        {
            this.bottomClear = bottomClear;
            var found = new List<UiElement>();
            Collect(card.Object, found);
            elements = found.ToArray();
            offsets = new Vector2[elements.Length];
            sizes = new Vector2[elements.Length];
            fonts = new float[elements.Length];
            for (int i = 0; i < elements.Length; i++)
            {
                offsets[i] = elements[i].Offset;
                sizes[i] = elements[i].Size;
                fonts[i] = elements[i] is Label l ? l.FontSize : 0f;
            }
        }

        public void Place(float height)
        {
            float scale = Math.Clamp((height - bottomClear - 2f * Margin) / CardHeight, 0.4f, 1f);
            for (int i = 0; i < elements.Length; i++)
            {
                elements[i].Offset = offsets[i] * scale;
                elements[i].Size = sizes[i] * scale;
                if (elements[i] is Label l) l.FontSize = fonts[i] * scale;
            }
            // the card itself in the middle of what the banner leaves
            elements[0].Offset = new Vector2(0f, bottomClear * 0.5f);
        }

        static void Collect(SceneObject o, List<UiElement> found)
        {
            if (o.GetComponent<UiElement>() is { } e) found.Add(e);
            foreach (var child in o.Children) Collect(child, found);
        }
    }
}
