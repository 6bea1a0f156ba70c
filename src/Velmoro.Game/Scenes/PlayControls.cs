using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using Velmoro.Game.Ball;
using Velmoro.Game.Effects;
using Velmoro.Game.Menus;
using Velmoro.Game.Services;

namespace Velmoro.Game.Scenes;

/// <summary>
/// The play screen's top row and panels, handled by the ball's <see cref="Swipe"/>: pause and
/// restart in the left corner, sound in the right; the pause panel (resume, main menu) and, in
/// the classic scene, the restart panel (start over, keep playing).
/// </summary>
public static class PlayControls
{
    // the panels' default buttons, pressed by Space or Enter
    public const string ResumeName = "resume";
    public const string CloseName = "close";
    public const string PauseSettingsName = "PauseSettings";

    // The highest any shot reaches: a straight one peaks at y 4.41 with the ball, still
    // shrinking, 0.27 in radius. The interface strip keeps above it, so no flight goes behind it.
    const float FlightTop = 4.7f;
    // the strip's height: at most what a 9:16 screen leaves above the flight
    const float MostStrip = 52f;
    static readonly Color32 Dim = new(6, 8, 22, 170);

    /// <param name="reset">Whether the row has the reset button (it does nothing in the hard mode).</param>
    /// <param name="restartPanel">Whether reset opens the restart panel (the classic scene).</param>
    public static void Build(GameRuntime rt, Swipe swipe, bool reset, bool restartPanel)
    {
        var art = GameArt.Shared;
        // kept across scenes once made; a scene entered from the menu already has it
        Widgets.Keyboard(rt);

        var root = rt.CreateObject("PlayControls");
        var left = new Vector2(0f, 1f);
        var right = new Vector2(1f, 1f);
        swipe.pause = Widgets.Round(rt, root, "pause", art.IconPause, left, Vector2.Zero);
        if (reset) swipe.reset = Widgets.Round(rt, root, "reset", art.IconRestart, left, Vector2.Zero);
        swipe.mute = Widgets.Round(rt, root, "mute", art.IconSoundOn, right, Vector2.Zero);
        swipe.unmute = Widgets.Round(rt, root, "unmute", art.IconSoundOff, right, Vector2.Zero);
        swipe.unmute.Object.SetActive(false);
        var corners = new Corners(swipe.pause, swipe.reset, swipe.mute, swipe.unmute);
        root.AddComponent<ScreenFit>().layout = corners.Place;

        var pauseLayer = Widgets.Layer(rt, root, "pauseMenu", Dim);
        var pausePanel = Panel(rt, art, pauseLayer.Object, "PausePanel", "PAUSED");
        swipe.resume = Widgets.Wide(rt, pausePanel, ResumeName, art.ButtonWide, "RESUME", art.IconPlay, new Vector2(0.5f, 0.5f), new Vector2(0, 90), 560f);
        swipe.mainMenu = Widgets.Wide(rt, pausePanel, "mainMenu", art.ButtonWidePlum, "MAIN MENU", art.IconHome, new Vector2(0.5f, 0.5f), new Vector2(0, -90), 560f);
        var share = Widgets.Wide(rt, pausePanel, "PauseShare", art.ButtonWideTeal, "SHARE", art.IconShare, new Vector2(0.5f, 0.5f), new Vector2(0, -270), 560f);
        share.AddClickListener(root.AddComponent<ShareButton>().ShareScreen);
        var gear = Widgets.Round(rt, pausePanel, PauseSettingsName, art.IconGear, new Vector2(1f, 1f), new Vector2(-95, -95), 120f);
        SettingsPanel.Build(rt, root, pauseLayer.Object, gear, [pausePanel], ownLayer: false);
        swipe.pauseMenu = pauseLayer.Object;
        root.AddComponent<FocusPause>().swipe = swipe;

        if (!restartPanel) return;
        var restartLayer = Widgets.Layer(rt, root, "restartMenu", Dim);
        var restart = Panel(rt, art, restartLayer.Object, "RestartPanel", "START OVER?");
        Widgets.Text(rt, restart, "RestartNote", "Your run goes back to 0", 40, new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(700, 60));
        swipe.continueButton = Widgets.Wide(rt, restart, "continueButton", art.ButtonWideRed, "START OVER", art.IconRestart, new Vector2(0.5f, 0.5f), new Vector2(0, 10), 560f);
        swipe.close = Widgets.Wide(rt, restart, CloseName, art.ButtonWideTeal, "KEEP PLAYING", art.IconPlay, new Vector2(0.5f, 0.5f), new Vector2(0, -170), 560f);
        swipe.restartMenu = restartLayer.Object;
        restartLayer.Object.SetActive(false);
    }

    /// <summary>
    /// The height of the interface strip along the top of a play screen, in logical pixels: what
    /// the camera leaves above the highest flight, less a little air. The camera is read as it
    /// is, since its fit is made once, at scene start, and a later resize keeps it.
    /// </summary>
    public static float Strip(GameRuntime rt, float height)
    {
        float size = rt.MainCamera?.OrthographicSize ?? 5f;
        float cameraY = rt.MainCamera?.Transform.Position.Y ?? 0f;
        float clear = height * 0.5f - (FlightTop - cameraY) * height / (2f * size);
        return Math.Clamp(clear - 6f, 24f, MostStrip);
    }

    /// <summary>Where an element of the strip goes: <paramref name="x"/> from its anchor, its middle on the strip's.</summary>
    public static Vector2 OnStrip(float x, float strip) => new(x, -(3f + strip * 0.5f));

    sealed record Corners(Button Pause, Button? Reset, Button Mute, Button Unmute)
    {
        public void Place(float height)
        {
            float u = Strip(Pause.Runtime, height);
            // pause and restart in the left corner, sound in the right, each the strip's height
            Place(Pause, OnStrip(0.75f * u, u), u);
            if (Reset != null) Place(Reset, OnStrip(1.95f * u, u), u);
            Place(Mute, OnStrip(-0.75f * u, u), u);
            Place(Unmute, OnStrip(-0.75f * u, u), u);
        }

        static void Place(Button b, Vector2 offset, float size)
        {
            b.Offset = offset;
            Widgets.SizeRound(b, size);
        }
    }

    static SceneObject Panel(GameRuntime rt, GameArt art, SceneObject parent, string name, string heading)
    {
        var panel = Widgets.Ui<Image>(rt, parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 760));
        panel.Sprite = art.Panel;
        Widgets.Text(rt, panel.Object, name + "Heading", heading, 84, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(760, 110));
        return panel.Object;
    }
}
