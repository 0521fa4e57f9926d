/*
 * Computes each sound as an array of samples, with Make choosing the recipe by name. Tone and Add
 * shape an Osc waveform with Envelope; Notes joins tones end to end, while MenuTune mixes
 * overlapping notes into one buffer. Surf, Splash and Hit filter random noise from fixed seeds, so
 * a name gives the same samples each time. Nothing is cached here, so each call to Make does the
 * whole work again.
 */
namespace Surf.Desktop;

/// <summary>Makes the game's sounds from their names at start-up, so no sound files ship: mono samples in
/// -1 … 1 at <see cref="SampleRate"/>. Unknown names give null.</summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static float[]? Make(string name) => name switch
    {
        "hailang" => Surf(),
        "anniu" => Tone(0.07f, 900f, 620f, Wave.Sine, 0.5f, decay: 60f),
        "daojishi" => Tone(0.16f, 1000f, 1000f, Wave.Sine, 0.45f, decay: 12f),
        "luoshui" => Splash(),
        "shiqudaoju" => Notes([(1318.5f, 0.09f), (1760f, 0.25f)], Wave.Bell, 0.4f),
        "tupobaofen" => Notes([(523.3f, 0.11f), (659.3f, 0.11f), (784f, 0.11f), (1046.5f, 0.5f)], Wave.Triangle, 0.4f),
        "siwang" => Tone(0.8f, 440f, 110f, Wave.Triangle, 0.5f, decay: 3f),
        "zhujiemian" => MenuTune(),
        "coin" => Notes([(987.8f, 0.07f), (1318.5f, 0.22f)], Wave.Square, 0.22f),
        "jump" => Tone(0.28f, 300f, 760f, Wave.Triangle, 0.4f, decay: 6f),
        "hit" => Hit(),
        _ => null,
    };

    enum Wave { Sine, Triangle, Square, Bell }

    /// <summary>
    /// Phase is counted in cycles, not radians, and only its fraction matters: 2.25 reads the wave
    /// a quarter of the way through. The triangle starts at its peak, going 1, 0, -1 at p = 0, 0.25
    /// and 0.5, so it relies on the envelope to start silently.
    /// </summary>
    static float Osc(Wave w, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return w switch
        {
            Wave.Sine => MathF.Sin(MathF.Tau * p),
            Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Wave.Square => p < 0.5f ? 0.6f : -0.6f,
            _ => MathF.Sin(MathF.Tau * p) * 0.7f + MathF.Sin(MathF.Tau * p * 2.76f) * 0.3f,
        };
    }

    /// <summary>A tone gliding from one pitch to another, with a click-free start and an exponential fade.</summary>
    static float[] Tone(float seconds, float from, float to, Wave wave, float volume, float decay)
    {
        var s = new float[(int)(seconds * SampleRate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate, k = t / seconds;
            // Adds up the pitch sample by sample, because multiplying a changing pitch by the time
            // would bend the glide. From 440 to 110 Hz, the pitch halfway is 275 Hz. The double
            // keeps the long sum exact enough.
            phase += (from + (to - from) * k) / SampleRate;
            s[i] = Osc(wave, (float)phase) * volume * Envelope(t, seconds, decay);
        }
        return s;
    }

    /// <summary>
    /// Rises over the first 4 ms and falls to zero over the last 10 ms, so neither end clicks; the
    /// exponential acts in between. At t = 0.002 the attack factor is 0.5.
    /// </summary>
    static float Envelope(float t, float length, float decay)
    {
        float attack = MathF.Min(1f, t / 0.004f);
        float release = MathF.Min(1f, (length - t) / 0.01f);
        return attack * release * MathF.Exp(-decay * t);
    }

    static float[] Notes((float Hz, float Seconds)[] notes, Wave wave, float volume)
    {
        var parts = new List<float>();
        // Dividing by the length makes each note fade to e^-4, about 0.018, by its end, however
        // long it is.
        foreach (var (hz, sec) in notes) parts.AddRange(Tone(sec, hz, hz, wave, volume, decay: 4f / sec));
        return parts.ToArray();
    }

    /// <summary>The sea: low-passed noise that rises and falls in slow swells, seamless when looped.</summary>
    static float[] Surf()
    {
        const float seconds = 8f, fade = 0.5f;
        // Half a second more than the loop is generated, as material for the crossfade below.
        int n = (int)(seconds * SampleRate), extra = (int)(fade * SampleRate);
        var raw = new float[n + extra];
        var rng = new Random(11);
        float low = 0, lower = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Two swells in the loop, a slower ripple on top.
            float swell = 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / 4f);
            swell = 0.25f + 0.75f * swell * swell + 0.08f * MathF.Sin(MathF.Tau * t / 1.3f);
            float white = (float)(rng.NextDouble() * 2 - 1);
            float cutoff = 0.02f + 0.10f * swell;       // brighter as a wave breaks
            // A one-pole low-pass: low moves a fraction of the way towards the noise, and a larger
            // fraction lets more treble through. The second filter follows low far more slowly and
            // supplies the rumble.
            low += cutoff * (white - low);
            lower += 0.01f * (low - lower);
            raw[i] = (low * 1.6f + lower * 2.5f) * swell * 0.9f;
        }
        // Fold the tail over the head so the end runs into the start.
        var s = new float[n];
        Array.Copy(raw, s, n);
        for (int i = 0; i < extra; i++)
        {
            // At i = 0 the sample is wholly raw[n], the one that follows the loop's last sample
            // raw[n - 1], so the wrap has no jump. Halfway through, the two are mixed equally, and
            // by the end the head stands alone. This also hides the ripple, whose 1.3 s period
            // does not fit 8 s.
            float k = i / (float)extra;
            s[i] = s[i] * k + raw[n + i] * (1 - k);
        }
        return s;
    }

    static float[] Splash()
    {
        const float seconds = 0.7f;
        var s = new float[(int)(seconds * SampleRate)];
        var rng = new Random(5);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = (float)(rng.NextDouble() * 2 - 1);
            // The filter fraction drops from 0.53 towards 0.03, so the splash begins bright and
            // turns dull.
            low += (0.5f * MathF.Exp(-5f * t) + 0.03f) * (white - low);
            // The phase is 180t - 100t², so the pitch heard is its slope, 180 - 200t: it falls
            // from 180 Hz to 40 Hz at the end.
            float body = MathF.Sin(MathF.Tau * (180f - 100f * t) * t) * MathF.Exp(-9f * t);
            s[i] = (low * 0.9f + body * 0.35f) * Envelope(t, seconds, 4.5f);
        }
        return s;
    }

    static float[] Hit()
    {
        const float seconds = 0.3f;
        var s = new float[(int)(seconds * SampleRate)];
        var rng = new Random(3);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            low += 0.15f * ((float)(rng.NextDouble() * 2 - 1) - low);
            // A steady 110 Hz thump under dulled noise; a decay of 14 leaves about 1.5 percent at
            // 0.3 s.
            s[i] = (MathF.Sin(MathF.Tau * 110f * t) * 0.6f + low * 0.6f) * Envelope(t, seconds, 14f);
        }
        return s;
    }

    /// <summary>A light pentatonic tune over a bass line, 8 bars at 120 beats a minute, made to loop.</summary>
    static float[] MenuTune()
    {
        const float beat = 0.5f;
        // Semitones above 523.25 Hz, one per beat, where -1 is a rest. The 32 entries must match
        // the 8 bars of 4 beats in the bass, since they set the buffer's length.
        int[] melody = [0, 2, 4, 7, 4, 2, 4, -1, 2, 4, 7, 9, 7, 4, 2, -1, 0, 2, 4, 7, 9, 7, 9, 12, 9, 7, 4, 2, 4, 2, 0, -1];
        // Here negative numbers are real steps down: -5 gives about 98 Hz.
        int[] bass = [0, 0, -5, -5, -3, -3, -7, -5];
        int n = (int)(melody.Length * beat * SampleRate);
        var s = new float[n];
        for (int i = 0; i < melody.Length; i++)
        {
            if (melody[i] >= 0) Add(s, i * beat, beat * 0.9f, 523.25f * Semis(melody[i]), Wave.Triangle, 0.22f, 3f);
        }
        for (int bar = 0; bar < 8; bar++)
            for (int b = 0; b < 4; b++)
                Add(s, (bar * 4 + b) * beat, beat * 0.8f, 130.81f * Semis(bass[bar]), Wave.Sine, b % 2 == 0 ? 0.3f : 0.18f, 4f);
        return s;
    }

    /// <summary>
    /// Frequency ratio of n semitones: 12 gives 2, -12 gives 0.5.
    /// </summary>
    static float Semis(int n) => MathF.Pow(2f, n / 12f);

    /// <summary>
    /// Adds to what is already in the buffer and stops at its end. The tune's volumes reach at most
    /// 0.22 + 0.3 = 0.52, so the sum stays inside -1 … 1.
    /// </summary>
    static void Add(float[] s, float at, float seconds, float hz, Wave wave, float volume, float decay)
    {
        int start = (int)(at * SampleRate), count = (int)(seconds * SampleRate);
        for (int i = 0; i < count && start + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[start + i] += Osc(wave, hz * t) * volume * Envelope(t, seconds, decay);
        }
    }
}
