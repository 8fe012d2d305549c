using Lanternfall.Engine.Core;
using System.Runtime.CompilerServices;

namespace Lanternfall.Engine.Audio.Synth;

/// <summary>
/// A small stereo hall: parallel damped feedback combs into series all-passes per side, slightly different delays
/// left and right for width. <see cref="RoomSize"/> sets the length of the tail, <see cref="Damping"/> how fast the
/// highs die (dark rooms damp more). Delay lines are flat arrays walked in one loop: this runs over every sample of
/// every sound made at start-up.
/// </summary>
public sealed class Reverb
{
    [ProcessConstant("delay lengths of the reverb, fixed")]
    private static readonly int[] CombTunings = { 1116, 1188, 1277, 1356, 1422, 1491 };
    [ProcessConstant("delay lengths of the reverb, fixed")]
    private static readonly int[] AllPassTunings = { 556, 441, 341 };
    private const int StereoSpread = 23;

    private readonly Bank _left, _right;

    public Reverb(int sampleRate, float roomSize = 0.8f, float damping = 0.4f)
    {
        float scale = sampleRate / 44100f;
        _left = new Bank(scale, 0);
        _right = new Bank(scale, StereoSpread);
        RoomSize = roomSize;
        Damping = damping;
    }

    /// <summary>0..1; 0.85 is a long hall.</summary>
    public float RoomSize { get; set; }

    public float Damping { get; set; }

    private float Feedback => 0.7f + 0.28f * Math.Clamp(RoomSize, 0f, 1f);

    private float Damp => Math.Clamp(Damping, 0f, 1f) * 0.4f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float input, out float left, out float right)
    {
        float fb = Feedback, damp = Damp, x = input * 0.05f;
        left = _left.Process(x, fb, damp);
        right = _right.Process(x, fb, damp);
    }

    /// <summary>One side only, for mono effects (half the cost).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float ProcessMono(float input) => _left.Process(input * 0.05f, Feedback, Damp) * 1.4f;

    private sealed class Bank
    {
        private readonly float[][] _comb;
        private readonly int[] _combPos;
        private readonly float[] _combStore;
        private readonly float[][] _ap;
        private readonly int[] _apPos;

        public Bank(float scale, int spread)
        {
            _comb = CombTunings.Select(t => new float[Math.Max(1, (int)((t + spread) * scale))]).ToArray();
            _combPos = new int[_comb.Length];
            _combStore = new float[_comb.Length];
            _ap = AllPassTunings.Select(t => new float[Math.Max(1, (int)((t + spread) * scale))]).ToArray();
            _apPos = new int[_ap.Length];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Process(float x, float feedback, float damp)
        {
            float sum = 0;
            var comb = _comb;
            for (int c = 0; c < comb.Length; c++)
            {
                var buf = comb[c];
                int i = _combPos[c];
                float y = buf[i];
                float s = y + (_combStore[c] - y) * damp;
                _combStore[c] = s;
                buf[i] = x + s * feedback;
                _combPos[c] = ++i == buf.Length ? 0 : i;
                sum += y;
            }
            var ap = _ap;
            for (int a = 0; a < ap.Length; a++)
            {
                var buf = ap[a];
                int i = _apPos[a];
                float b = buf[i];
                buf[i] = sum + b * 0.5f;
                sum = b - sum;
                _apPos[a] = ++i == buf.Length ? 0 : i;
            }
            return sum;
        }
    }
}
