using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Capture;
using Velmoro.Engine.Rendering;

namespace Velmoro.Tests.Support;

/// <summary>
/// A window as a test wants it: a screen whose height can change (a dragged edge), a mouse that
/// follows a script one state a frame and then rests where it was left (or where the test puts
/// it), up unless the test holds it down, keys the test presses, a focus the test takes away and gives back, and the cursor it was
/// last asked for. Nothing is drawn or heard.
/// </summary>
public sealed class FakeBackend(int screenHeight = 1920) : IPlatformBackend
{
    readonly Queue<PointerState> mouse = new();
    readonly List<string> keys = new();

    public int ScreenWidth => 1080;
    public int ScreenHeight { get; set; } = screenHeight;

    /// <summary>Where the mouse rests once its script has run out.</summary>
    public Vector2 MouseAt { get; set; }

    /// <summary>The resting mouse's button is held down.</summary>
    public bool MouseDown { get; set; }

    public bool HasFocus { get; set; } = true;

    /// <summary>The hand cursor was asked for last, not the arrow.</summary>
    public bool Hand { get; private set; }

    /// <summary>Mouse states for the next frames, one a frame.</summary>
    public void Script(params PointerState[] frames)
    {
        foreach (var f in frames) mouse.Enqueue(f);
    }

    public PointerState ReadPointer()
    {
        if (!mouse.TryDequeue(out var state)) return new PointerState(MouseDown, MouseAt.X, MouseAt.Y);
        MouseAt = new Vector2(state.X, state.Y);
        return state;
    }

    /// <summary>A key pressed before the next frame.</summary>
    public void Press(string key) => keys.Add(key);

    public void ReadKeys(List<string> pressed)
    {
        pressed.AddRange(keys);
        keys.Clear();
    }

    /// <summary>The last frame drawn.</summary>
    public RenderList? LastFrame { get; private set; }

    public void Render(RenderList list) => LastFrame = list;
    public void PlaySound(AudioClip clip) { }
    public void SetMasterVolume(float volume) { }
    public void CaptureScreen(string path) => throw new InvalidOperationException("this test window cannot capture the screen");

    /// <summary>What <see cref="GrabScreen"/> hands out; none: this window cannot capture.</summary>
    public Func<IScreenGrab>? Grabs { get; set; }

    public IScreenGrab GrabScreen() => Grabs?.Invoke() ?? throw new InvalidOperationException("this test window cannot capture the screen");
    public void ApplyFramePacing(int vSyncCount, int targetFrameRate) { }
    public void ShowHandCursor(bool hand) => Hand = hand;

    /// <summary>Full screen as the window has it; a test sets it as F11 in the window would.</summary>
    public bool FullScreen { get; set; }

    /// <summary>What the game asked of the window, in order: "full screen on", "size 720x1280", "fit".</summary>
    public List<string> WindowCalls { get; } = new();

    public void SetFullScreen(bool on)
    {
        WindowCalls.Add(on ? "full screen on" : "full screen off");
        FullScreen = on;
    }

    // as the real window does: a size is for a framed window
    public void SetWindowSize(int width, int height)
    {
        WindowCalls.Add($"size {width}x{height}");
        FullScreen = false;
    }

    public void FitWindowToScreen()
    {
        WindowCalls.Add("fit");
        FullScreen = false;
    }
}
