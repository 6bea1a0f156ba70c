using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Ui;

/// <summary>A line of interface text. Disable the component to hide the text alone.</summary>
public sealed class Label : UiElement
{
    readonly NumberText number = new();

    public string Text { get; set; } = "";
    public Color32 Color { get; set; } = Color32.White;
    public float FontSize { get; set; } = 48;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Drawn a few pixels below the text for legibility on busy backgrounds.</summary>
    public Color32 Shadow { get; set; } = Color32.Clear;
    /// <summary>Drawn around the text, so it reads on a background of any colour.</summary>
    public Color32 Outline { get; set; } = Color32.Clear;

    string builtText = "";
    Color32 builtColor, builtShadow, builtOutline;
    float builtFontSize;
    TextAlign builtAlign;

    public override void OnCreate()
    {
        builtText = Text;
        builtColor = Color;
        builtFontSize = FontSize;
        builtAlign = Align;
        builtShadow = Shadow;
        builtOutline = Outline;
        RememberPlacement();
    }

    public override void OnReturnToPool()
    {
        Text = builtText;
        Color = builtColor;
        FontSize = builtFontSize;
        Align = builtAlign;
        Shadow = builtShadow;
        Outline = builtOutline;
        RestorePlacement();
    }

    /// <summary>Shows a whole number; the text is rebuilt only when the number changes.</summary>
    public void SetNumber(int value) => Text = number.Format(value);

    internal override void Draw(RenderList list)
    {
        if (Text.Length == 0 || Color.A == 0) return;
        var r = Rect;
        float x = Align switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.Width, _ => r.X + r.Width / 2 };
        float y = r.Y + r.Height / 2;
        if (Shadow.A > 0)
            list.AddText(Text, x, y - FontSize * 0.06f, FontSize, Align, Shadow.WithAlpha((byte)(Shadow.A * Color.A / 255)));
        if (Outline.A > 0)
        {
            var o = Outline.WithAlpha((byte)(Outline.A * Color.A / 255));
            float d = MathF.Max(1.5f, FontSize * 0.05f), e = d * 0.7071f;
            list.AddText(Text, x - d, y, FontSize, Align, o);
            list.AddText(Text, x + d, y, FontSize, Align, o);
            list.AddText(Text, x, y - d, FontSize, Align, o);
            list.AddText(Text, x, y + d, FontSize, Align, o);
            list.AddText(Text, x - e, y - e, FontSize, Align, o);
            list.AddText(Text, x + e, y - e, FontSize, Align, o);
            list.AddText(Text, x - e, y + e, FontSize, Align, o);
            list.AddText(Text, x + e, y + e, FontSize, Align, o);
        }
        list.AddText(Text, x, y, FontSize, Align, Color);
    }
}
