namespace Velmoro.Engine.Audio;

/// <summary>Mono PCM samples in -1..1 at a fixed sample rate.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>Set by the audio backend once it has loaded the samples.</summary>
    public object? BackendHandle { get; set; }

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public float LengthSeconds => Samples.Length / (float)SampleRate;
}
