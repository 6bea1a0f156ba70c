using System.Numerics;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.Modes.Hard;
using Velmoro.Game.Modes.TimeChallenge;

namespace Velmoro.Game.Ball;

/// <summary>
/// Watches the ball every frame: over the rim it makes the rim solid and flips the hoop's front to
/// "New Layer"; while it rises it shrinks and spins it in forty steps; once it has left the field
/// it puts it back on the launch spot.
/// </summary>
public class BarCollider : Component
{
    public const float RimHeight = 2.8f;
    public const float LaunchY = -3.2f;
    public const float ShrinkFrom = -2f;
    public static readonly Vector3 FlightScale = new(0.18f, 0.18f, 0f);
    static readonly Vector3 ShrinkStep = new(0.0025f, 0.0025f, 0f);

    /// <summary>The ball may shrink and spin; pause clears it.</summary>
    public static bool shrinkBall;

    public BoxCollider2D? one;
    public BoxCollider2D? two;
    public BoxCollider2D? three;
    public SceneObject? ball;
    public SpriteRenderer? floor;
    public SpriteRenderer? barLayer;
    public CircleCollider2D? ballCollider;
    public Rigidbody2D? rb;
    public float posX;
    public float width;
    public float ballWidth;

    // the builder leaves these at their defaults; the scene start measures the field again
    public override void OnReturnToPool()
    {
        ball = null;
        posX = width = ballWidth = 0f;
    }

    public override void OnSceneStart()
    {
        shrinkBall = true;
        ball = FindWithTag("Ball");
        var cam = Runtime.MainCamera;
        if (cam != null) width = cam.VisibleWidth;
        if (ballCollider != null) ballWidth = ballCollider.Bounds.Size.X;
    }

    public override void OnFrame()
    {
        if (ball == null) return;

        // over the rim
        if (ball.Transform.Position.Y > RimHeight)
        {
            SetRimTrigger(false);
            if (barLayer != null) barLayer.SortingLayerName = "New Layer";
        }

        // out of the field: back to the launch spot
        var p = ball.Transform.Position;
        if (p.Y < -9f || p.X > 6f || p.X < -6f) ResetBall();

        // rising: shrink and spin
        if (ball.Transform.Position.Y > ShrinkFrom && !Swipe.ApproxEqual(ball.Transform.LocalScale, FlightScale) && shrinkBall)
        {
            ball.Transform.LocalScale -= ShrinkStep;
            if (floor != null) floor.SortingLayerName = "Default";
            if (three != null) three.Enabled = false;
            if (rb != null) rb.FreezeRotation = false;
            (rb != null ? rb.Object : ball).Transform.RotateZ(-500f * Time.DeltaTime);
        }
    }

    void ResetBall()
    {
        ball!.Transform.LocalScale = Swipe.FullScale;
        if (three != null) three.Enabled = true;
        SetRimTrigger(true);
        if (barLayer != null) barLayer.SortingLayerName = "Default";
        if (ballCollider != null) ballCollider.SharedMaterial = null;
        if (floor != null) floor.SortingLayerName = "Floor Layer";
        if (rb != null)
        {
            rb.Velocity = Vector2.Zero;
            rb.FreezeRotation = true;
        }
        float x = 0f;
        if (LaunchSpotIsRandom(Score.num, HardMode.scoreNum, TimeChallenge.scoreNum))
        {
            float limit = width * 0.5f - ballWidth * 0.5f;
            x = Runtime.Random.Range(-limit, limit);
            posX = x;
        }
        ball.Transform.Position = new Vector3(x, LaunchY, 0f);
    }

    void SetRimTrigger(bool trigger)
    {
        if (one != null) one.IsTrigger = trigger;
        if (two != null) two.IsTrigger = trigger;
    }

    /// <summary>
    /// The launch spot is drawn at random in the upper half of each classic ten (and from 45 on),
    /// after any hard-mode goal, and from the fifth time-challenge goal.
    /// </summary>
    public static bool LaunchSpotIsRandom(int classic, int hard, int timeChallenge)
    {
        bool classicRandom = classic >= 45 || (classic >= 5 && classic < 40 && classic % 10 >= 5);
        return classicRandom || hard > 0 || timeChallenge >= 5;
    }
}
