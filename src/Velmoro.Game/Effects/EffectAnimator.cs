using System.Numerics;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Effects;

/// <summary>
/// Plays a short-lived effect: the sprite grows, drifts and fades over its life in game time
/// (so a goal's slow motion slows it too). Whoever spawns it decides when it goes.
/// </summary>
public class EffectAnimator : Component
{
    public float life = 0.9f;
    public float startScale = 0.5f;
    public float endScale = 1.2f;
    public Vector3 drift;
    public float spin;
    public byte startAlpha = 255;

    SpriteRenderer? sprite;
    float age;

    public override void OnSceneStart()
    {
        sprite = Object.GetComponent<SpriteRenderer>();
        Apply(0f);
    }

    // life, scales, drift and spin are scene data play never changes; the engine puts back the transform
    public override void OnReturnToPool()
    {
        age = 0f;
        sprite = null;
    }

    public override void OnFrame()
    {
        age += Time.DeltaTime;
        Apply(Math.Clamp(age / life, 0f, 1f));
        Transform.Position += drift * Time.DeltaTime;
        Transform.RotateZ(spin * Time.DeltaTime);
    }

    void Apply(float k)
    {
        // ease out: fast burst, slow settle
        float e = 1f - (1f - k) * (1f - k);
        float s = startScale + (endScale - startScale) * e;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (sprite != null) sprite.Color = sprite.Color.WithAlpha((byte)(startAlpha * (1f - k)));
    }
}
