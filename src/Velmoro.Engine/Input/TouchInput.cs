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
        public bool Generated;
    }

    readonly List<Finger> fingers = new();
    readonly Touch[] snapshot = new Touch[MaxTouches];
    readonly bool[] generated = new bool[MaxTouches];
    readonly List<string> keys = new();
    readonly List<string> held = new();
    PadState pad, padFed;
    PadButtons padBefore;
    bool padSwallowed;
    // a swipe asked for by the game (a key or pad shot): pressed in one frame, released in the next
    Vector2 swipeFrom, swipeTo;
    int swipeStage;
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

    /// <summary>Keys held down now (by the host, or a script's <c>key NAME down</c>).</summary>
    public IReadOnlyList<string> KeysHeld => held;

    public bool KeyHeld(string name)
    {
        for (int i = 0; i < held.Count; i++)
            if (string.Equals(held[i], name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    internal List<string> HeldBuffer => held;

    /// <summary>The gamepad this frame: the host's first pad and a script's pad lines together.</summary>
    public PadState Pad => padSwallowed ? new PadState(pad.Connected, PadButtons.None, Vector2.Zero) : pad;

    public bool PadHeld(PadButtons button) => !padSwallowed && (pad.Held & button) != 0;

    /// <summary>The button went down since the last frame.</summary>
    public bool PadPressed(PadButtons button) => PadHeld(button) && (padBefore & button) == 0;

    /// <summary>Adds a pad's state to this frame's: buttons held by either count, the stronger stick wins.</summary>
    public void FeedPad(PadState state)
    {
        var stick = state.Stick.LengthSquared() > padFed.Stick.LengthSquared() ? state.Stick : padFed.Stick;
        padFed = new PadState(padFed.Connected || state.Connected, padFed.Held | state.Held, stick);
    }

    /// <summary>
    /// A swipe on touch 0 as a finger would make it: down at <paramref name="from"/> in the next frame,
    /// up at <paramref name="to"/> in the one after. Dropped when touch 0 is taken then (the mouse is down).
    /// Its touches are not the player's own, so a recording leaves them out: the keys that asked for it replay it.
    /// </summary>
    public void QueueSwipe(Vector2 from, Vector2 to)
    {
        if (swipeStage != 0) return;
        swipeFrom = from;
        swipeTo = to;
        swipeStage = 1;
    }

    /// <summary>Whether the touch at this snapshot index was made by <see cref="QueueSwipe"/>.</summary>
    public bool IsGenerated(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"no touch {index}; {count} present");
        return generated[index];
    }

    /// <summary>The queued swipe's press or release, after the feeders and before the mouse.</summary>
    internal void FeedQueuedSwipe()
    {
        if (swipeStage == 0) return;
        int zero = -1;
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == 0) zero = i;
        if (swipeStage == 1)
        {
            if (zero >= 0 || pointerWasDown) { swipeStage = 0; return; }
            Set(0, TouchPhase.Began, swipeFrom, fromPointer: false);
            MarkGenerated();
            swipeStage = 2;
            return;
        }
        swipeStage = 0;
        if (zero < 0 || !fingers[zero].Generated) return;
        Set(0, TouchPhase.Ended, swipeTo, fromPointer: false);
        MarkGenerated();
    }

    void MarkGenerated()
    {
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id != 0) continue;
            var f = fingers[i];
            f.Generated = true;
            fingers[i] = f;
        }
    }

    /// <summary>Starts a frame: ended touches leave, the others become stationary until fed.</summary>
    internal void BeginFrame()
    {
        keys.Clear();
        held.Clear();
        padBefore = pad.Held;
        padFed = default;
        padSwallowed = false;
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
            f.Generated = false;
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
        held.Clear();
        // a button held under the advert does not press again once it is gone
        padSwallowed = true;
    }

    /// <summary>Ends the input step: touches ordered by id into the snapshot.</summary>
    internal void TakeSnapshot()
    {
        FocusLost = lostPending;
        FocusGained = gainedPending;
        lostPending = gainedPending = false;
        pad = padFed;
        count = 0;
        for (int id = 0; id < MaxTouches; id++)
        {
            for (int i = 0; i < fingers.Count; i++)
            {
                if (fingers[i].Id != id) continue;
                generated[count] = fingers[i].Generated;
                snapshot[count++] = new Touch(id, fingers[i].Phase, fingers[i].Position);
                break;
            }
            if (count == fingers.Count) break;
        }
    }
}
