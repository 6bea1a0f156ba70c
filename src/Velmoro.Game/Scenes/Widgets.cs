using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Menus;
using Velmoro.Game.Services;

namespace Velmoro.Game.Scenes;

/// <summary>Interface pieces the menus and play controls share: placed elements, labelled buttons, panels.</summary>
public static class Widgets
{
    public static readonly Color32 Ink = new(255, 255, 255, 255);
    public static readonly Color32 TextShadow = new(10, 8, 30, 150);

    // taller than any window the game fits (9:20 at 1080 wide): covers the whole screen
    public static readonly Vector2 FullScreen = new(1080, 2600);

    public static T Ui<T>(GameRuntime rt, SceneObject? parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
        where T : UiElement, new()
    {
        var o = rt.CreateObject(name, parent);
        var e = o.AddComponent<T>();
        e.Anchor = anchor;
        e.Offset = offset;
        e.Size = size;
        return e;
    }

    /// <summary>The floor's bezel over a floor picture of this size, the same middle: its border scales with the floor.</summary>
    public static void FrameFloor(Image frame, Image floor)
    {
        frame.Offset = floor.Offset;
        frame.Size = floor.Size * new Vector2((600f + 2 * Art.MenuArt.FloorFrameBorder) / 600f, (260f + 2 * Art.MenuArt.FloorFrameBorder) / 260f);
    }

    /// <summary>A plain label: no shadow unless the caller adds one.</summary>
    public static Label Caption(GameRuntime rt, SceneObject? parent, string name, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize, Color32 color, string text, TextAlign align = TextAlign.Center)
    {
        var l = Ui<Label>(rt, parent, name, anchor, offset, size);
        l.FontSize = fontSize;
        l.Color = color;
        l.Align = align;
        l.Text = text;
        return l;
    }

    public static Label Text(GameRuntime rt, SceneObject? parent, string name, string text, float fontSize, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var l = Ui<Label>(rt, parent, name, anchor, offset, size);
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = Ink;
        l.Shadow = TextShadow;
        return l;
    }

    /// <summary>A wide button with a glyph at its left and a label.</summary>
    public static Button Wide(GameRuntime rt, SceneObject? parent, string name, Sprite face, string label, Sprite? glyph,
        Vector2 anchor, Vector2 offset, float width = 640f)
    {
        var b = Ui<Button>(rt, parent, name, anchor, offset, Vector2.Zero);
        b.Sprite = face;
        if (glyph != null) Ui<Image>(rt, b.Object, name + "Glyph", new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero).Sprite = glyph;
        var l = Text(rt, b.Object, name + "Label", label, 0f, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        l.Shadow = new Color32(60, 20, 10, 120);
        SizeWide(b, width);
        return b;
    }

    /// <summary>Gives a <see cref="Wide"/> button a new width, its glyph and label following.</summary>
    public static void SizeWide(Button b, float width)
    {
        // the face picture is 420 x 130; its top 108 px are the face, the rest the lip under it
        float height = width * 130f / 420f;
        b.Size = new Vector2(width, height);
        float faceMid = height * (1f - 57f / 130f);
        Image? glyph = null;
        Label? label = null;
        foreach (var child in b.Object.Children)
        {
            glyph ??= child.GetComponent<Image>();
            label ??= child.GetComponent<Label>();
        }
        // the glyph takes the left end; the label is centred in what is left and made smaller
        // where a long one would not fit (bold capitals run up to about 0.78 of their size wide)
        float left = glyph != null ? height * 0.95f : height * 0.2f, right = height * 0.2f;
        float room = width - left - right;
        if (glyph != null)
        {
            glyph.Offset = new Vector2(height * 0.62f, faceMid);
            glyph.Size = new Vector2(height * 0.5f, height * 0.5f);
        }
        if (label == null) return;
        label.FontSize = MathF.Min(height * 0.34f, room / (0.78f * Math.Max(1, label.Text.Length)));
        label.Offset = new Vector2((left - right) / 2f, faceMid);
        label.Size = new Vector2(room, height * 0.6f);
    }

    /// <summary>A round icon button, optionally captioned underneath.</summary>
    public static Button Round(GameRuntime rt, SceneObject? parent, string name, Sprite icon, Vector2 anchor, Vector2 offset,
        float size = 150f, string? caption = null)
    {
        var b = Ui<Button>(rt, parent, name, anchor, offset, Vector2.Zero);
        b.Sprite = icon;
        if (caption != null) Text(rt, b.Object, name + "Caption", caption, 0f, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        SizeRound(b, size);
        return b;
    }

    /// <summary>Gives a <see cref="Round"/> button a new size, its caption following.</summary>
    public static void SizeRound(Button b, float size)
    {
        b.Size = new Vector2(size, size);
        foreach (var child in b.Object.Children)
        {
            if (child.GetComponent<Label>() is not { } caption) continue;
            caption.FontSize = size * 0.2f;
            caption.Offset = new Vector2(0, -size * 0.12f);
            caption.Size = new Vector2(size * 1.5f, size * 0.3f);
        }
    }

    /// <summary>
    /// A full-screen layer: a dimmed backdrop and an invisible button over everything made before
    /// it, so taps meant for the layer never reach the buttons under it.
    /// </summary>
    public static Image Layer(GameRuntime rt, SceneObject? parent, string name, Color32 dim)
    {
        var layer = Ui<Image>(rt, parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, FullScreen);
        layer.Color = dim;
        var blocker = Ui<Button>(rt, layer.Object, name + "Blocker", new Vector2(0.5f, 0.5f), Vector2.Zero, FullScreen);
        blocker.Color = Color32.Clear;
        return layer;
    }

    /// <summary>The keyboard holder, kept across scenes once made, with the share that F12 starts and the full screen that F11 switches.</summary>
    public static void Keyboard(GameRuntime rt)
    {
        var keys = rt.CreateObject("KeyShortcuts");
        keys.AddComponent<KeyShortcuts>();
        keys.AddComponent<ShareButton>();
        keys.AddComponent<FullScreenWatch>();
    }
}
