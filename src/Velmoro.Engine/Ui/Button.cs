using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Ui;

/// <summary>A tappable picture: a touch that begins and ends on it clicks it.</summary>
public sealed class Button : UiElement
{
    readonly List<Action> listeners = new();

    /// <summary>The face picture.</summary>
    public Sprite? Sprite { get; set; }
    public Color32 Color { get; set; } = Color32.White;
    public bool Interactable { get; set; } = true;

    /// <summary>Pressed look while a touch that began on it is held.</summary>
    internal bool Pressed;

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
        float shrink = Pressed ? 0.94f : 1f;
        if (Sprite != null) list.AddSprite(Sprite.Texture, Sprite.Rect, c.X, c.Y, r.Width * shrink, r.Height * shrink, 0, tint);
        else list.AddRect(c.X, c.Y, r.Width * shrink, r.Height * shrink, r.Height / 2, tint);
    }
}
