using System.Numerics;
using Velmoro.Engine.Input;
using Velmoro.Engine.Physics;
using Velmoro.Game.Ball;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

public class SwipeTests
{
    // The ball rests at about (0, -3.2): on the default 1080 x 1920 screen with orthographic size 5
    // that is near the screen point (540, 345.6). Its sprite is 256 x 256 texture pixels.
    const float BallX = 540f, BallY = 345.6f, W = 256f, H = 256f;

    static PlayHarness Settled()
    {
        var h = new PlayHarness();
        h.Run(10); // let the ball settle on the floor
        return h;
    }

    [Theory]
    // scenario: swipes from the worked examples / expected launch velocity in world units per second
    [InlineData(540, 400, 740, 600, 5.07, 30.38)]
    [InlineData(540, 400, 540, 300, 0.0, 30.8)]
    [InlineData(540, 400, 340, 900, -4.07, 30.53)]
    // length and speed play no part: a tiny flick launches at full speed
    [InlineData(540, 300, 541, 300, 0.0308, 30.8)]
    public void Launch_velocity_comes_from_the_swipe_direction_only(float x0, float y0, float x1, float y1, double vx, double vy)
    {
        using var h = Settled();
        var swipe = h.Get<Swipe>("Ball");
        int end = h.Swipe(new Vector2(x0, y0), new Vector2(x1, y1));
        h.Run(end - h.Frame + 1);

        var v = swipe.newDirection * Swipe.LaunchSpeed;
        Assert.Equal(vx, v.X, 0.02);
        Assert.Equal(vy, v.Y, 0.02);
        Assert.Equal(30.8, v.Length(), 1e-4);
        // the body got it: x is untouched by gravity
        Assert.Equal(vx, h.Get<Rigidbody2D>("Ball").Velocity.X, 0.02);
        Assert.Equal(0.001f, h.Runtime.Time.FixedDeltaTime);
    }

    [Fact]
    public void The_first_frame_after_the_launch_shows_the_speed_less_what_gravity_took_since()
    {
        using var h = Settled();
        int end = h.Swipe(new Vector2(540, 400), new Vector2(540, 700));
        h.Run(end - h.Frame);
        h.NewTraceFrames();
        h.Run(1); // the frame in which the finger lifts
        var frame = h.NewTraceFrames().Single();
        double vy = frame.GetProperty("objects").GetProperty("Ball").GetProperty("vy").GetDouble();
        // every tick of that frame relaunches at 30.8 while the ball is still low, so at most the
        // frame's 17 ticks of gravity (6.5 x 9.81 x 0.017 = 1.08) come off
        Assert.InRange(vy, 30.8 - 1.1, 30.8 - 0.05);
        Assert.Contains("launch", frame.GetProperty("sounds").EnumerateArray().Select(s => s.GetString()));
    }

    public static TheoryData<float, float, bool> BoxEdges => new()
    {
        // scenario: start position, from the ball's centre on screen / inside the on-ball box
        { 0, 0, true },
        { -0.25f * W - 150f, 0, false },          // on the left edge: strict
        { -0.25f * W - 149f, 0, true },
        { 0.25f * W + 150f, 0, false },
        { 0.25f * W + 149f, 0, true },
        { 0, -0.5f * H - 150f, false },           // deep below: half the height + 150
        { 0, -0.5f * H - 149f, true },
        { 0, 0.25f * H + 150f, false },           // shallow above: a quarter + 150
        { 0, 0.25f * H + 149f, true },
        { 0, 0.5f * H + 100f, false },
    };

    [Theory, MemberData(nameof(BoxEdges))]
    public void On_ball_box_is_deeper_below_the_ball_than_above(float dx, float dy, bool inside)
    {
        using var h = Settled();
        var swipe = h.Get<Swipe>("Ball");
        var p = h.BallOnScreen();
        Assert.True(Vector2.Distance(new Vector2(BallX, BallY), p) < 2f, $"ball rests at {p}");
        swipe.startPos = p + new Vector2(dx, dy);
        Assert.Equal(inside, swipe.TouchOnBall());
    }

    [Fact]
    public void A_swipe_starting_one_pixel_outside_the_box_launches_nothing()
    {
        using var h = Settled();
        var p = h.BallOnScreen();
        int end = h.Swipe(p - new Vector2(0.25f * W + 151f, 0), new Vector2(540, 1200));
        h.Run(end - h.Frame + 20);
        Assert.InRange(h.Object("Ball").Position.Y, -3.3f, -3.1f);
    }

    [Theory]
    // scenario: where the finger lifts after touching down on (540, 400)
    [InlineData(540, 400)]   // on the very pixel
    [InlineData(540, -600)]  // exactly the lift straight down: the lifted point is the touch point
    public void A_swipe_that_leaves_no_direction_launches_nothing_and_the_next_one_does(float x1, float y1)
    {
        using var h = Settled();
        h.Touch(h.Frame, TouchPhase.Began, 540, 400);
        h.Touch(h.Frame + 3, TouchPhase.Ended, x1, y1);
        h.Run(30);
        var ball = h.Object("Ball");
        var body = h.Get<Rigidbody2D>("Ball");
        Assert.InRange(ball.Position.Y, -3.3f, -3.1f);
        Assert.True(float.IsFinite(body.Velocity.X) && float.IsFinite(body.Velocity.Y), $"velocity {body.Velocity}");
        Assert.Null(h.Get<CircleCollider2D>("Ball").SharedMaterial);
        Assert.Equal(0f, body.Velocity.Y, 0.5f);
        Assert.DoesNotContain("launch", h.TraceText);
        // the round is not stuck: the next swipe flies
        int end = h.Swipe(new Vector2(540, 400), new Vector2(540, 900));
        h.Run(end - h.Frame + 10);
        Assert.True(ball.Position.Y > -2f, $"ball at {ball.Position.Y}");
    }

    [Fact]
    public void A_second_finger_is_ignored()
    {
        using var h = Settled();
        // the first finger rests up on the court; a second one swipes the ball
        h.Touch(h.Frame, TouchPhase.Began, 540, 1500);
        h.Touch(h.Frame + 2, TouchPhase.Began, 540, 400, id: 1);
        h.Touch(h.Frame + 4, TouchPhase.Ended, 540, 900, id: 1);
        h.Run(30);
        Assert.InRange(h.Object("Ball").Position.Y, -3.3f, -3.1f);
        Assert.Equal(new Vector2(540, 1500), h.Get<Swipe>("Ball").startPos);
    }

    [Fact]
    public void While_shots_are_off_touches_change_nothing()
    {
        using var h = Settled();
        var swipe = h.Get<Swipe>("Ball");
        float step = h.Runtime.Time.FixedDeltaTime;
        Swipe.swipeBall = false;
        int end = h.Swipe(new Vector2(540, 400), new Vector2(540, 900));
        h.Run(end - h.Frame + 20);
        Assert.Equal(step, h.Runtime.Time.FixedDeltaTime);
        Assert.Equal(Vector2.Zero, swipe.startPos);
        Assert.Equal(Vector2.Zero, swipe.endPos);
        Assert.InRange(h.Object("Ball").Position.Y, -3.3f, -3.1f);
    }

    [Fact]
    public void A_ball_in_flight_cannot_be_launched_again()
    {
        using var h = Settled();
        int end = h.Swipe(new Vector2(540, 400), new Vector2(540, 900));
        h.Run(end - h.Frame + 8);
        var ball = h.Object("Ball");
        Assert.True(ball.Position.Y > -3f);
        var before = h.Get<Rigidbody2D>("Ball").Velocity;
        // a new swipe on the spot where the ball is now
        var at = h.BallOnScreen();
        int end2 = h.Swipe(at, at + new Vector2(300, 0));
        h.Run(end2 - h.Frame + 1);
        Assert.True(h.Get<Rigidbody2D>("Ball").Velocity.Y < before.Y, "gravity only, no second launch");
        Assert.Same(Velmoro.Game.Scenes.PlayField.FlightMaterial, h.Get<CircleCollider2D>("Ball").SharedMaterial);
    }

    [Theory]
    // scenario: where the finger comes down / whether the ball answers while it is held
    [InlineData(BallX, BallY, true)]
    [InlineData(BallX + 0.25f * W + 149f, BallY, true)]
    [InlineData(BallX + 0.25f * W + 150f, BallY, false)]
    [InlineData(BallX, 1200f, false)]
    public void A_press_held_on_the_resting_ball_lights_its_glow_until_the_finger_lifts(float x, float y, bool lit)
    {
        using var h = Settled();
        var glow = h.Get<Swipe>("Ball").pressGlow!;
        Assert.False(glow.ActiveSelf);
        int down = h.Frame + 1;
        h.Touch(down, TouchPhase.Began, x, y);
        h.Touch(down + 20, TouchPhase.Ended, x, y);
        h.Run(10);
        Assert.Equal(lit, glow.ActiveSelf);
        // a tap: no shot, and the ball rests where it was
        h.Run(15);
        Assert.False(glow.ActiveSelf);
        Assert.Equal(-3.2f, h.Object("Ball").Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void The_glow_goes_with_the_launch_and_leaves_the_shot_as_it_was()
    {
        using var h = Settled();
        var glow = h.Get<Swipe>("Ball").pressGlow!;
        int end = h.Swipe(new Vector2(540, 400), new Vector2(540, 700));
        h.Run(end - h.Frame);
        Assert.True(glow.ActiveSelf);
        h.Run(2);
        Assert.False(glow.ActiveSelf);
        // only drawn: no collider of its own, and the body flies off at the launch speed less
        // two frames of gravity (6.5 x 9.81 x 0.034 = 2.2)
        Assert.Empty(glow.Components.OfType<Velmoro.Engine.Physics.Collider2D>());
        Assert.InRange(h.Get<Rigidbody2D>("Ball").Velocity.Y, 30.8 - 2.3, 30.8);
    }
}
