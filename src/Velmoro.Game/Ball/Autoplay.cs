using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Input;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Ui;
using Velmoro.Game.Modes;
using Velmoro.Game.Modes.Hard;
using Velmoro.Game.Scenes;

namespace Velmoro.Game.Ball;

/// <summary>
/// The demo player: whenever the ball rests on the launch spot it plans a swipe and plays it
/// through the touch input, exactly as a finger would, so every rule of the game applies. A share
/// of the shots is aimed to score, looking ahead along the hoop's motion of whichever mode is
/// playing (at the hard mode's current pace); the rest are aimed wide. On the time challenge's
/// result panel it presses retry.
/// </summary>
public sealed class Autoplay : IInputFeeder
{
    const float Gravity = 9.81f * PlayField.BallGravityScale;
    const float SwipeRise = 300f;
    const int FramesToLookAhead = 90;
    // long enough to read the result panel
    const int FramesOnResult = 120;
    // the close button of the advertising's full-screen card
    const string AdvertClose = "InterstitialClose";

    readonly GameRuntime runtime;
    readonly double share;
    readonly Random random;
    int restingFrames;
    int waitFrames = -1;
    int swipeFrame = -1;
    Vector2 swipeStart, swipeEnd;
    int tapFrame = -1;
    int lastTapFrame = -1000;
    int resultFrames;
    // the hoop steps once a frame while the ball flies in game time: on a slow window a frame is
    // longer than 1/60 s, and the look-ahead follows the frames as they come
    float frameTime = 1f / 60f;
    // the hard mode redraws its pace every second: shots go just after a redraw, so the whole
    // flight sees the pace they were aimed at
    BowTieSpeeds lastPace;
    double paceChangedAt = double.NaN;
    Vector2 tapAt;

    public Autoplay(GameRuntime runtime, double share, int seed)
    {
        this.runtime = runtime;
        this.share = Math.Clamp(share, 0, 1);
        // its own numbers: the game's random sequence stays the same with or without the demo
        random = new Random(seed);
    }

    public int ShotsPlanned { get; private set; }

    public void Feed(int frame, TouchInput input)
    {
        float dt = runtime.Time.DeltaTime;
        if (dt > 0f) frameTime += (Math.Clamp(dt, 1f / 240f, 1f / 3f) - frameTime) * 0.1f;
        var ball = runtime.FindWithTag(PlayField.BallTag);
        var hard = ball?.GetComponent<HardMode>();
        if (hard != null && hard.Speeds != lastPace)
        {
            // seen on every frame, flying or not, so the time of the redraw is known
            lastPace = hard.Speeds;
            paceChangedAt = runtime.Time.Time;
        }
        if (tapFrame >= 0)
        {
            if (frame > tapFrame)
            {
                input.Feed(0, TouchPhase.Ended, tapAt);
                tapFrame = -1;
            }
            return;
        }
        if (PressRetry(frame, input)) return;
        if (swipeFrame < 0 && TapMenuButton(frame, input)) return;

        if (swipeFrame >= 0)
        {
            int k = frame - swipeFrame;
            if (k == 1) input.Feed(0, TouchPhase.Moved, Vector2.Lerp(swipeStart, swipeEnd, 0.5f));
            else if (k >= 2)
            {
                input.Feed(0, TouchPhase.Ended, swipeEnd);
                swipeFrame = -1;
                restingFrames = 0;
                waitFrames = -1;
            }
            return;
        }

        if (ball == null || !Swipe.swipeBall || !Resting(ball))
        {
            restingFrames = 0;
            return;
        }
        restingFrames++;
        // a short, slightly uneven pause between shots, as a person takes
        if (waitFrames < 0) waitFrames = 14 + random.Next(16);
        if (restingFrames < waitFrames) return;
        if (hard != null && !PaceJustDrawn()) return;

        var cam = runtime.MainCamera;
        if (cam == null) return;
        var p = cam.WorldToScreenPoint(ball.Transform.Position);
        swipeStart = new Vector2(p.X, p.Y);
        bool aimToScore = random.NextDouble() < share;
        float vx = PlanHorizontalSpeed(ball, aimToScore);
        float vy = MathF.Sqrt(Swipe.LaunchSpeed * Swipe.LaunchSpeed - vx * vx);
        // the release point that gives that direction once lifted by 1000 px
        float dy = SwipeRise + Swipe.Lift;
        swipeEnd = new Vector2(swipeStart.X + dy * vx / vy, swipeStart.Y + SwipeRise);
        input.Feed(0, TouchPhase.Began, swipeStart);
        swipeFrame = frame;
        ShotsPlanned++;
    }

    /// <summary>
    /// Off the court the demo goes through the game's own buttons: an advert's close button, and on
    /// the menu (once the start-up title has gone) play, or classic on the mode page.
    /// </summary>
    bool TapMenuButton(int frame, TouchInput input)
    {
        string? target = null;
        if (runtime.Find(AdvertClose) != null) target = AdvertClose;
        else if (runtime.Scenes.ActiveSceneName == MainMenuScene.Name)
        {
            // one tap per fade: a second would only set the same mode again
            if (runtime.Find(MainMenuScene.StartUpName) != null || frame - lastTapFrame < 120) return true;
            target = runtime.Find(MainMenuScene.PlayName) != null ? MainMenuScene.PlayName : MainMenuScene.ClassicName;
        }
        if (target == null || runtime.Find(target)?.GetComponent<Button>() is not { } button) return target != null;
        tapAt = button.Rect.Center;
        input.Feed(0, TouchPhase.Began, tapAt);
        tapFrame = frame;
        lastTapFrame = frame;
        return true;
    }

    bool PaceJustDrawn()
    {
        double now = runtime.Time.Time;
        // the first second and a half runs at the base pace
        if (double.IsNaN(paceChangedAt)) return now < 0.6;
        return (now - paceChangedAt) % 1.0 < 0.12;
    }

    /// <summary>A tap on retry once the result panel has been up a while.</summary>
    bool PressRetry(int frame, TouchInput input)
    {
        var panel = runtime.Find(TimeChallengeHud.TimesUpName);
        if (panel == null)
        {
            resultFrames = 0;
            return false;
        }
        if (++resultFrames < FramesOnResult || runtime.FindUi(TimeChallengeHud.RetryName) is not Button retry || !retry.IsActiveAndEnabled) return false;
        tapAt = retry.Rect.Center;
        input.Feed(0, TouchPhase.Began, tapAt);
        tapFrame = frame;
        resultFrames = 0;
        return true;
    }

    static bool Resting(SceneObject ball)
    {
        var t = ball.Transform;
        if (!Swipe.ApproxEqual(t.LocalScale, Swipe.FullScale) || t.Position.Y >= -3f) return false;
        var rb = ball.GetComponent<Rigidbody2D>();
        return rb == null || rb.Velocity.LengthSquared() < 0.25f;
    }

    float PlanHorizontalSpeed(SceneObject ball, bool aimToScore)
    {
        var goal = runtime.Find(PlayField.GoalName);
        var bar = goal?.Parent;
        if (goal == null || bar == null) return 0f;
        var hoop = new HoopPredictor(ball, bar);
        var goalOffset = goal.Transform.Position - bar.Transform.Position;
        var start = ball.Transform.Position;

        // a miss lands well clear of the rim, to whichever side stays on the court
        float missBy = aimToScore ? 0f : (1.1f + (float)random.NextDouble() * 0.5f) * (random.Next(2) == 0 ? -1 : 1);

        float vx = 0f;
        for (int iteration = 0; iteration < 6; iteration++)
        {
            float vy = MathF.Sqrt(Swipe.LaunchSpeed * Swipe.LaunchSpeed - vx * vx);
            var (hit, t, target) = Arrival(hoop, goalOffset, start, vy, frameTime);
            if (!hit) break;
            float aimX = target.X + missBy;
            if (!aimToScore && MathF.Abs(aimX) > 2.4f) aimX = target.X - missBy;
            float ballX = start.X + vx * t;
            vx += (aimX - ballX) / t;
            vx = Math.Clamp(vx, -8f, 8f);
        }
        return vx;
    }

    /// <summary>
    /// When a ball launched straight up at <paramref name="vy"/> drops through the goal's height,
    /// and where the goal is then, following the hoop frame by frame.
    /// </summary>
    static (bool Hit, float Time, Vector3 Goal) Arrival(HoopPredictor hoop, Vector3 goalOffset, Vector3 start, float vy, float frameTime)
    {
        // two frames until the finger lifts and the ball goes
        hoop.Step();
        hoop.Step();
        float prevY = start.Y;
        for (int k = 0; k < FramesToLookAhead; k++)
        {
            float t = (k + 1) * frameTime;
            float y = start.Y + vy * t - 0.5f * Gravity * t * t;
            var goal = hoop.Pose.Bar + goalOffset;
            bool falling = vy - Gravity * t < 0;
            if (falling && prevY >= goal.Y && y < goal.Y)
            {
                // between two frames: take the crossing time
                float tc = (vy + MathF.Sqrt(MathF.Max(0, vy * vy - 2 * Gravity * (goal.Y - start.Y)))) / Gravity;
                return (true, tc, goal);
            }
            prevY = y;
            hoop.Step();
        }
        return (false, 0f, default);
    }

    /// <summary>The hoop of whichever round runs on the ball, stepped ahead as its round would step it.</summary>
    struct HoopPredictor
    {
        public HoopPose Pose;
        readonly RoundController? round;

        public HoopPredictor(SceneObject ball, SceneObject bar)
        {
            round = ball.GetComponent<RoundController>();
            Pose = round?.Pose ?? new HoopPose { Bar = bar.Transform.Position };
        }

        public void Step() => round?.StepHoop(ref Pose);
    }
}
