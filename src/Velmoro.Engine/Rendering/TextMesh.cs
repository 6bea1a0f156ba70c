namespace Velmoro.Engine.Rendering;

/// <summary>Text in the world, centred on its object; drawn in the world's sorting like a sprite.</summary>
public sealed class TextMesh : Renderer2D
{
    readonly NumberText number = new();

    public string Text { get; set; } = "";
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 1f;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Shows a whole number; the text is rebuilt only when the number changes.</summary>
    public void SetNumber(int value) => Text = number.Format(value);

    internal override void Draw(RenderList list, Camera camera)
    {
        if (Text.Length == 0) return;
        var p = camera.WorldToScreenPoint(Transform.Position);
        float ppu = camera.PixelsPerUnit;
        list.AddText(Text, p.X, p.Y, CharacterSize * ppu * Transform.LossyScale.Y, Align, Color);
    }
}
