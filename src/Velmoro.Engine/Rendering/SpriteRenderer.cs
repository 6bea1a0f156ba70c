using System.Numerics;
using Velmoro.Engine.Physics;

namespace Velmoro.Engine.Rendering;

/// <summary>Draws a sprite centred on its object, tinted by its colour and its material's colour.</summary>
public sealed class SpriteRenderer : Renderer2D
{
    public Sprite? Sprite { get; set; }
    public Color32 Color { get; set; } = Color32.White;
    public Material? SharedMaterial { get; set; }

    Sprite? builtSprite;
    Color32 builtColor;
    Material? builtMaterial;

    // what the builder set, so a pooled copy's fades and swaps do not outlive it
    public override void OnCreate()
    {
        builtSprite = Sprite;
        builtColor = Color;
        builtMaterial = SharedMaterial;
        RememberSorting();
    }

    public override void OnReturnToPool()
    {
        Sprite = builtSprite;
        Color = builtColor;
        SharedMaterial = builtMaterial;
        RestoreSorting();
    }

    /// <summary>Drawn box in world units (rotation aside).</summary>
    public Bounds2D Bounds
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var size = Sprite == null ? Vector2.Zero : new Vector2(Sprite.WorldWidth * MathF.Abs(s.X), Sprite.WorldHeight * MathF.Abs(s.Y));
            return new Bounds2D(new Vector2(p.X, p.Y), size);
        }
    }

    internal override void Draw(RenderList list, Camera camera)
    {
        if (Sprite == null) return;
        var t = Transform;
        var s = t.LossyScale;
        if (s.X == 0 || s.Y == 0) return;
        var screen = camera.WorldToScreenPoint(t.Position);
        float ppu = camera.PixelsPerUnit;
        var tint = Color;
        if (SharedMaterial != null) tint *= SharedMaterial.Color.ToBytes();
        // the rotation about y turns the sprite edge-on: its width follows the cosine
        float yTurn = MathF.Cos(t.RotationY * MathF.PI / 180f);
        Sprite.AddTo(list, screen.X, screen.Y,
            Sprite.WorldWidth * s.X * ppu * yTurn, Sprite.WorldHeight * s.Y * ppu, t.WorldRotationZ, tint);
    }
}
