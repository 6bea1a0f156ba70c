using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Input;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Ui;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.Scenes;

namespace Velmoro.Game.Ball;

/// <summary>
/// The demo player: whenever the ball rests on the launch spot it plans a swipe and plays it
/// through the touch input, exactly as a finger would, so every rule of the game applies. A share
/// of the shots is aimed to score, looking ahead along the hoop's motion; the rest are aimed wide.
/// </summary>
public sealed class Autoplay : IInputFeeder
{
    const float Gravity = 9.81f * PlayField.BallGravityScale;
    const float SwipeRise = 300f;
    const int FramesToLookAhead = 90;

    readonly GameRuntime runtime;
    readonly double share;
    readonly Random random;
    int restingFrames;
    int waitFrames = -1;
    int swipeFrame = -1;
    Vector2 swipeStart, swipeEnd;
    int tapFrame = -1;
    int lastTapFrame = -1000;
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
        if (tapFrame >= 0)
        {
            if (frame > tapFrame)
            {
                input.Feed(0, TouchPhase.Ended, tapAt);
                tapFrame = -1;
            }
            return;
        }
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

        var ball = runtime.FindWithTag("Ball");
        if (ball == null || !Swipe.swipeBall || !Resting(ball))
        {
            restingFrames = 0;
            return;
        }
        restingFrames++;
        // a short, slightly uneven pause between shots, as a person takes
        if (waitFrames < 0) waitFrames = 14 + random.Next(16);
        if (restingFrames < waitFrames) return;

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
        if (runtime.Find("InterstitialClose") != null) target = "InterstitialClose";
        else if (runtime.Scenes.ActiveSceneName == MainMenuScene.Name)
        {
            // one tap per fade: a second would only set the same mode again
            if (runtime.Find(MainMenuScene.StartUpName) != null || frame - lastTapFrame < 120) return true;
            target = runtime.Find("play") != null ? "play" : "classic";
        }
        if (target == null || runtime.Find(target)?.GetComponent<Button>() is not { } button) return target != null;
        tapAt = button.Rect.Center;
        input.Feed(0, TouchPhase.Began, tapAt);
        tapFrame = frame;
        lastTapFrame = frame;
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
        var score = ball.GetComponent<Score>();
        var goal = runtime.Find("Goal");
        var bar = score?.bar ?? goal?.Parent;
        if (goal == null || bar == null) return 0f;
        var goalOffset = goal.Transform.Position - bar.Transform.Position;
        var start = ball.Transform.Position;

        // a miss lands well clear of the rim, to whichever side stays on the court
        float missBy = aimToScore ? 0f : (1.1f + (float)random.NextDouble() * 0.5f) * (random.Next(2) == 0 ? -1 : 1);

        float vx = 0f;
        for (int iteration = 0; iteration < 6; iteration++)
        {
            float vy = MathF.Sqrt(Swipe.LaunchSpeed * Swipe.LaunchSpeed - vx * vx);
            var (hit, t, target) = Arrival(score, bar, goalOffset, start, vy);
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
    (bool Hit, float Time, Vector3 Goal) Arrival(Score? score, SceneObject bar, Vector3 goalOffset, Vector3 start, float vy)
    {
        var pose = score?.Pose ?? new HoopPose { Bar = bar.Transform.Position };
        int band = score?.score ?? 0;
        float limit = score?.Limit ?? 0f;
        bool moving = Score.moveNet;
        // two frames until the finger lifts and the ball goes
        if (score != null)
        {
            HoopMotion.Step(ref pose, band, limit, moving);
            HoopMotion.Step(ref pose, band, limit, moving);
        }
        float prevY = start.Y;
        for (int k = 0; k < FramesToLookAhead; k++)
        {
            float t = (k + 1) / 60f;
            float y = start.Y + vy * t - 0.5f * Gravity * t * t;
            var goal = pose.Bar + goalOffset;
            bool falling = vy - Gravity * t < 0;
            if (falling && prevY >= goal.Y && y < goal.Y)
            {
                // between two frames: take the crossing time
                float tc = (vy + MathF.Sqrt(MathF.Max(0, vy * vy - 2 * Gravity * (goal.Y - start.Y)))) / Gravity;
                return (true, tc, goal);
            }
            prevY = y;
            if (score != null) HoopMotion.Step(ref pose, band, limit, moving);
        }
        return (false, 0f, default);
    }
}
