using Velmoro.Engine.Audio;
using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Headless;

/// <summary>No window: nothing is drawn or heard; the last frame's drawing is kept for tests.</summary>
public sealed class HeadlessBackend(int screenWidth = 1080, int screenHeight = 1920) : IPlatformBackend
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
    public void CaptureScreen(string path) { }
    public void ApplyFramePacing(int vSyncCount, int targetFrameRate) { }
}
