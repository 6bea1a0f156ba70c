using Velmoro.Engine.Audio;

namespace Velmoro.Game.Art;

/// <summary>
/// The game's sounds, synthesised from seeded noise and oscillators so they come out the same on
/// every run. Each is set to a loudness of its own (how loud its loudest tenth of a second sounds,
/// not its peak: a noisy swish and a pure ding of the same peak are far apart to the ear) and
/// framed by a few milliseconds of silence and soft fades, so nothing clicks when a clip starts or
/// is cut off.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;
    // Loudness in dB of full scale, weighted for the ear. All lie within 4 dB; the goal leads, the
    // launch, heard on every shot, sits lowest, so the swish always stands out over it.
    const float LaunchLoudness = -15f, GoalLoudness = -11f, MissLoudness = -14f;
    const float ChimeLoudness = -13f, RecordLoudness = -13f, CoinLoudness = -13.5f;
    // Headroom: no clip peaks above -1 dBFS, even if its loudness would ask for more.
    const float MaxPeak = 0.89f;
    const float Silence = 0.006f, FadeIn = 0.003f;
    const float Tau = MathF.Tau;

    /// <summary>The flick: filtered noise whose pitch rises as the ball leaves the hand.</summary>
    public static AudioClip Launch()
    {
        const float length = 0.24f;
        var s = new float[Samples(length)];
        var rng = new SeededRandom(0x1A0C);
        var body = new StateVariableFilter();
        var air = new StateVariableFilter();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate, u = t / length;
            body.Tune(320f * MathF.Pow(2800f / 320f, MathF.Pow(u, 0.8f)), 1.8f);
            air.Tune(6000f, 0.7f);
            float noise = rng.Signed();
            float env = u < 0.62f ? Smooth(u / 0.62f) : 1f - Smooth((u - 0.62f) / 0.38f);
            s[i] = (body.BandPass(noise) + 0.12f * air.HighPass(noise)) * env;
        }
        return Finish("launch", s, 0.03f, LaunchLoudness);
    }

    /// <summary>Through the net: a light pop as the ball meets the cord, then the bright swish.</summary>
    public static AudioClip Goal()
    {
        const float length = 0.34f;
        var s = new float[Samples(length)];
        var rng = new SeededRandom(0x6A11);
        var swish = new StateVariableFilter();
        var hiss = new StateVariableFilter();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += Tau * (260f + 300f * MathF.Exp(-t / 0.02f)) / SampleRate;
            float pop = MathF.Sin(phase) * Rise(t, 0.001f) * MathF.Exp(-t / 0.014f) * 0.55f;

            swish.Tune(6200f * MathF.Pow(0.55f, t / length), 1.1f);
            hiss.Tune(4000f, 0.7f);
            float noise = rng.Signed();
            float sweep = Rise(t - 0.008f, 0.014f) * MathF.Exp(-MathF.Max(0f, t - 0.022f) / 0.075f);
            float rustle = 0.45f * Rise(t - 0.085f, 0.02f) * MathF.Exp(-MathF.Max(0f, t - 0.105f) / 0.07f);
            s[i] = pop + (swish.BandPass(noise) * 1.4f + 0.35f * hiss.HighPass(noise)) * (sweep + rustle);
        }
        return Finish("goal", s, 0.04f, GoalLoudness);
    }

    /// <summary>A missed shot: two soft, low, falling bonks.</summary>
    public static AudioClip Miss()
    {
        const float length = 0.39f;
        var s = new float[Samples(length)];
        var rng = new SeededRandom(0x3155);
        Bonk(s, 0f, 233f, 1f, rng);
        Bonk(s, 0.15f, 175f, 0.85f, rng);
        return Finish("miss", s, 0.05f, MissLoudness);
    }

    static void Bonk(float[] s, float start, float pitch, float gain, SeededRandom rng)
    {
        var thump = new StateVariableFilter();
        thump.Tune(500f, 0.8f);
        float phase = 0f;
        for (int i = Samples(start); i < s.Length; i++)
        {
            float t = i / (float)SampleRate - start;
            // the pitch starts a little sharp and settles, like a rubber ball leaving the rim
            phase += Tau * pitch * (1f + 0.3f * MathF.Exp(-t / 0.018f)) / SampleRate;
            float tone = MathF.Sin(phase) + 0.28f * MathF.Sin(2f * phase) + 0.1f * MathF.Sin(3f * phase);
            float body = thump.LowPass(rng.Signed()) * Rise(t, 0.002f) * MathF.Exp(-t / 0.008f) * 2f;
            s[i] += gain * (tone * Rise(t, 0.003f) * MathF.Exp(-t / 0.085f) + body);
        }
    }

    /// <summary>Every tenth goal: three bell notes rising up a major chord.</summary>
    public static AudioClip Chime()
    {
        const float length = 0.8f;
        var s = new float[Samples(length)];
        float[] notes = [1318.5f, 1661.2f, 1975.5f];
        for (int n = 0; n < notes.Length; n++)
            Bell(s, n * 0.11f, notes[n], n == notes.Length - 1 ? 0.36f : 0.24f);
        return Finish("chime", s, 0.12f, ChimeLoudness);
    }

    static void Bell(float[] s, float start, float pitch, float decay)
    {
        // a struck bar: the fundamental rings longest, the bright upper partials die away first
        (float Ratio, float Level)[] partials = [(1f, 1f), (2.01f, 0.36f), (3.0f, 0.12f), (4.17f, 0.09f), (0.5f, 0.12f)];
        foreach (var (ratio, level) in partials)
        {
            float w = Tau * pitch * ratio / SampleRate;
            float tau = decay / MathF.Max(1f, ratio * 0.8f);
            for (int i = Samples(start); i < s.Length; i++)
            {
                float t = i / (float)SampleRate - start;
                s[i] += level * MathF.Sin(w * (i - Samples(start))) * Rise(t, 0.002f) * MathF.Exp(-t / tau);
            }
        }
    }

    /// <summary>A new best score: a short brass-like fanfare rising to a held chord.</summary>
    public static AudioClip Record()
    {
        const float length = 1.2f;
        var s = new float[Samples(length)];
        // (start, length, pitches): melody on top, harmony underneath
        (float Start, float Length, float[] Pitches)[] notes =
        [
            (0.00f, 0.13f, [523.3f, 392.0f]),
            (0.14f, 0.13f, [659.3f, 523.3f]),
            (0.28f, 0.13f, [784.0f, 659.3f]),
            (0.42f, 0.74f, [1046.5f, 784.0f, 659.3f]),
        ];
        foreach (var (start, noteLength, pitches) in notes)
            for (int p = 0; p < pitches.Length; p++)
                Brass(s, start, noteLength, pitches[p], p == 0 ? 1f : 0.55f, vibrato: noteLength > 0.3f);

        // a little shimmer over the held chord
        var rng = new SeededRandom(0x4EC0);
        var shimmer = new StateVariableFilter();
        shimmer.Tune(7500f, 0.8f);
        for (int i = Samples(0.42f); i < s.Length; i++)
        {
            float t = i / (float)SampleRate - 0.42f;
            s[i] += shimmer.HighPass(rng.Signed()) * 0.06f * Rise(t, 0.01f) * MathF.Exp(-t / 0.18f);
        }
        return Finish("record", s, 0.1f, RecordLoudness);
    }

    static void Brass(float[] s, float start, float length, float pitch, float gain, bool vibrato)
    {
        float phase = 0f;
        int from = Samples(start), to = Math.Min(s.Length, Samples(start + length + 0.05f));
        for (int i = from; i < to; i++)
        {
            float t = i / (float)SampleRate - start;
            float wobble = vibrato ? 1f + 0.005f * MathF.Sin(Tau * 5.5f * t) * Rise(t - 0.12f, 0.1f) : 1f;
            phase += Tau * pitch * wobble / SampleRate;
            // brightness blooms over the attack, the way a horn opens up
            float bright = 0.35f + 0.45f * Rise(t, 0.04f);
            float tone = 0f, level = 1f;
            for (int h = 1; h <= 8; h++, level *= bright)
                tone += level / h * MathF.Sin(h * phase);
            float env = Rise(t, 0.012f) * (0.8f + 0.2f * MathF.Exp(-t / 0.05f));
            if (t > length) env *= 1f - Smooth((t - length) / 0.05f);
            s[i] += gain * 0.5f * tone * env;
        }
    }

    /// <summary>The pickup ding: a short note and a higher one that rings out.</summary>
    public static AudioClip Coin()
    {
        const float length = 0.29f, step = 0.075f;
        var s = new float[Samples(length)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // a 3 ms glide between the notes keeps the jump from splattering
            phase += Tau * (987.8f + (1318.5f - 987.8f) * Rise(t - step, 0.003f)) / SampleRate;
            // a soft square: the first few odd harmonics only
            float tone = MathF.Sin(phase) + MathF.Sin(3f * phase) / 3f + MathF.Sin(5f * phase) / 5f * 0.6f + MathF.Sin(7f * phase) / 7f * 0.3f;
            float env = t < step ? Rise(t, 0.002f) : MathF.Exp(-(t - step) / 0.085f);
            s[i] = tone * env;
        }
        return Finish("coin", s, 0.03f, CoinLoudness);
    }

    // ---- shared pieces

    static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>0 before zero, then a smooth rise to 1 over <paramref name="time"/> seconds.</summary>
    static float Rise(float t, float time) => t <= 0f ? 0f : Smooth(t / time);

    /// <summary>Removes DC, fades the ends, sets the loudness and frames the sound in silence.</summary>
    static AudioClip Finish(string name, float[] content, float fadeOut, float loudnessDb)
    {
        // DC blocker, then remove what is left of the mean
        float prevIn = 0f, prevOut = 0f, mean = 0f;
        for (int i = 0; i < content.Length; i++)
        {
            float y = content[i] - prevIn + 0.996f * prevOut;
            prevIn = content[i];
            content[i] = prevOut = y;
            mean += y;
        }
        mean /= content.Length;
        int fadeInSamples = Samples(FadeIn), fadeOutSamples = Samples(fadeOut);
        for (int i = 0; i < content.Length; i++)
        {
            float gain = 1f;
            if (i < fadeInSamples) gain = RaisedCosine(i / (float)fadeInSamples);
            int fromEnd = content.Length - 1 - i;
            if (fromEnd < fadeOutSamples) gain *= RaisedCosine(fromEnd / (float)fadeOutSamples);
            content[i] = (content[i] - mean) * gain;
        }

        float loudness = Loudness(content), peak = 0f;
        foreach (float v in content) peak = MathF.Max(peak, MathF.Abs(v));
        float scale = loudness > 0f ? MathF.Pow(10f, loudnessDb / 20f) / loudness : 0f;
        if (peak * scale > MaxPeak) scale = MaxPeak / peak;

        int pad = Samples(Silence);
        var samples = new float[content.Length + pad * 2];
        for (int i = 0; i < content.Length; i++) samples[pad + i] = content[i] * scale;
        return new AudioClip(name, SampleRate, samples);
    }

    /// <summary>
    /// RMS of the loudest 100 ms (in 10 ms steps) after the ear's weighting of broadcast loudness
    /// metering: a high shelf of +4 dB above about 1.7 kHz and a high-pass at 38 Hz.
    /// </summary>
    static float Loudness(float[] x)
    {
        var weighted = new float[x.Length];
        Array.Copy(x, weighted, x.Length);
        {
            // high shelf
            double k = Math.Tan(Math.PI * 1681.974450955533 / SampleRate), q = 0.7071752369554196;
            double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            Biquad(weighted, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
        {
            // high-pass
            double k = Math.Tan(Math.PI * 38.13547087602444 / SampleRate), q = 0.5003270373238773;
            double a0 = 1 + k / q + k * k;
            Biquad(weighted, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
        int window = SampleRate / 10, hop = SampleRate / 100;
        double best = 0;
        for (int start = 0; start == 0 || start + window <= weighted.Length; start += hop)
        {
            int end = Math.Min(weighted.Length, start + window);
            double sum = 0;
            for (int i = start; i < end; i++) sum += (double)weighted[i] * weighted[i];
            best = Math.Max(best, sum / window);
        }
        return (float)Math.Sqrt(best);
    }

    static void Biquad(float[] s, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double x = s[i], y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            s[i] = (float)y;
        }
    }

    static float RaisedCosine(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(t, 0f, 1f));

    /// <summary>Topology-preserving state-variable filter: stable at any cutoff we sweep to.</summary>
    sealed class StateVariableFilter
    {
        float _ic1, _ic2, _a1, _a2, _a3, _k;

        public void Tune(float cutoff, float q)
        {
            float g = MathF.Tan(MathF.PI * Math.Min(cutoff, SampleRate * 0.45f) / SampleRate);
            _k = 1f / q;
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        void Step(float x, out float band, out float low)
        {
            float v3 = x - _ic2;
            band = _a1 * _ic1 + _a2 * v3;
            low = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2f * band - _ic1;
            _ic2 = 2f * low - _ic2;
        }

        public float BandPass(float x) { Step(x, out float band, out _); return band; }
        public float LowPass(float x) { Step(x, out _, out float low); return low; }
        public float HighPass(float x) { Step(x, out float band, out float low); return x - _k * band - low; }
    }
}
