/*
 * Flies the ball in a play scene run by PlayHarness and checks its shrinking and spin, the rim and
 * floor switches above the hoop, the drop through it and the return to a launch spot. Shot tests
 * send a swipe, then step frames until a condition on the ball holds. Reset tests place the ball
 * by hand and run single frames, so that one tick decides the outcome. BarCollider.shrinkBall and
 * the scores of the three modes are static, so values set here are shared beyond one harness.
 */
using System.Numerics;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.Modes.Hard;
using Velmoro.Game.Modes.TimeChallenge;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

public class BallFlightTests
{
    /// <summary>
    /// Swipes straight up after ten settling frames, so the ball has no sideways speed of its own.
    /// The caller owns the returned harness and disposes it; end is the frame number on which the
    /// swipe ends.
    /// </summary>
    static PlayHarness Launched(out int end)
    {
        var h = new PlayHarness();
        h.Run(10);
        end = h.Swipe(new Vector2(540, 400), new Vector2(540, 900));
        return h;
    }

    [Fact]
    public void Rising_ball_shrinks_in_forty_frame_ticks_and_spins_clockwise()
    {
        using var h = Launched(out _);
        var ball = h.Object("Ball");
        h.RunUntil(() => ball.Position.Y > -2f, 120, "ball above -2");
        var scales = new List<float>();
        var spins = new List<float>();
        for (int i = 0; i < 45; i++)
        {
            h.Run(1);
            scales.Add(ball.Transform.LocalScale.X);
            spins.Add(ball.Transform.RotationZ);
        }
        // the frame that found it above -2 took the first step
        Assert.Equal(0.28f - 0.0025f * 2, scales[0], 1e-5f);
        // Sample i holds 0.28 - 0.0025 * (i + 2), so 0.18 is reached at i = 38. FindIndex gives -1
        // if the scale never gets there, which fails the next assert.
        int done = scales.FindIndex(s => MathF.Abs(s - 0.18f) < 1e-5f);
        Assert.Equal(38, done); // 40th step counting the one before the loop
        Assert.All(scales.Skip(done), s => Assert.Equal(0.18f, s, 1e-5f));
        Assert.Equal(0f, ball.Transform.LocalScale.Z);
        // clockwise while shrinking: about 500 degrees per second
        Assert.True(spins[10] < spins[0]);
        // Ten frames of 1/60 s lie between the two samples, so the turn is about -83.3 degrees; a
        // falling Z rotation is clockwise.
        Assert.Equal(-500f / 60f * 10, spins[10] - spins[0], 0.5f);
    }

    [Fact]
    public void Shrinking_stands_still_while_shrink_is_off_and_goes_on_after()
    {
        using var h = Launched(out _);
        var ball = h.Object("Ball");
        // Stopping just under 0.27 leaves the scale far above its 0.18 floor, so a halt can only
        // come from the flag.
        h.RunUntil(() => ball.Transform.LocalScale.X < 0.27f, 120, "shrinking");
        BarCollider.shrinkBall = false;
        float frozen = ball.Transform.LocalScale.X;
        h.Run(5);
        // Compared without a tolerance: even one step of 0.0025 during the five frames must show.
        Assert.Equal(frozen, ball.Transform.LocalScale.X);
        BarCollider.shrinkBall = true;
        h.Run(1);
        Assert.Equal(frozen - 0.0025f, ball.Transform.LocalScale.X, 1e-6f);
    }

    [Fact]
    public void Above_the_rim_height_the_rim_turns_solid_and_the_hoop_front_covers_the_ball()
    {
        using var h = Launched(out _);
        var ball = h.Object("Ball");
        var left = h.Get<BoxCollider2D>("LeftCollider");
        var front = h.Get<SpriteRenderer>("HoopFront");
        // At 1.5 the ball is still below the rim, where the side colliders must be triggers so
        // that it can rise past them without being knocked aside.
        h.RunUntil(() => ball.Position.Y > 1.5f, 120, "ball rising past the hoop");
        Assert.True(left.IsTrigger);
        Assert.Equal("Default", front.SortingLayerName);
        h.RunUntil(() => ball.Position.Y > 2.8f, 120, "ball above the rim");
        // One more frame lets the game's tick act on the height that ended the wait.
        h.Run(1);
        Assert.False(left.IsTrigger);
        Assert.False(h.Get<BoxCollider2D>("RightCollider").IsTrigger);
        Assert.Equal("New Layer", front.SortingLayerName);
        Assert.Equal("Default", h.Get<SpriteRenderer>("Floor").SortingLayerName);
        // With its collider off, the floor cannot stop the falling ball, which has to leave the
        // field at the bottom before it is put back.
        Assert.False(h.Get<BoxCollider2D>("FloorCollider").Enabled);
    }

    [Fact]
    public void A_straight_shot_drops_through_the_hoop_and_comes_back_to_the_launch_spot()
    {
        using var h = Launched(out _);
        var ball = h.Object("Ball");
        float top = float.MinValue;
        bool rimTouched = false;
        float xAtRim = float.NaN;
        int frames = h.RunUntil(() =>
        {
            top = MathF.Max(top, ball.Position.Y);
            // Requiring a top above 3 skips the crossing on the way up, and the NaN check keeps
            // only the first frame below the rim on the way down. If that never comes, xAtRim
            // stays NaN and the range assert fails.
            if (top > 3f && float.IsNaN(xAtRim) && ball.Position.Y < PlayFieldRimY) xAtRim = ball.Position.X;
            // A straight shot has no sideways speed, so any along X shows that a rim pushed the
            // ball.
            rimTouched |= MathF.Abs(h.Get<Rigidbody2D>("Ball").Velocity.X) > 0.01f;
            return ball.Position.Y < -5f;
        }, 300, "ball out of the field");
        Assert.InRange(top, 3.6f, 4.7f);   // over the coin line, under the top of the screen
        Assert.Equal(0f, xAtRim, 0.05f);   // fell between the rims
        Assert.False(rimTouched);
        // The height window surrounds the launch spot at -3.2. The scale condition tells a
        // restored ball from one still at its flight size of 0.18 that merely passes through.
        h.RunUntil(() => ball.Position.Y > -3.3f && ball.Position.Y < -3.1f && ball.Transform.LocalScale.X > 0.27f, 120, "reset");
        Assert.Equal(new Vector3(0.28f, 0.28f, 0), ball.Transform.LocalScale);
        Assert.Equal(0f, ball.Position.X);
        Assert.True(h.Get<BoxCollider2D>("FloorCollider").Enabled);
        Assert.Equal("Floor Layer", h.Get<SpriteRenderer>("Floor").SortingLayerName);
        Assert.Null(h.Get<CircleCollider2D>("Ball").SharedMaterial);
        Assert.True(h.Get<BoxCollider2D>("LeftCollider").IsTrigger);
    }

    const float PlayFieldRimY = 2.374f;

    [Fact]
    public void A_shot_aimed_a_unit_to_the_side_strikes_the_rim_or_misses()
    {
        using var h = new PlayHarness();
        h.Run(10);
        // 45 px sideways of 1300 px up lands about a unit off the hoop's centre
        h.Swipe(new Vector2(540, 400), new Vector2(585, 700));
        var ball = h.Object("Ball");
        bool through = false;
        h.RunUntil(() =>
        {
            var p = ball.Position;
            // Only a falling ball close to the centre and just under the rim counts as through;
            // the rise passes the same band with positive speed.
            if (p.Y < 2.2f && p.Y > 1.9f && MathF.Abs(p.X) < 0.35f && h.Get<Rigidbody2D>("Ball").Velocity.Y < 0) through = true;
            return p.Y < -5f || MathF.Abs(p.X) > 4f;
        }, 400, "ball out");
        Assert.False(through);
    }

    /// <summary>
    /// Half a thousandth of a unit past a bound must trigger the reset, while the bound itself must
    /// not: x = 6 stays and x = 6.0005 goes back.
    /// </summary>
    [Theory]
    // scenario: ball position when a frame tick runs / put back on the launch spot
    [InlineData(6f, 0f, false)]
    [InlineData(6.0005f, 0f, true)]
    [InlineData(-6f, 0f, false)]
    [InlineData(-6.0005f, 0f, true)]
    [InlineData(0f, -9f, false)]
    [InlineData(0f, -9.0005f, true)]
    public void Reset_bounds_are_strict(float x, float y, bool reset)
    {
        using var h = new PlayHarness();
        h.Run(5);
        var ball = h.Object("Ball");
        var rb = h.Get<Rigidbody2D>("Ball");
        h.Get<BoxCollider2D>("FloorCollider").Enabled = false;
        ball.Transform.LocalScale = new Vector3(0.18f, 0.18f, 0);
        // the frame tick reads the position before physics moves it next frame: place it, then one tick
        h.Runtime.Time.TimeScale = 0f;
        ball.Position = new Vector3(x, y, 0);
        rb.Velocity = Vector2.Zero;
        h.Run(1);
        // No case starts at y = -3.2, so finding the ball there proves a reset.
        Assert.Equal(reset, ball.Position.Y == -3.2f);
    }

    /// <summary>
    /// Below 45 the listed classic scores alternate in fives: 0 to 4 fixed, 5 to 9 random, 10 to 14
    /// fixed. From 45 on the listed ones are random. A hard score of 1 or a time score of 5 makes
    /// the spot random even where the classic score alone would not.
    /// </summary>
    public static TheoryData<int, int, int, bool> SpotRule => new()
    {
        // scenario: classic, hard, time-challenge scores / random launch spot
        { -3, 0, 0, false }, { 0, 0, 0, false }, { 4, 0, 0, false }, { 5, 0, 0, true }, { 9, 0, 0, true },
        { 10, 0, 0, false }, { 14, 0, 0, false }, { 15, 0, 0, true }, { 19, 0, 0, true }, { 20, 0, 0, false },
        { 25, 0, 0, true }, { 30, 0, 0, false }, { 35, 0, 0, true }, { 39, 0, 0, true }, { 40, 0, 0, false },
        { 44, 0, 0, false }, { 45, 0, 0, true }, { 58, 0, 0, true }, { 1000, 0, 0, true },
        // other modes' scores outlive their scenes
        { 0, 1, 0, true }, { 0, 0, 4, false }, { 0, 0, 5, true }, { 10, 3, 0, true }, { 20, 0, 7, true },
    };

    [Theory, MemberData(nameof(SpotRule))]
    public void Launch_spot_rule(int classic, int hard, int time, bool random) =>
        Assert.Equal(random, BarCollider.LaunchSpotIsRandom(classic, hard, time));

    /// <summary>
    /// The view is 10 units high at the design shape, so its width is 10 * 1080 / height: 5.625 at
    /// 1920 and 7.5 at 1440. At 2400 that would be only 4.5, hence the widening.
    /// </summary>
    [Theory]
    // scenario: logical screen height (1080 wide) / the camera's visible width the spots spread over
    [InlineData(1920, 5.625f)] // the design shape
    [InlineData(2400, 5.625f)] // narrower: the screen fit widens the camera back to the design width
    [InlineData(1440, 7.5f)]   // 3:4, wider than the design: no fit
    public void A_random_launch_spot_keeps_the_ball_inside_the_screen(int screenHeight, float visibleWidth)
    {
        using var h = new PlayHarness(screenHeight: screenHeight);
        h.Run(3);
        var bc = h.Get<BarCollider>("BallReset");
        var ball = h.Object("Ball");
        // Half a ball is taken off each side because positions are centres: (5.625 - 0.6944) / 2
        // gives about 2.465.
        float limit = bc.width / 2 - bc.ballWidth / 2;
        Assert.Equal(visibleWidth, bc.width, 1e-4f);
        Assert.Equal(visibleWidth, h.Runtime.MainCamera!.VisibleWidth, 1e-4f);
        Assert.Equal(0.6944f, bc.ballWidth, 1e-3f);
        HardMode.scoreNum = 3; // a hard run left with goals: every reset is random
        var xs = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            // Being below the -9 bound forces a reset on each pass, so every frame yields one new
            // launch spot.
            ball.Position = new Vector3(0, -9.5f, 0);
            h.Run(1);
            xs.Add(ball.Position.X);
            Assert.Equal(-3.2f, ball.Position.Y);
        }
        Assert.All(xs, x => Assert.InRange(x, -limit, limit));
        // The allowed range is twice the limit wide, so the spots must cover more than half of it.
        Assert.True(xs.Max() - xs.Min() > limit, "the spots spread across the court");
        Assert.True(xs.Max(MathF.Abs) > 0.9f * limit, $"the spots reach the sides: {xs.Max(MathF.Abs)} of {limit}");
        Assert.Equal(xs[^1], bc.posX);
        // A hard score of 3 left in the static field would make the spot random even at a classic
        // score of 10, as SpotRule lists.
        Score.num = 0; HardMode.scoreNum = 0; TimeChallenge.scoreNum = 0;
    }
}
