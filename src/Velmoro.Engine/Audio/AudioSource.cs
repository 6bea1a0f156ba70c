/*
 * Hands its clip to the runtime's audio, and does nothing without one.
 */
using Velmoro.Engine.Objects;

namespace Velmoro.Engine.Audio;

/// <summary>Plays its clip; playing again restarts it.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    /// <summary>
    /// Put back on return to the pool, undoing any later swap.
    /// </summary>
    AudioClip? builtClip;

    public override void OnCreate() => builtClip = Clip;

    public override void OnReturnToPool() => Clip = builtClip;

    public void Play()
    {
        if (Clip != null) Runtime.Audio.Play(Clip);
    }
}
