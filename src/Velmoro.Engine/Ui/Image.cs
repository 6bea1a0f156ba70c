using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Ui;

/// <summary>A picture, turned with its object about the view axis, or a plain rounded rectangle when it has no sprite.</summary>
public sealed class Image : UiElement
{
    public Sprite? Sprite { get; set; }
    public Color32 Color { get; set; } = Color32.White;
    public float CornerRadius { get; set; }

    Sprite? builtSprite;
    Color32 builtColor;
    float builtRadius;

    public override void OnCreate()
    {
        builtSprite = Sprite;
        builtColor = Color;
        builtRadius = CornerRadius;
        RememberPlacement();
    }

    public override void OnReturnToPool()
    {
        Sprite = builtSprite;
        Color = builtColor;
        CornerRadius = builtRadius;
        RestorePlacement();
    }

    internal override void Draw(RenderList list)
    {
        var r = Rect;
        var c = r.Center;
        if (Sprite != null) Sprite.AddTo(list, c.X, c.Y, r.Width, r.Height, Transform.WorldRotationZ, Color);
        else if (Color.A > 0) list.AddRect(c.X, c.Y, r.Width, r.Height, CornerRadius, Color);
    }
}
