using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>
/// A small room/hall reverb: eight damped comb filters in parallel and four all-passes in series
/// per channel (a classic Schroeder-Moorer design); the right channel uses slightly longer
/// delays so the tail is wide.
/// </summary>
public sealed class Reverb
{
    static readonly int[] CombTunings = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] AllPassTunings = { 556, 441, 341, 225 };
    const int StereoSpread = 23;

    readonly Channel left, right;

    /// <summary>A reverb; room size 0..1 sets the tail length, damping 0..1 how fast the highs die.</summary>
    public Reverb(int sampleRate, float roomSize = 0.7f, float damping = 0.4f)
    {
        float scale = sampleRate / 44100f;
        float fb = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        left = new Channel(scale, 0, fb, damp);
        right = new Channel(scale, StereoSpread, fb, damp);
    }

    /// <summary>Processes a mono buffer in place: dry × (1 − wet) + reverb × wet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ProcessMono(float[] buffer, float wet)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            buffer[i] = x * (1f - wet) + left.Next(x) * wet;
        }
    }

    /// <summary>Processes interleaved stereo in place.</summary>
    public void ProcessStereo(float[] interleaved, float wet) => ProcessStereo(interleaved, 0, interleaved.Length / 2, wet);

    /// <summary>Processes a range of frames of interleaved stereo in place (long buffers run both sides in parallel; the result is the same).</summary>
    public void ProcessStereo(float[] interleaved, int firstFrame, int frames, float wet)
    {
        var input = new float[frames];
        for (int f = 0; f < frames; f++) input[f] = (interleaved[2 * (firstFrame + f)] + interleaved[2 * (firstFrame + f) + 1]) * 0.5f;
        if (frames > 44100) Parallel.Invoke(() => left.Run(input, interleaved, firstFrame, 0, wet), () => right.Run(input, interleaved, firstFrame, 1, wet));
        else { left.Run(input, interleaved, firstFrame, 0, wet); right.Run(input, interleaved, firstFrame, 1, wet); }
    }

    /// <summary>Feeds a sample and returns the (left) reverb only, without the dry signal.</summary>
    public float Next(float x) => left.Next(x);

    sealed class Channel
    {
        readonly float[][] combs, allPasses;
        readonly int[] combPos, allPos;
        readonly float[] combLp;
        readonly float feedback, damp;

        public Channel(float scale, int spread, float feedback, float damp)
        {
            this.feedback = feedback;
            this.damp = damp;
            combs = new float[CombTunings.Length][];
            combPos = new int[CombTunings.Length];
            combLp = new float[CombTunings.Length];
            for (int i = 0; i < combs.Length; i++) combs[i] = new float[Math.Max(1, (int)((CombTunings[i] + spread) * scale))];
            allPasses = new float[AllPassTunings.Length][];
            allPos = new int[AllPassTunings.Length];
            for (int i = 0; i < allPasses.Length; i++) allPasses[i] = new float[Math.Max(1, (int)((AllPassTunings[i] + spread) * scale))];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run(float[] input, float[] interleaved, int firstFrame, int side, float wet)
        {
            for (int f = 0; f < input.Length; f++)
            {
                int j = 2 * (firstFrame + f) + side;
                interleaved[j] = interleaved[j] * (1f - wet) + Next(input[f]) * wet;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Next(float x)
        {
            float input = x * 0.015f;
            float sum = 0f;
            for (int i = 0; i < combs.Length; i++)
            {
                var buf = combs[i];
                int p = combPos[i];
                float y = buf[p];
                combLp[i] = y * (1f - damp) + combLp[i] * damp;
                buf[p] = input + combLp[i] * feedback;
                combPos[i] = p + 1 == buf.Length ? 0 : p + 1;
                sum += y;
            }
            for (int i = 0; i < allPasses.Length; i++)
            {
                var buf = allPasses[i];
                int p = allPos[i];
                float b = buf[p];
                buf[p] = sum + b * 0.5f;
                allPos[i] = p + 1 == buf.Length ? 0 : p + 1;
                sum = b - sum;
            }
            return sum * 3f;
        }
    }
}
