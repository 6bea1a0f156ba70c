using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using Velmoro.Game.Ball;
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

    // the same row as the classic score: 92 px under the top of a 1080 x 1920 screen
    const float Row = 1f - 92f / 1920f;
    static readonly Color32 Dim = new(6, 8, 22, 170);

    /// <param name="reset">Whether the row has the reset button (it does nothing in the hard mode).</param>
    /// <param name="restartPanel">Whether reset opens the restart panel (the classic scene).</param>
    public static void Build(GameRuntime rt, Swipe swipe, bool reset, bool restartPanel)
    {
        var art = GameArt.Shared;
        // kept across scenes once made; a scene entered from the menu already has it
        Widgets.Keyboard(rt);

        var root = rt.CreateObject("PlayControls");
        swipe.pause = Widgets.Round(rt, root, "pause", art.IconPause, new Vector2(0f, Row), new Vector2(80, 0), 112f);
        if (reset) swipe.reset = Widgets.Round(rt, root, "reset", art.IconRestart, new Vector2(0f, Row), new Vector2(202, 0), 112f);
        swipe.mute = Widgets.Round(rt, root, "mute", art.IconSoundOn, new Vector2(1f, Row), new Vector2(-80, 0), 112f);
        swipe.unmute = Widgets.Round(rt, root, "unmute", art.IconSoundOff, new Vector2(1f, Row), new Vector2(-80, 0), 112f);
        swipe.unmute.Object.SetActive(false);

        var pauseLayer = Widgets.Layer(rt, root, "pauseMenu", Dim);
        var pausePanel = Panel(rt, art, pauseLayer.Object, "PausePanel", "PAUSED");
        swipe.resume = Widgets.Wide(rt, pausePanel, ResumeName, art.ButtonWide, "RESUME", art.GlyphPlay, new Vector2(0.5f, 0.5f), new Vector2(0, 90), 560f);
        swipe.mainMenu = Widgets.Wide(rt, pausePanel, "mainMenu", art.ButtonWidePlum, "MAIN MENU", art.IconHome, new Vector2(0.5f, 0.5f), new Vector2(0, -90), 560f);
        var share = Widgets.Wide(rt, pausePanel, "PauseShare", art.ButtonWideTeal, "SHARE", art.IconShare, new Vector2(0.5f, 0.5f), new Vector2(0, -270), 560f);
        share.AddClickListener(root.AddComponent<ShareButton>().ShareScreen);
        swipe.pauseMenu = pauseLayer.Object;
        root.AddComponent<FocusPause>().swipe = swipe;

        if (!restartPanel) return;
        var restartLayer = Widgets.Layer(rt, root, "restartMenu", Dim);
        var restart = Panel(rt, art, restartLayer.Object, "RestartPanel", "START OVER?");
        Widgets.Text(rt, restart, "RestartNote", "Your run goes back to 0", 40, new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(700, 60));
        swipe.continueButton = Widgets.Wide(rt, restart, "continueButton", art.ButtonWideRed, "START OVER", art.GlyphPlay, new Vector2(0.5f, 0.5f), new Vector2(0, 10), 560f);
        swipe.close = Widgets.Wide(rt, restart, CloseName, art.ButtonWideTeal, "KEEP PLAYING", null, new Vector2(0.5f, 0.5f), new Vector2(0, -170), 560f);
        swipe.restartMenu = restartLayer.Object;
        restartLayer.Object.SetActive(false);
    }

    static SceneObject Panel(GameRuntime rt, GameArt art, SceneObject parent, string name, string heading)
    {
        var panel = Widgets.Ui<Image>(rt, parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 760));
        panel.Sprite = art.Panel;
        Widgets.Text(rt, panel.Object, name + "Heading", heading, 84, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(760, 110));
        return panel.Object;
    }
}
