using System.Numerics;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Input;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.Modes.Hard;
using Velmoro.Game.Modes.TimeChallenge;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;

namespace Velmoro.Game.Ball;

/// <summary>
/// Turns a swipe that begins on the resting ball into a shot: a fixed speed of 30.8 units per
/// second along the swipe, bent steeply upward by lifting the release point 1000 pixels. Also runs
/// the play screen's pause, restart and sound buttons.
/// </summary>
public class Swipe : Component
{
    public const float LaunchSpeed = 30.8f;
    public const float Lift = 1000f;
    public static readonly Vector3 FullScale = new(0.28f, 0.28f, 0f);

    /// <summary>Shots are read only while this is true.</summary>
    public static bool swipeBall;

    public Vector2 startPos;
    public Vector2 endPos;
    public Vector2 direction;
    public Vector2 newDirection;
    public Vector2 newEndPos;

    public SceneObject? ball;
    public Sprite? ballSize;
    public CircleCollider2D? ballCollider;
    public PhysicsMaterial2D? mat;
    public AudioClip? MusicClip;
    public AudioSource? MusicSource;
    public SceneObject? ballPos;
    public Camera? cam;
    /// <summary>Shown while a press that began on the resting ball is held.</summary>
    public SceneObject? pressGlow;
    /// <summary>The "flick up" hint, where the scene has one: shown on a save that never scored, until the first launch.</summary>
    public SceneObject? hint;

    // the play screen's controls
    public Button? pause;
    /// <summary>The pause panel; hidden at scene start.</summary>
    public SceneObject? pauseMenu;
    public SceneObject? restartMenu;
    public Button? resume;
    public Button? mainMenu;
    public Button? reset;
    public Button? continueButton;
    public Button? close;
    public Button? mute;
    public Button? unmute;

    Rigidbody2D? body;
    // made once: a retry's scene start adds them again without allocating
    Action? onPause, onResume, onMainMenu, onReset, onContinue, onClose, onMute, onUnmute;

    public override void OnCreate()
    {
        Time.VSyncCount = 0;
        Time.TargetFrameRate = 60;
    }

    // the builder leaves the swipe's own state at its defaults; the scene start finds the ball again
    public override void OnReturnToPool()
    {
        startPos = endPos = direction = newDirection = newEndPos = Vector2.Zero;
        ball = null;
        body = null;
    }

    public override void OnSceneStart()
    {
        swipeBall = true;
        Time.TimeScale = 1f;
        pauseMenu?.SetActive(false);
        ball = FindWithTag(PlayField.BallTag);
        body = ball?.GetComponent<Rigidbody2D>();
        // saved progress is the fixed set of keys, so a new player is one with no record in any mode
        var prefs = Runtime.Prefs;
        hint?.SetActive(prefs.GetInt(SavedKeys.Highscore) == 0 && prefs.GetInt(SavedKeys.HardModeScore) == 0
            && prefs.GetInt(SavedKeys.TimeChallengeScore) == 0);
        if (MusicSource != null) MusicSource.Clip = MusicClip;

        pause?.AddClickListener(onPause ??= PauseButtonClick);
        resume?.AddClickListener(onResume ??= ResumeButtonClick);
        mainMenu?.AddClickListener(onMainMenu ??= MainMenuButtonClick);
        reset?.AddClickListener(onReset ??= ResetButtonClick);
        continueButton?.AddClickListener(onContinue ??= ContinueButtonClick);
        close?.AddClickListener(onClose ??= CloseButtonClick);
        mute?.AddClickListener(onMute ??= MuteButtonClick);
        unmute?.AddClickListener(onUnmute ??= UnmuteButtonClick);
        if (Runtime.Audio.Volume == 0f)
        {
            mute?.Object.SetActive(false);
            unmute?.Object.SetActive(true);
        }
    }

    public void PauseButtonClick() => Pause(true);

    public void ResumeButtonClick() => Pause(false);

    /// <summary>
    /// The time scale stops the physics and the timed routines; the hoops of all three modes and
    /// the shrink run in frame ticks, so their flags stop them, whatever the scene.
    /// </summary>
    void Pause(bool paused)
    {
        Time.TimeScale = paused ? 0f : 1f;
        Score.moveNet = !paused;
        HardMode.moveNet = !paused;
        TimeChallenge.moveNet = !paused;
        BarCollider.shrinkBall = !paused;
        pauseMenu?.SetActive(paused);
        // the menu is one press away on the pause panel
        if (paused) Art.ScenePictures.MenuAhead();
    }

    public void MainMenuButtonClick() => Runtime.Scenes.LoadScene(MainMenuScene.Index);

    public void ResetButtonClick()
    {
        if (Runtime.Scenes.ActiveSceneName == ClassicScene.Name) restartMenu?.SetActive(true);
        if (Runtime.Scenes.ActiveSceneName == TimeChallengeScene.Name) Runtime.Scenes.LoadScene(TimeChallengeScene.Index);
    }

    public void ContinueButtonClick()
    {
        Runtime.Prefs.SetInt(SavedKeys.HighscoreLevel, 0);
        Score.num = 0;
        Runtime.Scenes.LoadScene(MainMenuScene.Index);
    }

    public void CloseButtonClick() => restartMenu?.SetActive(false);

    public void MuteButtonClick()
    {
        PlayerSettings.SetMuted(Runtime, true);
        mute?.Object.SetActive(false);
        unmute?.Object.SetActive(true);
    }

    public void UnmuteButtonClick()
    {
        // the volume set in the settings, which is all of it unless the player turned it down
        PlayerSettings.SetMuted(Runtime, false);
        unmute?.Object.SetActive(false);
        mute?.Object.SetActive(true);
    }

    /// <summary>Whether the stored start of the swipe lies in the box around the ball on screen.</summary>
    public bool TouchOnBall()
    {
        if (ballPos == null || cam == null || ballSize == null) return false;
        var p = cam.WorldToScreenPoint(ballPos.Transform.Position);
        float w = ballSize.Rect.Width, h = ballSize.Rect.Height;
        return startPos.X > p.X - 0.25f * w - 150f
            && startPos.X < p.X + 0.25f * w + 150f
            && startPos.Y > p.Y - 0.5f * h - 150f
            && startPos.Y < p.Y + 0.25f * h + 150f;
    }

    /// <summary>Whether a finger that came down on the resting ball is still down.</summary>
    public bool PressHeld()
    {
        var input = Runtime.Input;
        if (!swipeBall || input.TouchCount == 0 || ball == null) return false;
        var phase = input.GetTouch(0).Phase;
        return phase is not (TouchPhase.Ended or TouchPhase.Canceled) && BallAtRest() && TouchOnBall();
    }

    bool BallAtRest() => ball != null && ball.Transform.Position.Y < -3f && ApproxEqual(ball.Transform.LocalScale, FullScale);

    // drawn only: the press is read, the shot, in the physics ticks
    public override void OnFrame() => pressGlow?.SetActive(PressHeld());

    public override void OnPhysicsTick()
    {
        if (!swipeBall) return;
        var input = Runtime.Input;
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)
        {
            Time.FixedDeltaTime = 0.001f;
            startPos = input.GetTouch(0).Position;
        }
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Ended)
            endPos = input.GetTouch(0).Position;

        if (ball != null && TouchOnBall() && BallAtRest())
        {
            if (ballCollider != null) ballCollider.SharedMaterial = null;
            if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)
                startPos = input.GetTouch(0).Position;
            if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Ended)
            {
                endPos = input.GetTouch(0).Position;
                if (!ApproxEqual(endPos, startPos)) Launch();
            }
            return;
        }
        if (ballCollider != null) ballCollider.SharedMaterial = mat;
    }

    void Launch()
    {
        newEndPos = new Vector2(endPos.X, endPos.Y + Lift);
        direction = newEndPos - startPos;
        // a release exactly the lift below the touch leaves no direction: no shot, as for a tap
        float length = direction.Length();
        if (ApproxEqual(newEndPos, startPos) || !float.IsFinite(length)) return;
        newDirection = direction / length;
        if (body != null) body.Velocity = newDirection * LaunchSpeed;
        hint?.SetActive(false);
        MusicSource?.Play();
    }

    public static bool ApproxEqual(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;
    public static bool ApproxEqual(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-10f;
}
