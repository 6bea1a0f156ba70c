using System.Numerics;

namespace Velmoro.Engine.Objects;

/// <summary>
/// Where an object is. Children follow their parent's position (offset), scale (multiplied) and
/// rotation about z (added); the offset itself is not rotated, which is all this game needs.
/// </summary>
public sealed class Transform
{
    readonly SceneObject owner;
    Vector3 localPosition;

    internal Transform(SceneObject owner) => this.owner = owner;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => owner.Parent is { } p ? p.Transform.Position + localPosition : localPosition;
        set => localPosition = owner.Parent is { } p ? value - p.Transform.Position : value;
    }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Scale in the world: the product of the scales up the parent chain.</summary>
    public Vector3 LossyScale => owner.Parent is { } p ? p.Transform.LossyScale * LocalScale : LocalScale;

    /// <summary>Local rotation about the view axis, degrees, counter-clockwise on screen.</summary>
    public float RotationZ { get; set; }

    /// <summary>Local rotation about the vertical axis, degrees.</summary>
    public float RotationY { get; set; }

    public float WorldRotationZ => owner.Parent is { } p ? p.Transform.WorldRotationZ + RotationZ : RotationZ;

    public void Translate(Vector3 d) => localPosition += d;

    public void RotateZ(float degrees) => RotationZ += degrees;
}
