using System.Numerics;
using Velmoro.Engine.Input;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Game.State;

namespace Velmoro.Game.Ball;

/// <summary>
/// Play without a mouse: Left/Right, A/D, the pad's D-pad and stick turn an aim, and Space, Up, W
/// or the pad's south button shoot. A shot is the swipe a finger would make in the aimed direction,
/// pressed on the ball, so the swipe's own rules decide whether and how the ball flies. A dotted
/// guide marks the first stretch of that flight while the keys or the pad are in use.
/// </summary>
public class KeyAim : Component
{
    // Degrees a second while a turn key is held: slow at first, so a tap nudges the aim by a
    // fraction of a degree, then faster over the ramp, so a hold turns from straight up to the
    // limit in about a second. The stick turns at this times its tilt.
    const double SlowRate = 6.0, FastRate = 40.0, RampSeconds = 0.8;
    /// <summary>Either side of straight up: past this a shot no longer rises over the rim.</summary>
    public const float MaxAngle = 30f;
    // the guide's dots mark these seconds of flight: clear of the ball, about halfway to the hoop
    const float GuideFrom = 0.03f, GuideTo = 0.12f;

    public Swipe? swipe;
    public Camera? cam;
    public Rigidbody2D? body;
    /// <summary>The guide's dots, first to last; their parent is hidden with the guide.</summary>
    public SceneObject? guide;
    public SpriteRenderer[] dots = [];

    float angle;
    bool used;
    bool liveBefore;
    // how long the turn has been held one way, in real seconds
    double heldFor;
    float heldWay;

    /// <summary>The aim in degrees from straight up, positive to the left (counter-clockwise).</summary>
    public float Angle => angle;

    public override void OnSceneStart()
    {
        angle = 0f;
        used = false;
        liveBefore = false;
        heldFor = 0;
        heldWay = 0f;
        guide?.SetActive(false);
    }

    // all of its own state is set again at scene start
    public override void OnReturnToPool() { }

    public override void OnFrame()
    {
        var input = Runtime.Input;
        // a finger or the mouse takes over: the guide goes until the keys or the pad aim again
        for (int i = 0; i < input.TouchCount; i++)
            if (!input.IsGenerated(i)) used = false;

        // a key that closed a panel or resumed in this very frame is the panel's, not the aim's
        bool live = Live();
        if (live && liveBefore)
        {
            float turn = 0f;
            if (input.KeyHeld("Left") || input.KeyHeld("A") || input.PadHeld(PadButtons.Left)) turn += 1f;
            if (input.KeyHeld("Right") || input.KeyHeld("D") || input.PadHeld(PadButtons.Right)) turn -= 1f;
            turn = Math.Clamp(turn - input.Pad.Stick.X, -1f, 1f);
            bool fire = input.KeyPressed("Space") || input.KeyPressed("Up") || input.KeyPressed("W") || input.PadPressed(PadButtons.South);
            if (turn != 0f || fire) used = true;
            Turn(turn);
            if (fire && Swipe.swipeBall && BallAtRest()) Shoot(input);
        }
        else heldFor = 0;
        liveBefore = live;
        ShowGuide(live && used && PlayerSettings.AimGuide && BallAtRest());
    }

    /// <summary>
    /// Turns by the ramp's turn between the hold's time before and after this frame, real time
    /// (the goal's slow motion does not slow the aim): a hold of any length turns the same at any
    /// frame rate.
    /// </summary>
    void Turn(float turn)
    {
        float way = MathF.Sign(turn);
        if (way != heldWay)
        {
            heldWay = way;
            heldFor = 0;
        }
        if (way == 0f) return;
        double before = Turned(heldFor);
        heldFor += Time.UnscaledDeltaTime;
        angle = Math.Clamp(angle + turn * (float)(Turned(heldFor) - before), -MaxAngle, MaxAngle);
    }

    /// <summary>Degrees turned by a full turn held this long.</summary>
    static double Turned(double seconds) => seconds <= RampSeconds
        ? SlowRate * seconds + (FastRate - SlowRate) * seconds * seconds / (2 * RampSeconds)
        : SlowRate * seconds + (FastRate - SlowRate) * (seconds - RampSeconds / 2);

    /// <summary>
    /// No panel is up: the pause panel (the only pause there is), the restart panel, or the time
    /// challenge's result (its corner buttons go dead).
    /// </summary>
    bool Live()
    {
        if (swipe == null) return false;
        if (swipe.pauseMenu is { ActiveSelf: true } || swipe.restartMenu is { ActiveSelf: true }) return false;
        return swipe.pause is not { Interactable: false };
    }

    bool BallAtRest()
    {
        var ball = swipe?.ball;
        return ball != null && ball.Transform.Position.Y < -3f && Swipe.ApproxEqual(ball.Transform.LocalScale, Swipe.FullScale);
    }

    /// <summary>Straight up turned by the aim; a unit vector.</summary>
    public static Vector2 Direction(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(-MathF.Sin(r), MathF.Cos(r));
    }

    void Shoot(TouchInput input)
    {
        if (swipe?.ball == null || cam == null) return;
        var p = cam.WorldToScreenPoint(swipe.ball.Transform.Position);
        var press = new Vector2(p.X, p.Y);
        // the swipe lifts the release by its lift before taking the direction: leave it that far
        // below a point twice the lift along the aim, which is never the press itself
        var release = press + Direction(angle) * (2f * Swipe.Lift) - new Vector2(0f, Swipe.Lift);
        input.QueueSwipe(press, release);
    }

    void ShowGuide(bool show)
    {
        if (guide == null) return;
        if (guide.ActiveSelf != show) guide.SetActive(show);
        if (!show || swipe?.ball == null) return;
        // the "flick up" hint is for the mouse, and would cover the guide
        swipe.hint?.SetActive(false);
        var from = swipe.ball.Transform.Position;
        var v = Direction(angle) * Swipe.LaunchSpeed;
        var g = Runtime.Physics.Gravity * (body?.GravityScale ?? 1f);
        for (int i = 0; i < dots.Length; i++)
        {
            float k = dots.Length == 1 ? 0f : i / (dots.Length - 1f);
            float t = GuideFrom + (GuideTo - GuideFrom) * k;
            var at = v * t + 0.5f * t * t * g;
            var dot = dots[i].Object;
            dot.Position = new Vector3(from.X + at.X, from.Y + at.Y, 0f);
            // smaller and fainter further out, as the ball itself draws away
            float size = 0.85f - 0.35f * k;
            dot.Transform.LocalScale = new Vector3(size, size, 1f);
            dots[i].Color = new Color32(255, 255, 255, (byte)(245 - 125 * k));
        }
    }
}
