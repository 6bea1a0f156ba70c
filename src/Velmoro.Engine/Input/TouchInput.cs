using System.Numerics;

namespace Velmoro.Engine.Input;

/// <summary>Feeds touches into the frame's snapshot (a script, the demo player).</summary>
public interface IInputFeeder
{
    /// <summary>Called once per frame, before the snapshot is taken, with the frame's number.</summary>
    void Feed(int frame, TouchInput input);
}

/// <summary>
/// Touches as one snapshot per frame; every physics tick of a frame sees the same one. The mouse is
/// touch 0 unless a fed touch 0 is down. A touch stays down, stationary, between its events and is
/// gone the frame after it ended or was cancelled.
/// </summary>
public sealed class TouchInput
{
    /// <summary>Fingers are numbered 0 to 9; a touch with another id is dropped.</summary>
    public const int MaxTouches = 10;

    struct Finger
    {
        public int Id;
        public TouchPhase Phase;
        public Vector2 Position;
        public bool UpdatedThisFrame;
        public bool FromPointer;
    }

    readonly List<Finger> fingers = new();
    readonly Touch[] snapshot = new Touch[MaxTouches];
    readonly List<string> keys = new();
    int count;
    const int MaxPendingClicks = 4;

    bool pointerWasDown;
    // clicks shorter than a frame: each begins in a frame of its own and ends in the next
    int pendingClicks;
    bool clickEnding;
    Vector2 pointerLast;

    public int TouchCount => count;

    /// <summary>The window has the focus (not another window's, not minimised).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The focus went away since the last frame.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>The focus came back since the last frame.</summary>
    public bool FocusGained { get; private set; }

    bool lostPending, gainedPending;

    /// <summary>The window's focus (the host's, or a script's line); the change shows in this frame's snapshot.</summary>
    public void FeedFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        if (focused) gainedPending = true;
        else lostPending = true;
    }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"no touch {index}; {count} present");
        return snapshot[index];
    }

    /// <summary>Keys pressed this frame.</summary>
    public IReadOnlyList<string> KeysPressed => keys;

    public bool KeyPressed(string name)
    {
        for (int i = 0; i < keys.Count; i++)
            if (string.Equals(keys[i], name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    internal List<string> KeyBuffer => keys;

    /// <summary>Starts a frame: ended touches leave, the others become stationary until fed.</summary>
    internal void BeginFrame()
    {
        keys.Clear();
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            var f = fingers[i];
            if (f.Phase is TouchPhase.Ended or TouchPhase.Canceled) { fingers.RemoveAt(i); continue; }
            f.Phase = TouchPhase.Stationary;
            f.UpdatedThisFrame = false;
            fingers[i] = f;
        }
    }

    /// <summary>A touch event for this frame. A finger that is not down starts with any phase given.</summary>
    public void Feed(int id, TouchPhase phase, Vector2 position)
    {
        if ((uint)id >= MaxTouches) return;
        Set(id, phase, position, fromPointer: false);
    }

    public void PressKey(string name) => keys.Add(name);

    void Set(int id, TouchPhase phase, Vector2 position, bool fromPointer)
    {
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id != id) continue;
            var f = fingers[i];
            f.Phase = phase;
            f.Position = position;
            f.UpdatedThisFrame = true;
            f.FromPointer = fromPointer;
            fingers[i] = f;
            return;
        }
        fingers.Add(new Finger { Id = id, Phase = phase, Position = position, UpdatedThisFrame = true, FromPointer = fromPointer });
    }

    bool FedTouchZeroDown()
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == 0 && !fingers[i].FromPointer) return true;
        return false;
    }

    /// <summary>The mouse as touch 0, unless a fed touch 0 is down.</summary>
    internal void FeedPointer(PointerState p)
    {
        var pos = new Vector2(p.X, p.Y);
        bool wasDown = pointerWasDown;
        pointerWasDown = p.Down;
        if (FedTouchZeroDown())
        {
            clickEnding = false;
            pendingClicks = 0;
            return;
        }
        if (p.Clicked && pendingClicks < MaxPendingClicks) pendingClicks++;
        if (clickEnding)
        {
            // a press that came meanwhile begins once the click has ended
            Set(0, TouchPhase.Ended, pos, true);
            clickEnding = false;
            pointerWasDown = false;
        }
        else if (pendingClicks > 0 && !wasDown)
        {
            Set(0, TouchPhase.Began, pos, true);
            pendingClicks--;
            clickEnding = true;
            pointerWasDown = false;
        }
        else if (p.Down && !wasDown) Set(0, TouchPhase.Began, pos, true);
        else if (p.Down) Set(0, pos != pointerLast ? TouchPhase.Moved : TouchPhase.Stationary, pos, true);
        else if (wasDown) Set(0, TouchPhase.Ended, pos, true);
        pointerLast = pos;
    }

    /// <summary>Hides this frame's touches and keys from the game (an advert covers the window).</summary>
    internal void Swallow()
    {
        count = 0;
        keys.Clear();
    }

    /// <summary>Ends the input step: touches ordered by id into the snapshot.</summary>
    internal void TakeSnapshot()
    {
        FocusLost = lostPending;
        FocusGained = gainedPending;
        lostPending = gainedPending = false;
        count = 0;
        for (int id = 0; id < MaxTouches; id++)
        {
            for (int i = 0; i < fingers.Count; i++)
            {
                if (fingers[i].Id != id) continue;
                snapshot[count++] = new Touch(id, fingers[i].Phase, fingers[i].Position);
                break;
            }
            if (count == fingers.Count) break;
        }
    }
}
