using Velmoro.Engine.Objects;

namespace Velmoro.Game.Effects;

/// <summary>Turns its object a fixed angle every frame tick, paused or not.</summary>
public class SelfRotating : Component
{
    /// <summary>Degrees per frame tick about the view axis; negative turns clockwise.</summary>
    public float Speed = -10f;

    public override void OnFrame() => Transform.RotateZ(Speed);
}
