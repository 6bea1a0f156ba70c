using Velmoro.Engine.Objects;

namespace Velmoro.Engine.Audio;

/// <summary>Plays its clip; playing again restarts it.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public void Play()
    {
        if (Clip != null) Runtime.Audio.Play(Clip);
    }
}
