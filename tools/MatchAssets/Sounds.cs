using Tovik.Shared;

namespace MatchAssets;

/// <summary>The match music (a calm loop) and the block-hit knock, synthesised as 16-bit mono WAV.</summary>
public static class Sounds
{
    private const int Rate = 22050;

    public static void WriteAll(string root)
    {
        WriteWav(Path.Combine(root, "match_music.wav"), Music());
        WriteWav(Path.Combine(root, "block_hit.wav"), Knock());
    }

    /// <summary>A wooden knock: two damped partials and a short noise click.</summary>
    private static float[] Knock()
    {
        var samples = new float[(int)(Rate * 0.3f)];
        var rng = new Random(7);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var body = MathF.Sin(2 * MathF.PI * 420f * t) * MathF.Exp(-t * 28f)
                + 0.5f * MathF.Sin(2 * MathF.PI * 1130f * t) * MathF.Exp(-t * 45f);
            var click = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 300f);
            samples[i] = 0.7f * body + 0.35f * click;
        }
        return samples;
    }

    /// <summary>
    /// Eight bars of four beats at 80 bpm (24 s): a soft pad on I-vi-IV-V in C and a plucked arpeggio.
    /// The loop point falls on a bar line and every note has died away by then.
    /// </summary>
    private static float[] Music()
    {
        const float beat = 60f / 80f;
        var total = (int)(Rate * beat * 32);
        var mix = new float[total];
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            var barStart = bar * 4 * beat;
            foreach (var note in chord)
                AddTone(mix, Freq(note - 12), barStart, 4 * beat, 0.07f, attack: 0.6f, release: 0.8f, bright: 0.3f);
            int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
            for (var step = 0; step < 8; step++)
            {
                var note = chord[pattern[step]] + (step == 4 ? 12 : 0);
                AddPluck(mix, Freq(note), barStart + step * beat / 2, 0.16f);
            }
        }
        var peak = mix.Max(MathF.Abs);
        for (var i = 0; i < mix.Length; i++)
            mix[i] = mix[i] / peak * 0.6f;
        return mix;
    }

    private static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void AddTone(float[] mix, float freq, float start, float length, float gain, float attack, float release, float bright)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n && s0 + i < mix.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1f, t / attack) * MathF.Min(1f, (length - t) / release);
            var w = MathF.Sin(2 * MathF.PI * freq * t) + bright * MathF.Sin(4 * MathF.PI * freq * t);
            mix[s0 + i] += gain * env * w;
        }
    }

    private static void AddPluck(float[] mix, float freq, float start, float gain)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(1.2f * Rate);
        for (var i = 0; i < n && s0 + i < mix.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Exp(-t * 4.5f) * MathF.Min(1f, t * 400f);
            var w = MathF.Sin(2 * MathF.PI * freq * t) + 0.35f * MathF.Sin(6 * MathF.PI * freq * t) * MathF.Exp(-t * 8f);
            mix[s0 + i] += gain * env * w;
        }
    }

    private static void WriteWav(string path, float[] samples) => WavFile.Write(path, samples, Rate);
}
