using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;

namespace Velmoro.Game.Effects;

/// <summary>
/// Keeps labels readable whatever colour a round gives them and whatever the background: each frame
/// every label gets an outline of the opposite lightness to its own colour.
/// </summary>
public class TextContrast : Component
{
    public Label?[] labels = [];
    public Color32 dark = new(12, 14, 30, 230);
    public Color32 light = new(255, 255, 255, 235);

    // nothing of its own changes in play; the labels put back their outlines
    public override void OnReturnToPool() { }

    public override void OnFrame()
    {
        for (int i = 0; i < labels.Length; i++)
        {
            var l = labels[i];
            if (l == null) continue;
            l.Outline = IsLight(l.Color) ? dark : light;
        }
    }

    /// <summary>Perceived lightness above the middle (Rec. 601 weights).</summary>
    public static bool IsLight(Color32 c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B >= 140f;
}
