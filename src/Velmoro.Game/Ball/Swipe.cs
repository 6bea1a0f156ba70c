using System.Numerics;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Input;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Ball;

/// <summary>
/// Turns a swipe that begins on the resting ball into a shot: a fixed speed of 30.8 units per
/// second along the swipe, bent steeply upward by lifting the release point 1000 pixels.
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

    /// <summary>The pause panel; hidden at scene start.</summary>
    public SceneObject? pauseMenu;

    Rigidbody2D? body;

    public override void OnCreate()
    {
        Time.VSyncCount = 0;
        Time.TargetFrameRate = 60;
    }

    public override void OnSceneStart()
    {
        swipeBall = true;
        Time.TimeScale = 1f;
        pauseMenu?.SetActive(false);
        ball = FindWithTag("Ball");
        body = ball?.GetComponent<Rigidbody2D>();
        if (MusicSource != null) MusicSource.Clip = MusicClip;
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

        if (ball != null && TouchOnBall() && ball.Transform.Position.Y < -3f && ApproxEqual(ball.Transform.LocalScale, FullScale))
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
        MusicSource?.Play();
    }

    public static bool ApproxEqual(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;
    public static bool ApproxEqual(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-10f;
}
