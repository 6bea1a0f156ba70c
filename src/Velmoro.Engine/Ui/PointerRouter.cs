using System.Numerics;
using Velmoro.Engine.Input;

namespace Velmoro.Engine.Ui;

/// <summary>
/// Touch 0 and the mouse on the interface's buttons: a touch that begins on a button presses it and
/// clicks it if it ends there; the button under the mouse shows it, with a hand cursor. Overlay
/// buttons are hit before the others, and of each the one drawn last first.
/// </summary>
internal sealed class PointerRouter(List<UiElement> elements, IPlatformBackend backend)
{
    Button? pressed;
    Button? hovered;
    Vector2? pointerBefore;

    /// <summary>Hidden by the mouse's use: a press on touch 0 or a move.</summary>
    public ButtonFocus? Focus { get; set; }

    /// <summary>Input step, after the snapshot: presses and clicks from touch 0.</summary>
    public void HandleTouch(TouchInput input)
    {
        if (input.TouchCount == 0 || input.GetTouch(0).FingerId != 0) return;
        var t = input.GetTouch(0);
        if (t.Phase == TouchPhase.Began)
        {
            // a shot the keys asked for is no mouse
            if (!input.IsGenerated(0)) Focus?.Hide();
            if (pressed != null) pressed.Pressed = false;
            pressed = ButtonAt(t.Position);
            if (pressed != null) pressed.Pressed = true;
        }
        else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled && pressed != null)
        {
            var b = pressed;
            pressed = null;
            b.Pressed = false;
            if (t.Phase == TouchPhase.Ended && ButtonAt(t.Position) == b) b.Click();
        }
    }

    /// <summary>The button under the mouse shows it, and the cursor becomes a hand.</summary>
    public void Hover(PointerState pointer)
    {
        var at = new Vector2(pointer.X, pointer.Y);
        // a window resized by the keys (the settings, F11) moves the screen under the mouse, not the mouse
        if (pointerBefore is { } was && was != at && !pointer.Refitted) Focus?.Hide();
        pointerBefore = at;
        var over = ButtonAt(new Vector2(pointer.X, pointer.Y));
        // a layer's invisible shield is no button to the player
        if (over != null && over.Sprite == null && over.Color.A == 0) over = null;
        if (over == hovered) return;
        if (hovered != null) hovered.Hovered = false;
        hovered = over;
        if (over != null) over.Hovered = true;
        backend.ShowHandCursor(over != null);
    }

    /// <summary>After objects were destroyed: a pressed or hovered button among them is let go of.</summary>
    public void ForgetDestroyed()
    {
        if (pressed?.Object.IsDestroyed == true) pressed = null;
        if (hovered?.Object.IsDestroyed == true)
        {
            hovered = null;
            // the next hover sees nothing new under a resting mouse, so the hand would stay
            backend.ShowHandCursor(false);
        }
    }

    /// <summary>The button a tap at <paramref name="p"/> would press.</summary>
    public Button? TopAt(Vector2 p) => ButtonAt(p);

    Button? ButtonAt(Vector2 p)
    {
        // the one drawn last is on top; overlays are drawn after everything else
        for (int pass = 0; pass < 2; pass++)
        {
            bool overlay = pass == 0;
            for (int i = elements.Count - 1; i >= 0; i--)
            {
                if (elements[i] is not Button b || b.Overlay != overlay) continue;
                if (b.Interactable && b.IsActiveAndEnabled && b.Rect.Contains(p)) return b;
            }
        }
        return null;
    }
}
