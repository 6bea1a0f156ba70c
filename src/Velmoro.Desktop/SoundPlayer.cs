using Raylib_cs;
using Velmoro.Engine.Audio;

namespace Velmoro.Desktop;

/// <summary>Plays the engine's clips; without an output device every call does nothing.</summary>
sealed unsafe class SoundPlayer : IDisposable
{
    sealed class Loaded(Sound sound)
    {
        public readonly Sound Sound = sound;
    }

    readonly List<Loaded> all = new();
    bool ready;
    float volume = 1f;

    public void Open()
    {
        AlsaErrors.Silence();
        // Raylib's own warning about a missing device would repeat ours.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (ready) Raylib.SetMasterVolume(volume);
        else Console.Error.WriteLine("audio: no output device, running silent");
    }

    public void SetVolume(float value)
    {
        volume = Math.Clamp(value, 0f, 1f);
        if (ready) Raylib.SetMasterVolume(volume);
    }

    public void Play(AudioClip clip)
    {
        if (!ready || clip.Samples.Length == 0) return;
        if (clip.BackendHandle is not Loaded loaded)
        {
            loaded = Load(clip);
            clip.BackendHandle = loaded;
            all.Add(loaded);
        }
        // Playing a sound that is still playing starts it again from the top.
        Raylib.PlaySound(loaded.Sound);
    }

    static Loaded Load(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // Raylib converts the wave into its own buffer, so ours can go.
            return new Loaded(Raylib.LoadSoundFromWave(wave));
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var loaded in all) Raylib.UnloadSound(loaded.Sound);
        all.Clear();
        Raylib.CloseAudioDevice();
        ready = false;
    }
}
