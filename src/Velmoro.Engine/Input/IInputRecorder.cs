namespace Velmoro.Engine.Input;

/// <summary>Takes down what the player did each frame, so the run can be played again (a recording).</summary>
public interface IInputRecorder
{
    /// <summary>The frame's input snapshot, before any button, sheet or advert takes it.</summary>
    void RecordInput(int frame, TouchInput input);

    /// <summary>The frame's real length in seconds, as the main loop uses it.</summary>
    void RecordFrameTime(int frame, double seconds);
}
