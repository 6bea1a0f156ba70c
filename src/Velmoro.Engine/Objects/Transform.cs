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

    Vector3 localScale = Vector3.One;
    float rotationZ;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            owner.Runtime.Physics.Touched();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => owner.Parent is { } p ? p.Transform.Position + localPosition : localPosition;
        set => LocalPosition = owner.Parent is { } p ? value - p.Transform.Position : value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            owner.Runtime.Physics.Touched();
        }
    }

    /// <summary>Scale in the world: the product of the scales up the parent chain.</summary>
    public Vector3 LossyScale => owner.Parent is { } p ? p.Transform.LossyScale * LocalScale : LocalScale;

    /// <summary>Local rotation about the view axis, degrees, counter-clockwise on screen.</summary>
    public float RotationZ
    {
        get => rotationZ;
        set
        {
            rotationZ = value;
            owner.Runtime.Physics.Touched();
        }
    }

    /// <summary>Local rotation about the vertical axis, degrees.</summary>
    public float RotationY { get; set; }

    public float WorldRotationZ => owner.Parent is { } p ? p.Transform.WorldRotationZ + RotationZ : RotationZ;

    public void Translate(Vector3 d) => LocalPosition = localPosition + d;

    public void RotateZ(float degrees) => RotationZ += degrees;

    /// <summary>
    /// A dynamic body's pose written back after a step: what the body already holds, so the next
    /// step has nothing to copy, unless children hang on the object and moved with it.
    /// </summary>
    internal void SetFromBody(Vector3 position, float rotationZ)
    {
        if (owner.Children.Count > 0)
        {
            Position = position;
            RotationZ = rotationZ;
            return;
        }
        localPosition = owner.Parent is { } p ? position - p.Transform.Position : position;
        this.rotationZ = rotationZ;
    }
}
