namespace Velmoro.Engine.Audio;

/// <summary>The game's sound output: master volume and the clips played this frame (for the trace).</summary>
public sealed class AudioSystem
{
    readonly IPlatformBackend backend;
    readonly List<string> playedThisFrame = new();
    float volume = 1f;

    internal AudioSystem(IPlatformBackend backend) => this.backend = backend;

    /// <summary>Master volume 0-1; kept for the whole process.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            backend.SetMasterVolume(volume);
        }
    }

    public IReadOnlyList<string> PlayedThisFrame => playedThisFrame;

    internal void Play(AudioClip clip)
    {
        playedThisFrame.Add(clip.Name);
        backend.PlaySound(clip);
    }

    internal void ClearFrame() => playedThisFrame.Clear();
}
