using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Ui;

/// <summary>A tappable picture: a touch that begins and ends on it clicks it.</summary>
public sealed class Button : UiElement
{
    static readonly Color32 HoverGlow = new(255, 255, 255, 70);

    readonly List<Action> listeners = new();

    /// <summary>The face picture.</summary>
    public Sprite? Sprite { get; set; }
    public Color32 Color { get; set; } = Color32.White;
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keys' and pad's ring goes to it; an advert's banner is left to the mouse.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Pressed look while a touch that began on it is held.</summary>
    internal bool Pressed;

    /// <summary>The mouse is over it: drawn a little lighter and larger.</summary>
    public bool Hovered { get; internal set; }

    /// <summary>The keys' or pad's ring is on it: drawn as hovered.</summary>
    public bool Focused => Runtime.Focus.Drawn == this;

    Sprite? builtSprite;
    Color32 builtColor;
    bool builtInteractable;
    int builtListeners;

    public override void OnCreate()
    {
        builtSprite = Sprite;
        builtColor = Color;
        builtInteractable = Interactable;
        builtListeners = listeners.Count;
        RememberPlacement();
    }

    // the listeners added after the build (at scene start) are added again by the next start
    public override void OnReturnToPool()
    {
        Sprite = builtSprite;
        Color = builtColor;
        Interactable = builtInteractable;
        Pressed = false;
        Hovered = false;
        if (listeners.Count > builtListeners) listeners.RemoveRange(builtListeners, listeners.Count - builtListeners);
        RestorePlacement();
    }

    public void AddClickListener(Action listener) => listeners.Add(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners, as a tap does (keys use it too).</summary>
    public void Click()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }

    internal override void Draw(RenderList list)
    {
        var r = Rect;
        var c = r.Center;
        var tint = Interactable ? Color : new Color32((byte)(Color.R / 2), (byte)(Color.G / 2), (byte)(Color.B / 2), Color.A);
        bool hover = (Hovered || Focused) && Interactable && !Pressed;
        // lighter by a fifth of the way to white, and a touch larger: the press still shrinks it
        if (hover) tint = new Color32((byte)(tint.R + (255 - tint.R) / 5), (byte)(tint.G + (255 - tint.G) / 5), (byte)(tint.B + (255 - tint.B) / 5), tint.A);
        float shrink = Pressed ? 0.94f : hover ? 1.04f : 1f;
        // a soft light behind a picture face, which no tint can make lighter
        if (hover && Sprite != null)
        {
            float rounding = MathF.Min(r.Width, r.Height) * 0.55f;
            list.AddRect(c.X, c.Y, r.Width * 1.1f, r.Height * 1.1f, rounding, HoverGlow);
        }
        if (Sprite != null) Sprite.AddTo(list, c.X, c.Y, r.Width * shrink, r.Height * shrink, 0, tint);
        else list.AddRect(c.X, c.Y, r.Width * shrink, r.Height * shrink, r.Height / 2, tint);
    }
}
