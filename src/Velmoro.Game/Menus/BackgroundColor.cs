using Velmoro.Engine.Animation;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Scenes;
using Velmoro.Game.Services;
using Velmoro.Game.State;
using Velmoro.Game.State.Skins;

namespace Velmoro.Game.Menus;

/// <summary>
/// The main menu: shows the chosen skins, spins the decorative ball, creates the skin masks on the
/// first launch, and turns the chosen mode into a scene load once the fade has played.
/// </summary>
public class BackgroundColor : Component
{
    public const string FadeTrigger = "Fade";

    public Image? ball, net, floor;
    public Button? play, rate, customize, leaderboard;
    public Button? classic, time, hard, back;
    public Animator? animator;
    public Rigidbody2D? rotateBall;
    /// <summary>The line that gives the rate page's address when nothing on the machine opened it, on its band.</summary>
    public Label? linkNote;
    public const float LinkNoteShown = 6f;
    float linkNoteLeft;

    public Sprite? basketBall, tennisBall, soccerBall, bowlingBall, volleyBall;
    public Sprite? netOne, netTwo, netThree, netFour, netFive;
    public Sprite? floorOne, floorTwo, floorThree, floorFour, floorFive;

    /// <summary>The application identifier in the rate link.</summary>
    public string appID = GameSettings.ApplicationId;

    public int mode;
    public Sprite?[] ballSkins = [];
    public Sprite?[] netSkins = [];
    public Sprite?[] floorSkins = [];

    public override void OnSceneStart()
    {
        var prefs = Runtime.Prefs;
        // a store holding only some masks (never written so) keeps them and gets the missing ones
        SkinCatalogue.CompleteMasks(prefs);

        ballSkins = [basketBall, tennisBall, soccerBall, bowlingBall, volleyBall];
        if (ball != null) ball.Sprite = SkinCatalogue.Pick(ballSkins, prefs.GetInt(SavedKeys.CurrentBall));
        netSkins = [netOne, netTwo, netThree, netFour, netFive];
        if (net != null) net.Sprite = SkinCatalogue.Pick(netSkins, prefs.GetInt(SavedKeys.CurrentNet));
        floorSkins = [floorOne, floorTwo, floorThree, floorFour, floorFive];
        if (floor != null) floor.Sprite = SkinCatalogue.Pick(floorSkins, prefs.GetInt(SavedKeys.CurrentFloor));

        Time.TimeScale = 1f;

        play?.AddClickListener(PlayButtonClick);
        leaderboard?.AddClickListener(LeaderboardButtonClick);
        rate?.AddClickListener(RateButtonClick);
        classic?.AddClickListener(ClassicButtonClick);
        time?.AddClickListener(TimeButtonClick);
        hard?.AddClickListener(HardButtonClick);
        back?.AddClickListener(BackButtonClick);
        customize?.AddClickListener(CustomizeButtonClick);

        leaderboard?.Object.SetActive(false);
    }

    public override void OnFrame()
    {
        if (linkNote?.Object.Parent is not { } band) return;
        // the address goes on the band's second line
        if (Runtime.Links.TakeUnopened() is { } page)
        {
            linkNote.Text = page;
            // one line across the screen, whatever the address's length
            linkNote.FontSize = MathF.Min(40f, linkNote.Size.X / (0.62f * page.Length));
            band.SetActive(true);
            linkNoteLeft = LinkNoteShown;
        }
        else if (linkNoteLeft > 0f && (linkNoteLeft -= Time.UnscaledDeltaTime) <= 0f) band.SetActive(false);
    }

    public override void OnPhysicsTick()
    {
        Time.FixedDeltaTime = 0.005f;
        if (rotateBall == null) return;
        rotateBall.FreezeRotation = false;
        // kept within one turn: an angle left to grow for hours loses the step to float rounding
        var t = rotateBall.Transform;
        t.RotationZ = (t.RotationZ - 50f * Time.DeltaTime) % 360f;
    }

    public void PlayButtonClick() => ClassicButtonClick();

    public void LeaderboardButtonClick() { }

    public void RateButtonClick() => Runtime.Links.Open("market://details?id=" + appID);

    public void ClassicButtonClick()
    {
        AdmobManager.instance?.ShowInterstitialStillAd();
        mode = 0;
        animator?.SetTrigger(FadeTrigger);
    }

    public void TimeButtonClick()
    {
        mode = 3;
        animator?.SetTrigger(FadeTrigger);
    }

    public void HardButtonClick()
    {
        mode = 2;
        animator?.SetTrigger(FadeTrigger);
    }

    public void BackButtonClick()
    {
        play?.Object.SetActive(true);
        rate?.Object.SetActive(true);
        customize?.Object.SetActive(true);
        classic?.Object.SetActive(false);
        time?.Object.SetActive(false);
        hard?.Object.SetActive(false);
        back?.Object.SetActive(false);
    }

    public void CustomizeButtonClick() => Runtime.Scenes.LoadScene(CustomizeScene.Index);

    /// <summary>Called by the fade when it ends.</summary>
    public void GameStarter()
    {
        switch (mode)
        {
            case 0: Runtime.Scenes.LoadScene(ClassicScene.Index); break;
            case 2: Runtime.Scenes.LoadScene(TimeChallengeScene.Index); break;
            case 3: Runtime.Scenes.LoadScene(HardModeScene.Index); break;
        }
    }
}
