/*
 * Runs a real GameRuntime against a fake window backend to check when the focus ring shows and
 * what takes it away. Scene builds two buttons and sets the ring picture, and Frame advances the
 * runtime one tick and returns what was drawn. Each test gives a button the focus, changes the
 * pointer or queues input, then runs a frame before reading Focus.Current, since the tests look
 * for the effect of input only after a frame has run.
 */
using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Input;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Engine;

/// <summary>The focus ring against the mouse: the same look as a hovered button, and gone when the mouse is used.</summary>
public class ButtonFocusTests
{
    /// <summary>
    /// Fills all four bytes of each pixel with the same shade, so alpha equals the colour: 200
    /// gives (200, 200, 200, 200).
    /// </summary>
    static Sprite Picture(string name, int w, int h, byte shade) =>
        new(name, new Texture(name, w, h, Enumerable.Repeat(shade, w * h * 4).ToArray()));

    static (GameRuntime Rt, Button Play, Sprite Ring) Scene(FakeBackend window)
    {
        var rt = new GameRuntime(window, new GameRuntimeOptions { Headless = false, LogToStandardError = false });
        var ring = Picture("ring", 136, 136, 200);
        rt.Scenes.Add(0, "Test", r =>
        {
            var b = r.CreateObject("Play").AddComponent<Button>();
            b.Size = new Vector2(400, 120);
            b.Sprite = Picture("face", 42, 13, 120);
            var other = r.CreateObject("Other").AddComponent<Button>();
            other.Size = new Vector2(400, 120);
            other.Offset = new Vector2(0, -300);
        });
        // The buttons are made by the callback registered above, so the scene must be loaded
        // before FindUi can return Play.
        rt.LoadSceneNow(0);
        rt.Focus.Ring = ring;
        return (rt, (Button)rt.FindUi("Play")!, ring);
    }

    static List<DrawCommand> Frame(GameRuntime rt, FakeBackend window)
    {
        rt.RunFrame(1 / 60.0);
        // Copied into a list of its own, so a test can still compare this frame after running
        // later ones.
        return window.LastFrame!.Items.ToArray().ToList();
    }

    [Fact]
    public void A_focused_button_draws_as_a_hovered_one_with_the_ring_over_it_and_the_mouse_hides_the_ring()
    {
        var window = new FakeBackend { MouseAt = new Vector2(30, 30) };
        var (rt, play, ring) = Scene(window);
        using var _ = rt;
        // The baseline without focus, taken before Show; the focused look must differ from it even
        // with the ring left out.
        var plain = Frame(rt, window);
        rt.Focus.Show(play);
        var focused = Frame(rt, window);
        Assert.Equal(play, rt.Focus.Current);
        // The ring is told apart by its texture instance; what remains can be compared command by
        // command with the plain and hovered frames.
        var withoutRing = focused.Where(c => c.Texture != ring.Texture).ToList();
        Assert.NotEqual(plain, withoutRing);
        Assert.Contains(focused, c => c.Texture == ring.Texture);

        // the mouse moves onto it: the ring goes, and the hovered look is the focused one's
        window.MouseAt = play.Rect.Center;
        var hovered = Frame(rt, window);
        Assert.Null(rt.Focus.Current);
        Assert.DoesNotContain(hovered, c => c.Texture == ring.Texture);
        Assert.Equal(withoutRing, hovered);

        // shown again by a key, then a press of the resting mouse hides it too
        rt.Focus.Show(play);
        // The mouse still rests on the button here, and the ring stays: hovering without moving
        // does not hide it.
        Frame(rt, window);
        Assert.Equal(play, rt.Focus.Current);
        window.MouseDown = true;
        Frame(rt, window);
        Assert.Null(rt.Focus.Current);
    }

    [Fact]
    public void A_window_resized_under_a_resting_mouse_leaves_the_ring()
    {
        var window = new FakeBackend { MouseAt = new Vector2(30, 30) };
        var (rt, play, _) = Scene(window);
        using var _ = rt;
        Frame(rt, window);
        rt.Focus.Show(play);
        Frame(rt, window);
        // the screen re-fitted: the same mouse now reads elsewhere on it
        window.Script(new PointerState(false, 90, 140, Refitted: true));
        // The pointer reads (90, 140) after (30, 30), a jump that would count as a move but for
        // the Refitted flag.
        Frame(rt, window);
        Assert.Equal(play, rt.Focus.Current);
        // a real move still hides it
        window.MouseAt = new Vector2(200, 300);
        Frame(rt, window);
        Assert.Null(rt.Focus.Current);
    }

    [Fact]
    public void A_shot_the_keys_queued_on_touch_zero_leaves_the_ring()
    {
        var window = new FakeBackend { MouseAt = new Vector2(30, 30) };
        var (rt, play, _) = Scene(window);
        using var __ = rt;
        rt.Focus.Show(play);
        Frame(rt, window);
        rt.Input.QueueSwipe(new Vector2(500, 500), new Vector2(500, 900));
        Frame(rt, window);
        Frame(rt, window);
        Assert.Equal(play, rt.Focus.Current);
    }
}
