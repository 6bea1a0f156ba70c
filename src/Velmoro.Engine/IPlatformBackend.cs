using Velmoro.Engine.Audio;
using Velmoro.Engine.Capture;
using Velmoro.Engine.Rendering;

namespace Velmoro.Engine;

/// <summary>
/// The pointer (mouse) as the backend saw it this frame, in logical pixels with y up.
/// <paramref name="Clicked"/>: pressed and released since the last frame while not seen down.
/// <paramref name="Refitted"/>: the screen was fitted to the window anew since the last frame, so a
/// resting mouse may read as elsewhere on it without having moved.
/// </summary>
public readonly record struct PointerState(bool Down, float X, float Y, bool Clicked = false, bool Refitted = false);

/// <summary>
/// What a host (a window, or nothing at all) gives the engine. The engine calls it from the
/// main loop only.
/// </summary>
public interface IPlatformBackend
{
    /// <summary>Size of the logical screen: 1080 wide, the height following the window's aspect.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Input step of the frame: the mouse as touch 0.</summary>
    PointerState ReadPointer();

    /// <summary>Names of keys pressed since the last frame ("Escape", "M", "F11", ...), appended to the list.</summary>
    void ReadKeys(List<string> pressed);

    /// <summary>Names of the keys held down now, appended to the list (the same names as <see cref="ReadKeys"/>).</summary>
    void ReadKeysHeld(List<string> held) { }

    /// <summary>The first connected gamepad; none where the host has no pads.</summary>
    Input.PadState ReadPad() => default;

    /// <summary>Drawing step of the frame.</summary>
    void Render(RenderList list);

    void PlaySound(AudioClip clip);
    void SetMasterVolume(float volume);

    /// <summary>Writes the logical screen as drawn this frame to a 24-bit RGB PNG.</summary>
    void CaptureScreen(string path);

    /// <summary>Takes the logical screen as drawn this frame, to be written later off the main loop.</summary>
    IScreenGrab GrabScreen();

    /// <summary>A <see cref="GrabScreen"/> comes at the end of this frame: a window may take it as it draws the frame, inside the frame's own time.</summary>
    void ExpectGrab() { }

    /// <summary>Vertical sync count (0 = off) and target frames per second.</summary>
    void ApplyFramePacing(int vSyncCount, int targetFrameRate);

    /// <summary>Whether the window has the keyboard focus and is not minimised; a host without one always has.</summary>
    bool HasFocus => true;

    /// <summary>The pointer is over something that can be pressed: the hand cursor, else the arrow.</summary>
    void ShowHandCursor(bool hand) { }

    /// <summary>Whether the window fills its screen; a host without one never does.</summary>
    bool FullScreen => false;

    /// <summary>Fills the screen with the window, or gives it back its frame.</summary>
    void SetFullScreen(bool on) { }

    /// <summary>A framed window of this size in screen pixels (cut to the screen, its shape kept).</summary>
    void SetWindowSize(int width, int height) { }

    /// <summary>A framed window as large as the screen takes at the game's 9:16.</summary>
    void FitWindowToScreen() { }
}
