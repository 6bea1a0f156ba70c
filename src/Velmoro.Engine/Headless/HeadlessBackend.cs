using Velmoro.Engine.Audio;
using Velmoro.Engine.Capture;
using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Headless;

/// <summary>
/// No window: nothing is heard and nothing is drawn on a screen; the last frame's drawing is kept,
/// for tests and for a screen capture, which a host may supply as a software renderer.
/// </summary>
public sealed class HeadlessBackend(int screenWidth = 1080, int screenHeight = 1920, Action<RenderList, string>? capture = null)
    : IPlatformBackend
{
    public int ScreenWidth { get; } = screenWidth;
    public int ScreenHeight { get; } = screenHeight;
    public RenderList? LastFrame { get; private set; }
    public float MasterVolume { get; private set; } = 1f;

    public PointerState ReadPointer() => default;
    public void ReadKeys(List<string> pressed) { }
    public void Render(RenderList list) => LastFrame = list;
    public void PlaySound(AudioClip clip) { }
    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void CaptureScreen(string path) => GrabScreen().Write(path);

    /// <summary>A copy of the frame's drawing list: the list itself is rebuilt next frame, while the worker paints the copy.</summary>
    public IScreenGrab GrabScreen()
    {
        if (capture == null) throw new InvalidOperationException("this headless host cannot capture the screen");
        return new ListGrab(LastFrame is { } frame ? Copy(frame) : null, capture);
    }

    static RenderList Copy(RenderList frame)
    {
        var copy = new RenderList { ScreenWidth = frame.ScreenWidth, ScreenHeight = frame.ScreenHeight, Background = frame.Background };
        foreach (ref readonly var c in frame.Items) copy.Add(c.Kind) = c;
        return copy;
    }

    sealed class ListGrab(RenderList? frame, Action<RenderList, string> capture) : IScreenGrab
    {
        // nothing drawn yet: nothing is written, as before the first frame
        public void Write(string path)
        {
            if (frame != null) capture(frame, path);
        }
    }

    public void ApplyFramePacing(int vSyncCount, int targetFrameRate) { }
}
