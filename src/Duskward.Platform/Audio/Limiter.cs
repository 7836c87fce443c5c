namespace Duskward.Platform.Audio;

/// <summary>
/// The master limiter: a stereo-linked peak limiter that looks <see cref="LookaheadFrames"/> ahead, so the gain has
/// come down by the time a peak reaches the output, and lets it back up over about a sixth of a second. Quiet
/// passages go through untouched (only delayed by the lookahead); nothing it lets out is past full scale, a last
/// clamp seeing to the rare overshoot. No allocation after construction.
/// </summary>
public sealed class Limiter
{
    /// <summary>Highest level a peak is limited to: a hair under full scale (about -0.9 dBFS).</summary>
    public const float Ceiling = 0.9f;
    public const int LookaheadFrames = 64;
    private const float ReleaseSeconds = 0.16f;

    private readonly float[] _delayL = new float[LookaheadFrames], _delayR = new float[LookaheadFrames];
    private int _pos;
    // The smallest gain needed over the lookahead window: a monotonic queue of (gain, frame) pairs.
    private readonly float[] _qGain = new float[LookaheadFrames + 1];
    private readonly long[] _qAt = new long[LookaheadFrames + 1];
    private int _qHead, _qCount;
    private long _frame;
    private float _gain = 1f;
    private readonly float _attack, _release;

    public Limiter(int sampleRate)
    {
        _attack = 1f - MathF.Exp(-4f / LookaheadFrames);
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last frame (1 when nothing was loud).</summary>
    public float Gain => _gain;

    /// <summary>Limits one block, in place.</summary>
    public void Process(Span<float> left, Span<float> right)
    {
        int n = Math.Min(left.Length, right.Length);
        for (int i = 0; i < n; i++)
        {
            float l = left[i], r = right[i];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > Ceiling ? Ceiling / peak : 1f;
            Push(need);
            float want = _qGain[_qHead];
            _gain += (want - _gain) * (want < _gain ? _attack : _release);

            // The frame that entered the window LookaheadFrames ago comes out now.
            float outL = _delayL[_pos], outR = _delayR[_pos];
            _delayL[_pos] = l;
            _delayR[_pos] = r;
            if (++_pos == LookaheadFrames) _pos = 0;
            left[i] = Math.Clamp(outL * _gain, -1f, 1f);
            right[i] = Math.Clamp(outR * _gain, -1f, 1f);
        }
    }

    private void Push(float need)
    {
        int cap = _qGain.Length;
        // Larger gains behind a smaller new one can never be the minimum again.
        while (_qCount > 0)
        {
            int last = (_qHead + _qCount - 1) % cap;
            if (_qGain[last] < need) break;
            _qCount--;
        }
        int at = (_qHead + _qCount) % cap;
        _qGain[at] = need;
        _qAt[at] = _frame;
        _qCount++;
        // The front leaves once the frame it was needed for has come out.
        if (_qAt[_qHead] <= _frame - LookaheadFrames - 1)
        {
            _qHead = (_qHead + 1) % cap;
            _qCount--;
        }
        _frame++;
    }
}
