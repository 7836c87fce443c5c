namespace Duskward.Platform.Audio;

/// <summary>A generated mono sound: float PCM samples in [-1, 1] at <see cref="SampleRate"/> Hz.</summary>
public sealed record SynthClip(string Name, float[] Samples, int SampleRate)
{
    /// <summary>Duration in seconds.</summary>
    public float Length => SampleRate > 0 ? (float)Samples.Length / SampleRate : 0f;
}

public enum Waveform { Sine, Saw, Square, Triangle }

public enum GlideCurve
{
    /// <summary>Frequency moves by equal steps in hertz.</summary>
    Linear,
    /// <summary>Frequency moves by equal musical intervals (constant ratio per second).</summary>
    Exponential,
}

/// <summary>
/// Seeded random source for sound generation (xorshift64*, seeded through splitmix64).
/// The same seed gives the same sequence on every run and machine.
/// </summary>
public sealed class SynthRandom
{
    private ulong _state;

    public SynthRandom(ulong seed)
    {
        // splitmix64 spreads small or similar seeds over the whole state; never zero.
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        _state = z == 0 ? 0x2545F4914F6CDD1DUL : z;
    }

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Uniform integer, minimum inclusive, maximum exclusive.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return minInclusive + (int)((NextULong() >> 33) % (ulong)(maxExclusive - minInclusive));
    }
}

/// <summary>
/// Building blocks for procedural sound: mono float buffers at 44100 Hz.
/// Generators (oscillators, noise) add into the destination; envelopes, filters and
/// shapers work in place. Filters given <c>loop: true</c> treat the buffer as one period
/// of an endless loop, so the filtered result joins its end to its start without a click.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int SampleCount(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float[] Buffer(float seconds) => new float[SampleCount(seconds)];

    public static SynthClip Clip(string name, float[] samples) => new(name, samples, SampleRate);

    /// <summary>The frequency nearest to <paramref name="hz"/> that completes a whole number
    /// of cycles in <paramref name="loopSeconds"/>, so a tone at it repeats exactly with the loop.</summary>
    public static float LoopFrequency(float hz, float loopSeconds)
    {
        if (loopSeconds <= 0) return hz;
        float cycles = MathF.Max(1f, MathF.Round(hz * loopSeconds));
        return cycles / loopSeconds;
    }

    // ---------------------------------------------------------------- oscillators

    /// <summary>Adds a tone of constant frequency. <paramref name="phase"/> is in cycles (0..1).</summary>
    public static void Oscillator(Span<float> dst, Waveform wave, float frequency, float amplitude, float phase = 0f)
    {
        double p = Frac(phase);
        double inc = frequency / (double)SampleRate;
        switch (wave)
        {
            case Waveform.Sine:
                AddSine(dst, inc, amplitude, p);
                return;
            case Waveform.Saw:
                if (inc <= 0 || inc >= 0.5) break;
                for (int i = 0; i < dst.Length; i++)
                {
                    dst[i] += amplitude * (float)(2 * p - 1 - PolyBlep(p, inc));
                    p += inc;
                    if (p >= 1.0) p -= 1.0;
                }
                return;
            case Waveform.Triangle:
                if (inc <= 0 || inc >= 1) break;
                for (int i = 0; i < dst.Length; i++)
                {
                    double q = p + 0.25;
                    if (q >= 1.0) q -= 1.0;
                    dst[i] += amplitude * (float)(1 - 4 * Math.Abs(q - 0.5));
                    p += inc;
                    if (p >= 1.0) p -= 1.0;
                }
                return;
        }
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] += amplitude * Wave(wave, p, inc);
            p += inc;
            if (p >= 1.0) p -= Math.Floor(p);
        }
    }

    /// <summary>Adds a sine of <paramref name="cyclesPerSample"/> from phase <paramref name="phase"/> (cycles)
    /// with a rotating phasor: exact to rounding, several times cheaper than a sine per sample.</summary>
    private static void AddSine(Span<float> dst, double cyclesPerSample, float amplitude, double phase)
    {
        double w = 2 * Math.PI * cyclesPerSample;
        double c = Math.Cos(w), s = Math.Sin(w);
        double re = Math.Cos(2 * Math.PI * phase), im = Math.Sin(2 * Math.PI * phase);
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] += (float)(amplitude * im);
            double nre = re * c - im * s;
            im = re * s + im * c;
            re = nre;
            if ((i & 4095) == 4095)
            {
                // Keep the phasor on the unit circle over long buffers.
                double k = 1.0 / Math.Sqrt(re * re + im * im);
                re *= k; im *= k;
            }
        }
    }

    /// <summary>Adds a tone whose frequency follows <paramref name="frequency"/> sample by sample
    /// (the span must be at least as long as <paramref name="dst"/>).</summary>
    public static void Oscillator(Span<float> dst, Waveform wave, ReadOnlySpan<float> frequency, float amplitude, float phase = 0f)
    {
        if (frequency.Length < dst.Length)
            throw new ArgumentException("The frequency curve is shorter than the destination.", nameof(frequency));
        double p = Frac(phase);
        for (int i = 0; i < dst.Length; i++)
        {
            double inc = frequency[i] / (double)SampleRate;
            dst[i] += amplitude * Wave(wave, p, Math.Abs(inc));
            p += inc;
            if (p >= 1.0 || p < 0.0) p -= Math.Floor(p);
        }
    }

    public static void Sine(Span<float> dst, float frequency, float amplitude, float phase = 0f)
        => Oscillator(dst, Waveform.Sine, frequency, amplitude, phase);
    public static void Saw(Span<float> dst, float frequency, float amplitude, float phase = 0f)
        => Oscillator(dst, Waveform.Saw, frequency, amplitude, phase);
    public static void Square(Span<float> dst, float frequency, float amplitude, float phase = 0f)
        => Oscillator(dst, Waveform.Square, frequency, amplitude, phase);
    public static void Triangle(Span<float> dst, float frequency, float amplitude, float phase = 0f)
        => Oscillator(dst, Waveform.Triangle, frequency, amplitude, phase);

    /// <summary>Adds an exponentially decaying sine, the basic partial of struck objects
    /// (wood, metal, bells). <paramref name="decayTime"/> is the time constant in seconds.</summary>
    public static void DampedSine(Span<float> dst, float frequency, float amplitude, float decayTime, float phase = 0f)
    {
        double w = 2 * Math.PI * frequency / SampleRate;
        double k = Math.Exp(-1.0 / (Math.Max(decayTime, 1e-5f) * SampleRate));
        double a = amplitude;
        double ph = 2 * Math.PI * phase;
        // Rotating phasor: exact and much cheaper than a sine per sample.
        double c = Math.Cos(w), s = Math.Sin(w);
        double re = Math.Cos(ph), im = Math.Sin(ph);
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] += (float)(a * im);
            double nre = re * c - im * s;
            im = re * s + im * c;
            re = nre;
            a *= k;
            if (a < 1e-6 * Math.Abs(amplitude) + 1e-9) break;
        }
    }

    private static float Wave(Waveform wave, double p, double dt)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin((float)(p * (2 * Math.PI)));
            case Waveform.Saw:
                return (float)(2 * p - 1 - PolyBlep(p, dt));
            case Waveform.Square:
            {
                double v = p < 0.5 ? 1 : -1;
                v += PolyBlep(p, dt);
                v -= PolyBlep(Frac(p + 0.5), dt);
                return (float)v;
            }
            default:
            {
                double q = p + 0.25;
                q -= Math.Floor(q);
                return (float)(1 - 4 * Math.Abs(q - 0.5));
            }
        }
    }

    // Band-limited step correction; keeps saw and square edges from aliasing into hiss.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    private static double Frac(double x) => x - Math.Floor(x);

    // ---------------------------------------------------------------- control curves

    /// <summary>A per-sample frequency curve gliding from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static float[] Glide(int length, float from, float to, GlideCurve curve = GlideCurve.Exponential)
    {
        var f = new float[Math.Max(0, length)];
        Glide(f, from, to, curve);
        return f;
    }

    /// <summary>Fills <paramref name="dst"/> with a glide from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Glide(Span<float> dst, float from, float to, GlideCurve curve = GlideCurve.Exponential)
    {
        int n = dst.Length;
        if (n == 0) return;
        bool exp = curve == GlideCurve.Exponential && from > 0 && to > 0;
        float ratio = exp ? MathF.Log(to / from) : 0f;
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 1f : (float)i / (n - 1);
            dst[i] = exp ? from * MathF.Exp(ratio * t) : from + (to - from) * t;
        }
    }

    /// <summary>Multiplies a frequency curve by a sine vibrato of <paramref name="depthSemitones"/>.</summary>
    public static void Vibrato(Span<float> frequency, float rateHz, float depthSemitones, float phase = 0f)
    {
        double p = Frac(phase), inc = rateHz / (double)SampleRate;
        float depth = depthSemitones / 12f * MathF.Log(2f);
        for (int i = 0; i < frequency.Length; i++)
        {
            frequency[i] *= MathF.Exp(depth * MathF.Sin((float)(p * 2 * Math.PI)));
            p += inc;
            if (p >= 1.0) p -= 1.0;
        }
    }

    /// <summary>A smoothly wandering curve in [-1, 1]: random points <paramref name="rateHz"/>
    /// times a second joined by cosine interpolation. Use it for pitch jitter and drifting levels.</summary>
    public static float[] SmoothNoise(int length, SynthRandom rng, float rateHz)
    {
        var v = new float[Math.Max(0, length)];
        int step = Math.Max(1, (int)(SampleRate / Math.Max(rateHz, 0.01f)));
        float a = rng.NextSigned(), b = rng.NextSigned();
        for (int i = 0, k = 0; i < v.Length; i++, k++)
        {
            if (k == step) { k = 0; a = b; b = rng.NextSigned(); }
            float t = (float)k / step;
            float w = (1 - MathF.Cos(t * MathF.PI)) * 0.5f;
            v[i] = a + (b - a) * w;
        }
        return v;
    }

    // ---------------------------------------------------------------- noise

    /// <summary>Adds uniform white noise of peak <paramref name="amplitude"/>.</summary>
    public static void WhiteNoise(Span<float> dst, SynthRandom rng, float amplitude)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] += amplitude * rng.NextSigned();
    }

    /// <summary>Adds brown (red) noise: white noise through a leaky integrator, falling 6 dB
    /// per octave; deep rumble and wind. Peaks stay near <paramref name="amplitude"/>.</summary>
    public static void BrownNoise(Span<float> dst, SynthRandom rng, float amplitude, bool loop = false)
    {
        var white = new float[dst.Length];
        WhiteNoise(white, rng, 1f);
        const float leak = 0.998f, gain = 0.04f * 0.8f;
        float y = 0;
        if (loop) for (int i = 0; i < white.Length; i++) y = leak * y + gain * white[i];
        for (int i = 0; i < dst.Length; i++)
        {
            y = leak * y + gain * white[i];
            dst[i] += amplitude * y;
        }
    }

    /// <summary>Adds sparse random impulses, about <paramref name="perSecond"/> a second, each
    /// of random sign and height up to <paramref name="amplitude"/>: crackle, grit, splinters.</summary>
    public static void Dust(Span<float> dst, SynthRandom rng, float perSecond, float amplitude)
    {
        float p = perSecond / SampleRate;
        for (int i = 0; i < dst.Length; i++)
            if (rng.NextFloat() < p) dst[i] += amplitude * rng.NextSigned();
    }

    // ---------------------------------------------------------------- envelopes

    /// <summary>Multiplies by an attack-decay-sustain-release envelope spanning the whole buffer:
    /// rise to 1 over <paramref name="attack"/>, fall to <paramref name="sustain"/> over
    /// <paramref name="decay"/>, hold, and fall to 0 over the last <paramref name="release"/> seconds.</summary>
    public static void Adsr(Span<float> dst, float attack, float decay, float sustain, float release)
    {
        int n = dst.Length;
        if (n == 0) return;
        int a = SampleCount(attack), d = SampleCount(decay), r = Math.Min(SampleCount(release), n);
        int relStart = n - r;
        float relLevel = AdsHold(relStart, a, d, sustain);
        for (int i = 0; i < n; i++)
            dst[i] *= i < relStart ? AdsHold(i, a, d, sustain) : relLevel * (1f - (float)(i - relStart + 1) / r);
    }

    private static float AdsHold(int i, int a, int d, float sustain)
    {
        if (i < a) return (float)i / a;
        i -= a;
        if (i < d) return 1f + (sustain - 1f) * i / d;
        return sustain;
    }

    /// <summary>Multiplies by a short linear attack followed by an exponential decay with time
    /// constant <paramref name="decayTime"/> (the level falls to 37 % every such interval).</summary>
    public static void ExpDecay(Span<float> dst, float decayTime, float attack = 0.002f)
    {
        int a = SampleCount(attack);
        float k = MathF.Exp(-1f / (MathF.Max(decayTime, 1e-5f) * SampleRate));
        float g = 1;
        for (int i = 0; i < dst.Length; i++)
        {
            float atk = i < a ? (float)i / a : 1f;
            dst[i] *= atk * g;
            if (i >= a) g *= k;
        }
    }

    /// <summary>Multiplies by a curve going exponentially from <paramref name="from"/> to
    /// <paramref name="to"/> (both positive) across the buffer.</summary>
    public static void ExpRamp(Span<float> dst, float from, float to)
    {
        int n = dst.Length;
        if (n == 0) return;
        from = MathF.Max(from, 1e-5f); to = MathF.Max(to, 1e-5f);
        float lr = MathF.Log(to / from);
        for (int i = 0; i < n; i++)
            dst[i] *= from * MathF.Exp(lr * (n == 1 ? 1f : (float)i / (n - 1)));
    }

    /// <summary>Multiplies by raised-cosine fades at both ends.</summary>
    public static void Fade(Span<float> dst, float fadeIn, float fadeOut)
    {
        int n = dst.Length;
        int fi = Math.Min(SampleCount(fadeIn), n), fo = Math.Min(SampleCount(fadeOut), n);
        for (int i = 0; i < fi; i++) dst[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        for (int i = 0; i < fo; i++) dst[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
    }

    /// <summary>Multiplies by a swell: zero at both ends, one in the middle (a Hann window).</summary>
    public static void Swell(Span<float> dst)
    {
        int n = dst.Length;
        double w = 2 * Math.PI / Math.Max(1, n - 1);
        double c = Math.Cos(w), s = Math.Sin(w);
        double re = 1, im = 0;
        for (int i = 0; i < n; i++)
        {
            dst[i] *= (float)(0.5 - 0.5 * re);
            double nre = re * c - im * s;
            im = re * s + im * c;
            re = nre;
        }
    }

    /// <summary>Multiplies by 1 + depth * sin: tremolo, throbbing, rough vocal flutter.</summary>
    public static void AmplitudeModulate(Span<float> dst, float rateHz, float depth, float phase = 0f)
    {
        double w = 2 * Math.PI * rateHz / SampleRate;
        double c = Math.Cos(w), s = Math.Sin(w);
        double re = Math.Cos(2 * Math.PI * Frac(phase)), im = Math.Sin(2 * Math.PI * Frac(phase));
        float baseLevel = 1f - depth * 0.5f, swing = depth * 0.5f;
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] *= baseLevel + swing * (float)im;
            double nre = re * c - im * s;
            im = re * s + im * c;
            re = nre;
            if ((i & 4095) == 4095)
            {
                double k = 1.0 / Math.Sqrt(re * re + im * im);
                re *= k; im *= k;
            }
        }
    }

    /// <summary>Multiplies sample by sample by <paramref name="gain"/> (a control curve).</summary>
    public static void Multiply(Span<float> dst, ReadOnlySpan<float> gain)
    {
        int n = Math.Min(dst.Length, gain.Length);
        for (int i = 0; i < n; i++) dst[i] *= gain[i];
    }

    public static void Gain(Span<float> dst, float gain)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] *= gain;
    }

    // ---------------------------------------------------------------- filters

    /// <summary>One-pole low-pass (6 dB per octave) at <paramref name="cutoffHz"/>.</summary>
    public static void LowPass(Span<float> dst, float cutoffHz, bool loop = false)
    {
        float a = OnePoleCoefficient(cutoffHz);
        float y = 0;
        if (loop) for (int i = 0; i < dst.Length; i++) y += a * (dst[i] - y);
        for (int i = 0; i < dst.Length; i++) { y += a * (dst[i] - y); dst[i] = y; }
    }

    /// <summary>One-pole low-pass whose cutoff follows a per-sample curve.</summary>
    public static void LowPass(Span<float> dst, ReadOnlySpan<float> cutoffHz, bool loop = false)
    {
        CheckCurve(dst, cutoffHz);
        float y = 0;
        if (loop) for (int i = 0; i < dst.Length; i++) y += OnePoleCoefficient(cutoffHz[i]) * (dst[i] - y);
        for (int i = 0; i < dst.Length; i++) { y += OnePoleCoefficient(cutoffHz[i]) * (dst[i] - y); dst[i] = y; }
    }

    /// <summary>One-pole high-pass (6 dB per octave) at <paramref name="cutoffHz"/>.</summary>
    public static void HighPass(Span<float> dst, float cutoffHz, bool loop = false)
    {
        float a = OnePoleCoefficient(cutoffHz);
        float y = 0;
        if (loop) for (int i = 0; i < dst.Length; i++) y += a * (dst[i] - y);
        for (int i = 0; i < dst.Length; i++) { float x = dst[i]; y += a * (x - y); dst[i] = x - y; }
    }

    /// <summary>Resonant band-pass (state-variable filter) centred on <paramref name="centreHz"/>,
    /// unity gain at the centre; a higher <paramref name="q"/> gives a narrower, ringing band.</summary>
    public static void BandPass(Span<float> dst, float centreHz, float q, bool loop = false)
    {
        var f = new Svf(centreHz, q);
        if (loop) for (int i = 0; i < dst.Length; i++) f.Process(dst[i]);
        for (int i = 0; i < dst.Length; i++) dst[i] = f.Process(dst[i]);
    }

    /// <summary>Resonant band-pass whose centre follows a per-sample curve.</summary>
    public static void BandPass(Span<float> dst, ReadOnlySpan<float> centreHz, float q, bool loop = false)
    {
        CheckCurve(dst, centreHz);
        var f = new Svf(centreHz.Length > 0 ? centreHz[0] : 1000f, q);
        if (loop)
            for (int i = 0; i < dst.Length; i++) { if ((i & 15) == 0) f.Tune(centreHz[i], q); f.Process(dst[i]); }
        for (int i = 0; i < dst.Length; i++)
        {
            if ((i & 15) == 0) f.Tune(centreHz[i], q);
            dst[i] = f.Process(dst[i]);
        }
    }

    private static float OnePoleCoefficient(float cutoffHz)
    {
        float fc = Math.Clamp(cutoffHz, 1f, SampleRate * 0.45f);
        return 1f - MathF.Exp(-2f * MathF.PI * fc / SampleRate);
    }

    private static void CheckCurve(Span<float> dst, ReadOnlySpan<float> curve)
    {
        if (curve.Length < dst.Length)
            throw new ArgumentException("The control curve is shorter than the destination.", nameof(curve));
    }

    // Zero-delay-feedback state-variable filter; stable for any centre below Nyquist.
    private struct Svf
    {
        private float _a1, _a2, _a3, _k, _ic1, _ic2;

        public Svf(float centreHz, float q) { _a1 = _a2 = _a3 = _k = _ic1 = _ic2 = 0; Tune(centreHz, q); }

        public void Tune(float centreHz, float q)
        {
            float fc = Math.Clamp(centreHz, 10f, SampleRate * 0.45f);
            float g = MathF.Tan(MathF.PI * fc / SampleRate);
            _k = 1f / MathF.Max(q, 0.05f);
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public float Process(float x)
        {
            float v3 = x - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2 * v1 - _ic1;
            _ic2 = 2 * v2 - _ic2;
            return _k * v1;
        }
    }

    // ---------------------------------------------------------------- mixing and shaping

    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/>
    /// starting at sample <paramref name="offset"/>. Samples past the end are dropped, or with
    /// <paramref name="wrap"/> continue from the start (for events placed in a loop).</summary>
    public static void Mix(Span<float> dst, ReadOnlySpan<float> src, int offset = 0, float gain = 1f, bool wrap = false)
    {
        int n = dst.Length;
        if (n == 0 || src.Length == 0) return;
        if (!wrap)
        {
            int first = Math.Max(0, -offset);          // first source sample that lands inside
            long at = (long)offset + first;
            if (first >= src.Length || at >= n) return;
            int count = (int)Math.Min(src.Length - first, n - at);
            AddScaled(dst.Slice((int)at, count), src.Slice(first, count), gain);
            return;
        }
        int j = offset % n;
        if (j < 0) j += n;
        for (int i = 0; i < src.Length;)
        {
            int count = Math.Min(src.Length - i, n - j);
            AddScaled(dst.Slice(j, count), src.Slice(i, count), gain);
            i += count;
            j = 0;
        }
    }

    private static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated && dst.Length >= System.Numerics.Vector<float>.Count)
        {
            var g = new System.Numerics.Vector<float>(gain);
            var d = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(dst);
            var sv = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(src);
            for (int k = 0; k < d.Length; k++) d[k] += g * sv[k];
            i = d.Length * System.Numerics.Vector<float>.Count;
        }
        for (; i < dst.Length; i++) dst[i] += gain * src[i];
    }

    /// <summary>Smooth saturation: <c>tanh(drive * x) / tanh(drive)</c>. Adds grit and keeps peaks within ±1.</summary>
    public static void SoftClip(Span<float> dst, float drive)
    {
        if (drive <= 0) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < dst.Length; i++) dst[i] = MathF.Tanh(dst[i] * drive) * norm;
    }

    /// <summary>Scales so the largest absolute sample equals <paramref name="peak"/>.
    /// A silent buffer is left silent.</summary>
    public static void Normalize(Span<float> dst, float peak = 0.9f)
    {
        float max = Peak(dst);
        if (max < 1e-9f) return;
        Gain(dst, peak / max);
    }

    public static float Peak(ReadOnlySpan<float> src)
    {
        float max = 0;
        for (int i = 0; i < src.Length; i++)
        {
            float a = MathF.Abs(src[i]);
            if (a > max) max = a;
        }
        return max;
    }

    public static float Rms(ReadOnlySpan<float> src)
    {
        if (src.Length == 0) return 0;
        double sum = 0;
        for (int i = 0; i < src.Length; i++) sum += src[i] * (double)src[i];
        return (float)Math.Sqrt(sum / src.Length);
    }

    /// <summary>Removes a constant offset (the mean).</summary>
    public static void RemoveDc(Span<float> dst)
    {
        if (dst.Length == 0) return;
        double sum = 0;
        for (int i = 0; i < dst.Length; i++) sum += dst[i];
        float mean = (float)(sum / dst.Length);
        for (int i = 0; i < dst.Length; i++) dst[i] -= mean;
    }

    /// <summary>
    /// Small-room reverb (four damped feedback combs into two all-passes) mixed in place.
    /// Leave silence at the end of the buffer for the tail. <paramref name="size"/> 0..1 sets
    /// the decay, <paramref name="damping"/> 0..1 darkens the tail, <paramref name="wet"/> its level.
    /// </summary>
    public static void Reverb(Span<float> dst, float size, float damping, float wet)
    {
        ReadOnlySpan<int> combLengths = [1557, 1617, 1491, 1422];
        ReadOnlySpan<int> allPassLengths = [556, 441];
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        int n = dst.Length;
        var tail = new float[n];

        // The combs run side by side on the same input, so each can run over the whole buffer in turn.
        for (int c = 0; c < combLengths.Length; c++)
        {
            var buf = new float[combLengths[c]];
            int idx = 0;
            float store = 0;
            for (int i = 0; i < n; i++)
            {
                float y = buf[idx];
                store = y * (1 - damp) + store * damp;
                buf[idx] = dst[i] * 0.25f + store * feedback;
                if (++idx == buf.Length) idx = 0;
                tail[i] += y;
            }
        }
        // The all-passes follow one another.
        for (int a = 0; a < allPassLengths.Length; a++)
        {
            var buf = new float[allPassLengths[a]];
            int idx = 0;
            for (int i = 0; i < n; i++)
            {
                float o = tail[i];
                float b = buf[idx];
                buf[idx] = o + b * 0.5f;
                tail[i] = b - o;
                if (++idx == buf.Length) idx = 0;
            }
        }
        for (int i = 0; i < n; i++) dst[i] += wet * tail[i];
    }
}
