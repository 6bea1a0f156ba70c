using Velmoro.Engine.Input;

namespace Velmoro.Engine.Ui;

/// <summary>
/// A layer the engine keeps over every scene (the adverts, the share sheet), called by the frame
/// at three points, in the order the layers were added. What it shows is interface elements marked
/// <see cref="UiElement.Overlay"/>, which are tapped before and drawn after all others.
/// </summary>
public interface IOverlay
{
    /// <summary>Frame start: while open, it covers the window as it is now, so no strip of the game is left live.</summary>
    void FollowScreen();

    /// <summary>Input step, after the buttons (its own among them): while open, it acts on its keys and swallows the input, so the game under it sees none.</summary>
    void TakeInput(TouchInput input);

    /// <summary>After the timed routines: what it has waiting on game time; most have nothing.</summary>
    void Step() { }
}
