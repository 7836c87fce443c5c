namespace Duskward.Platform.Audio;

/// <summary>
/// A small room reverb that runs block by block as sound plays: the sound is first smeared by an all-pass, then
/// per channel eight damped feedback combs ring side by side and two all-passes follow them (the right channel's
/// delays a little longer, for width). Eight combs of lengths that share no factor keep the echoes dense enough
/// that a footstep's tail does not flutter. The room's size
/// stretches the delays, its decay sets the combs' feedback, its damping darkens the tail and its wet level sets
/// how loud the tail comes out. Every setting glides to a new value, so walking from a tiled bathroom into the
/// corridor changes the room without a click. Works in place on preallocated buffers: no allocation after
/// construction.
/// </summary>
public sealed class RoomReverbNetwork
{
    // Delay lengths at 44.1 kHz for a room of size 1 (mutually prime, so the echoes do not pile up on one beat).
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441];
    private static readonly int[] DiffuserLengths = [225];
    private const int Spread = 23;
    /// <summary>Delays are scaled from this (size 0: a cupboard) to <see cref="MaxScale"/> (size 1: a hall).</summary>
    private const float MinScale = 0.35f, MaxScale = 1.35f;
    /// <summary>Samples a delay may lengthen or shorten by per block while the room changes.</summary>
    private const int GlidePerBlock = 2;

    private sealed class Line
    {
        public readonly float[] buffer;
        public int write, length, target;
        public float store;   // the comb's damping filter

        public Line(int max, int length)
        {
            buffer = new float[max];
            this.length = target = Math.Clamp(length, 1, max - 1);
        }
    }

    private readonly Line[] _combsL, _combsR, _passL, _passR, _diffuser;
    private readonly float _rateScale;
    private float _feedback, _damp, _wet;
    private float _feedbackTarget, _dampTarget, _wetTarget;

    public RoomReverbNetwork(int sampleRate)
    {
        _rateScale = sampleRate / 44100f;
        _combsL = Lines(CombLengths, 0);
        _combsR = Lines(CombLengths, Spread);
        _passL = Lines(AllPassLengths, 0);
        _passR = Lines(AllPassLengths, Spread);
        _diffuser = Lines(DiffuserLengths, 0);
        Set(RoomReverb.None, immediately: true);
    }

    private Line[] Lines(int[] lengths, int spread)
    {
        var lines = new Line[lengths.Length];
        for (int i = 0; i < lengths.Length; i++)
        {
            int max = (int)MathF.Ceiling((lengths[i] + spread) * MaxScale * _rateScale) + 2;
            lines[i] = new Line(max, (int)((lengths[i] + spread) * _rateScale));
        }
        return lines;
    }

    /// <summary>True while the reverb makes no sound and is told to make none: the mixer can skip it.</summary>
    public bool Silent { get; private set; } = true;

    /// <summary>The room to sound like; with <paramref name="immediately"/> there is no glide (a new scene).</summary>
    public void Set(RoomReverb room, bool immediately = false)
    {
        room = room.Clamped();
        _feedbackTarget = 0.5f + 0.45f * room.Decay;
        _dampTarget = 0.05f + 0.6f * room.Damping;
        _wetTarget = room.Wet;
        float scale = MinScale + (MaxScale - MinScale) * room.Size;
        Retarget(_combsL, CombLengths, 0, scale);
        Retarget(_combsR, CombLengths, Spread, scale);
        Retarget(_passL, AllPassLengths, 0, scale);
        Retarget(_passR, AllPassLengths, Spread, scale);
        if (immediately)
        {
            _feedback = _feedbackTarget;
            _damp = _dampTarget;
            _wet = _wetTarget;
            Snap(_combsL); Snap(_combsR); Snap(_passL); Snap(_passR);
        }
        if (_wetTarget > 0f) Silent = false;
    }

    private void Retarget(Line[] lines, int[] lengths, int spread, float scale)
    {
        for (int i = 0; i < lines.Length; i++)
            lines[i].target = Math.Clamp((int)((lengths[i] + spread) * scale * _rateScale), 1, lines[i].buffer.Length - 1);
    }

    /// <summary>Adds the reverb of <paramref name="send"/> (mono, one block) into <paramref name="left"/> and
    /// <paramref name="right"/>.</summary>
    public void Process(ReadOnlySpan<float> send, Span<float> left, Span<float> right)
    {
        int n = send.Length;
        if (n == 0) return;
        // Settings glide over about a tenth of a second of blocks.
        const float glide = 0.08f;
        float fb0 = _feedback, damp0 = _damp, wet0 = _wet;
        _feedback += (_feedbackTarget - _feedback) * glide;
        _damp += (_dampTarget - _damp) * glide;
        _wet += (_wetTarget - _wet) * glide;
        if (MathF.Abs(_wet - _wetTarget) < 1e-5f) _wet = _wetTarget;
        Glide(_combsL); Glide(_combsR); Glide(_passL); Glide(_passR);

        float peakIn = 0f;
        for (int i = 0; i < n; i++) peakIn = MathF.Max(peakIn, MathF.Abs(send[i]));

        float inv = 1f / n;
        float energy = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (i + 1) * inv;
            float fb = fb0 + (_feedback - fb0) * t;
            float damp = damp0 + (_damp - damp0) * t;
            float wet = wet0 + (_wet - wet0) * t;
            // Eight combs share the input; the diffuser blurs a click into a short burst before they ring.
            float x = AllPass(_diffuser[0], send[i] * 0.1f);
            float l = 0f, r = 0f;
            for (int c = 0; c < _combsL.Length; c++)
            {
                l += Comb(_combsL[c], x, fb, damp);
                r += Comb(_combsR[c], x, fb, damp);
            }
            for (int a = 0; a < _passL.Length; a++)
            {
                l = AllPass(_passL[a], l);
                r = AllPass(_passR[a], r);
            }
            energy += MathF.Abs(l) + MathF.Abs(r);
            left[i] += l * wet;
            right[i] += r * wet;
        }
        // Nothing going in, nothing left ringing and no wet level wanted: the network can rest.
        if (_wetTarget <= 0f && _wet <= 0f && peakIn < 1e-6f && energy * inv < 1e-7f) Silent = true;
    }

    private static float Comb(Line c, float x, float feedback, float damp)
    {
        var buf = c.buffer;
        int read = c.write - c.length;
        if (read < 0) read += buf.Length;
        float y = buf[read];
        c.store = y * (1f - damp) + c.store * damp;
        if (MathF.Abs(c.store) < 1e-20f) c.store = 0f;   // no denormals in a tail dying away
        buf[c.write] = x + c.store * feedback;
        if (++c.write == buf.Length) c.write = 0;
        return y;
    }

    private static float AllPass(Line p, float x)
    {
        var buf = p.buffer;
        int read = p.write - p.length;
        if (read < 0) read += buf.Length;
        float b = buf[read];
        buf[p.write] = x + b * 0.5f;
        if (++p.write == buf.Length) p.write = 0;
        return b - x;
    }

    private static void Snap(Line[] lines)
    {
        foreach (var l in lines) l.length = l.target;
    }

    private static void Glide(Line[] lines)
    {
        foreach (var l in lines)
        {
            if (l.length < l.target) l.length = Math.Min(l.target, l.length + GlidePerBlock);
            else if (l.length > l.target) l.length = Math.Max(l.target, l.length - GlidePerBlock);
        }
    }
}
