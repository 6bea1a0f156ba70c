/*
 * Draws a progress bar in two layers, the back at full size and then the fill over its left part,
 * each a sprite if one is set, else a rounded rectangle.
 */
using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Ui;

/// <summary>A bar filled from the left by its value, which is kept within 0-1.</summary>
public sealed class Slider : UiElement
{
    float value;

    public float Value
    {
        get => value;
        // Math.Clamp lets NaN through, so it is turned to 0 first; 1.7 is stored as 1.
        set => this.value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Sprite? Back { get; set; }
    public Sprite? Fill { get; set; }
    public Color32 BackColor { get; set; } = new(0, 0, 0, 120);
    public Color32 FillColor { get; set; } = new(255, 170, 40, 255);

    internal override void Draw(RenderList list)
    {
        var r = Rect;
        var c = r.Center;
        if (Back != null) list.AddSprite(Back.Texture, Back.Rect, c.X, c.Y, r.Width, r.Height, 0, Color32.White);
        else list.AddRect(c.X, c.Y, r.Width, r.Height, r.Height / 2, BackColor);
        if (value <= 0) return;
        // Both fills are placed by their centre, so r.X + w / 2 holds the left edge still: width
        // 200 at 0.25 gives w 50, centred 25 from the left.
        float w = r.Width * value;
        if (Fill != null)
        {
            // show the left part of the fill picture
            var src = Fill.Rect with { Width = Math.Max(1, (int)(Fill.Rect.Width * value)) };
            list.AddSprite(Fill.Texture, src, r.X + w / 2, c.Y, w, r.Height, 0, Color32.White);
        }
        else list.AddRect(r.X + w / 2, c.Y, w, r.Height, Math.Min(r.Height / 2, w / 2), FillColor);
    }
}
