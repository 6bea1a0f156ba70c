using Velmoro.Engine.Input;
using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Ui;

/// <summary>
/// The keyboard's and gamepad's place among the buttons: one focused button, drawn with the hover
/// look and a ring around it. It moves over the buttons a tap could reach (shown, interactable, not
/// covered by a layer or an overlay) in reading order: top to bottom, then left to right. It shows
/// from the first key or pad use and hides when the mouse moves or presses.
/// </summary>
public sealed class ButtonFocus
{
    readonly List<UiElement> elements;
    readonly PointerRouter router;
    readonly List<Button> order = new();
    Button? current;
    // where the ring was before a panel or an overlay covered it: it goes back there
    Button? before;

    internal ButtonFocus(List<UiElement> elements, PointerRouter router)
    {
        this.elements = elements;
        this.router = router;
    }

    /// <summary>The ring's picture: a round ring whose middle strip stretches round the button; null draws the hover look only.</summary>
    public Sprite? Ring { get; set; }

    /// <summary>The keys or the pad lead: since their last use, until the mouse's.</summary>
    public bool Shown { get; private set; }

    /// <summary>The button the ring is on, while it shows and a tap could reach that button.</summary>
    public Button? Current => Shown && current != null && Reaches(current) ? current : null;

    /// <summary>Set each frame by the drawer, so the button draws the look without a hit test of its own.</summary>
    internal Button? Drawn;

    /// <summary>Buttons the ring reaches under a layer of the game too, though no tap does (the play screen's corner buttons while a panel is open); never under an overlay.</summary>
    public List<Button> Beside { get; } = new();

    /// <summary>Whether the ring can go to the button: shown, interactable, visible, and nothing over its middle (or only a layer, for one <see cref="Beside"/>).</summary>
    public bool Reaches(Button b)
    {
        if (b.Object.IsDestroyed || !b.IsActiveAndEnabled || !b.Interactable || !b.Focusable || (b.Sprite == null && b.Color.A == 0)) return false;
        var top = router.TopAt(b.Rect.Center);
        return top == b || (top is { Overlay: false } && Beside.Contains(b));
    }

    /// <summary>The buttons the ring can go to, in reading order (a list reused from call to call).</summary>
    public IReadOnlyList<Button> InReadingOrder()
    {
        order.Clear();
        bool game = false;
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i] is not Button b || !Reaches(b)) continue;
            order.Add(b);
            game |= !b.Overlay;
        }
        // an advert's banner beside the game's buttons is left to the mouse; an open sheet or card has only its own
        if (game) order.RemoveAll(static b => b.Overlay);
        // by the middle's height, top first
        for (int i = 1; i < order.Count; i++)
        {
            var x = order[i];
            int j = i - 1;
            for (; j >= 0 && order[j].Rect.Center.Y < x.Rect.Center.Y; j--) order[j + 1] = order[j];
            order[j + 1] = x;
        }
        // a row is the buttons whose middles lie within half the smaller one's height: left to right
        for (int start = 0; start < order.Count;)
        {
            int end = start + 1;
            while (end < order.Count && SameRow(order[start], order[end])) end++;
            for (int i = start + 1; i < end; i++)
            {
                var x = order[i];
                int j = i - 1;
                for (; j >= start && order[j].Rect.Center.X > x.Rect.Center.X; j--) order[j + 1] = order[j];
                order[j + 1] = x;
            }
            start = end;
        }
        return order;
    }

    static bool SameRow(Button a, Button b) =>
        MathF.Abs(a.Rect.Center.Y - b.Rect.Center.Y) <= MathF.Min(a.Rect.Height, b.Rect.Height) / 2f;

    /// <summary>The ring shows on <paramref name="button"/> (when a tap could reach it), or where it is.</summary>
    public void Show(Button? button = null)
    {
        Shown = true;
        if (button != null && Reaches(button)) current = button;
    }

    /// <summary>
    /// While the ring shows and its button went (hidden, covered, another scene): back to where it
    /// was before, else to the button that took its place (the shop's select for its buy), else to
    /// <paramref name="start"/>, else to the first button; it stays put where none is reachable.
    /// </summary>
    public void Keep(Button? start = null)
    {
        if (!Shown || Current != null) return;
        Button? next = before != null && Reaches(before) ? before
            : current != null && InPlaceOf(current) is { } swapped ? swapped
            : start != null && Reaches(start) ? start
            : InReadingOrder() is { Count: > 0 } all ? all[0] : null;
        if (next == null) return;
        // back where it was: nothing more to go back to; else the covered one waits for its panel to close
        before = next == before ? null : current;
        current = next;
    }

    /// <summary>A reachable button of the same size at the same place as <paramref name="gone"/>.</summary>
    Button? InPlaceOf(Button gone)
    {
        if (gone.Object.IsDestroyed) return null;
        var r = gone.Rect;
        var all = InReadingOrder();
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i].Rect;
            if (MathF.Abs(o.X - r.X) < 1f && MathF.Abs(o.Y - r.Y) < 1f && MathF.Abs(o.Width - r.Width) < 1f && MathF.Abs(o.Height - r.Height) < 1f) return all[i];
        }
        return null;
    }

    /// <summary>A step of the keys or the pad: shows the ring where it is not shown yet, else moves it by <paramref name="by"/> in reading order, round at the ends.</summary>
    public void Step(int by, Button? start = null)
    {
        if (Current == null)
        {
            Shown = true;
            Keep(start);
            return;
        }
        var all = InReadingOrder();
        int at = 0;
        for (int i = 0; i < all.Count; i++)
            if (all[i] == current) at = i;
        current = all[((at + by) % all.Count + all.Count) % all.Count];
    }

    /// <summary>The mouse is used: the ring hides until the next key or pad use.</summary>
    public void Hide() => Shown = false;

    /// <summary>No ring for now (play, where the keys aim): the next <see cref="Keep"/> places it afresh.</summary>
    public void Leave()
    {
        current = null;
        before = null;
    }

    /// <summary>
    /// The key or pad step asked for this frame: +1 (Down, Right, Tab, the pad's down and right),
    /// -1 (Up, Left, Shift+Tab, the pad's up and left), or 0.
    /// </summary>
    public static int StepAsked(TouchInput input)
    {
        if (input.KeyPressed("Down") || input.KeyPressed("Right") || input.KeyPressed("Tab")
            || input.PadPressed(PadButtons.Down) || input.PadPressed(PadButtons.Right)) return 1;
        if (input.KeyPressed("Up") || input.KeyPressed("Left") || input.KeyPressed("Shift+Tab")
            || input.PadPressed(PadButtons.Up) || input.PadPressed(PadButtons.Left)) return -1;
        return 0;
    }

    /// <summary>Enter, Space or the pad's south button: press.</summary>
    public static bool PressAsked(TouchInput input) =>
        input.KeyPressed("Enter") || input.KeyPressed("Space") || input.PadPressed(PadButtons.South);

    /// <summary>Esc or the pad's east button: back.</summary>
    public static bool BackAsked(TouchInput input) => input.KeyPressed("Escape") || input.PadPressed(PadButtons.East);

    /// <summary>The ring round the button, as wide again as a tenth of its smaller side: nine pieces of the picture, its corners kept round.</summary>
    internal static void DrawRing(RenderList list, Sprite ring, ScreenRect r)
    {
        float pad = MathF.Min(r.Width, r.Height) * 0.1f + 6f;
        float x0 = r.X - pad, y0 = r.Y - pad, w = r.Width + 2 * pad, h = r.Height + 2 * pad;
        var s = ring.Rect;
        // the picture is a round ring cut through its middle by a strip a few pixels wide, which stretches;
        // its corners go on screen half the ring's smaller side
        int cs = Math.Min(s.Width, s.Height) / 2 - 4;
        float c = MathF.Min(w, h) / 2f;
        Span<float> xs = [x0, x0 + c, x0 + w - c, x0 + w];
        Span<float> ys = [y0 + h, y0 + h - c, y0 + c, y0];
        Span<int> sx = [s.X, s.X + cs, s.X + s.Width - cs, s.X + s.Width];
        Span<int> sy = [s.Y, s.Y + cs, s.Y + s.Height - cs, s.Y + s.Height];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float pw = xs[col + 1] - xs[col], ph = ys[row] - ys[row + 1];
                int tw = sx[col + 1] - sx[col], th = sy[row + 1] - sy[row];
                if (pw <= 0.01f || ph <= 0.01f || tw <= 0 || th <= 0) continue;
                list.AddSprite(ring.Texture, new RectI(sx[col], sy[row], tw, th), xs[col] + pw / 2, ys[row + 1] + ph / 2, pw, ph, 0, Color32.White);
            }
    }
}
