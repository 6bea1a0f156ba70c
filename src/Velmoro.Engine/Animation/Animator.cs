using Velmoro.Engine.Objects;

namespace Velmoro.Engine.Animation;

/// <summary>
/// Plays clips when their named trigger fires and calls the clip's end event once it has played
/// through. Time is game time: a clip stands still while the time scale is 0. A trigger for the
/// clip already playing leaves it running; after its end it plays the clip again from the start.
/// </summary>
public sealed class Animator : Component
{
    readonly List<(string Trigger, AnimationClip Clip, Action? End)> states = new();
    int playing = -1;
    float elapsed;
    bool ended;

    /// <summary>The clip playing or last played; null before any trigger.</summary>
    public string? CurrentClip => playing >= 0 ? states[playing].Clip.Name : null;

    public bool IsPlaying => playing >= 0 && !ended;

    /// <summary>Share of the current clip played, 0-1.</summary>
    public float NormalizedTime => playing < 0 ? 0f : states[playing].Clip.Length <= 0 ? 1f : Math.Min(1f, elapsed / states[playing].Clip.Length);

    /// <summary>Trigger <paramref name="trigger"/> plays <paramref name="clip"/>; <paramref name="end"/> is called when it has played through.</summary>
    public void AddState(string trigger, AnimationClip clip, Action? end = null) => states.Add((trigger, clip, end));

    public void SetTrigger(string trigger)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Trigger != trigger) continue;
            if (i == playing && !ended) return;
            playing = i;
            elapsed = 0f;
            ended = false;
            states[i].Clip.Sample(0f);
            return;
        }
        Runtime.Log.Info($"animator on {Object.Name}: no clip for trigger '{trigger}'");
    }

    public override void OnFrame()
    {
        if (playing < 0 || ended) return;
        var (_, clip, end) = states[playing];
        elapsed += Time.DeltaTime;
        // sums of frame times fall a hair short: the last frame shows the clip's end exactly
        bool done = elapsed + 1e-6f >= clip.Length;
        clip.Sample(done ? 1f : NormalizedTime);
        if (!done) return;
        ended = true;
        end?.Invoke();
    }
}
