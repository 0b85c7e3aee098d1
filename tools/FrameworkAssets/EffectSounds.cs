using Tovik.Shared;

namespace FrameworkAssets;

/// <summary>The two named effects of the sound service, synthesised: a light rising "move" and a dull "hit".</summary>
public static class EffectSounds
{
    private const int Rate = 22050;

    public static void WriteAll(string folder)
    {
        WavFile.Write(Path.Combine(folder, "eff_move.wav"), Move(), Rate);
        WavFile.Write(Path.Combine(folder, "eff_hit.wav"), Hit(), Rate);
    }

    /// <summary>0.16 s: a sine gliding up from 520 to 1040 Hz with a soft attack and a quick fade, plus its octave.</summary>
    private static float[] Move()
    {
        const float length = 0.16f;
        var samples = new float[(int)(Rate * length)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var k = t / length;
            var freq = 520.0 * Math.Pow(2.0, k);
            phase += 2 * Math.PI * freq / Rate;
            var env = MathF.Min(1f, t / 0.008f) * MathF.Pow(1f - k, 2f);
            samples[i] = 0.55f * env * (float)(Math.Sin(phase) + (0.25 * Math.Sin(2 * phase)));
        }
        return samples;
    }

    /// <summary>0.28 s: a low thump falling from 150 to 70 Hz under a short burst of noise.</summary>
    private static float[] Hit()
    {
        const float length = 0.28f;
        var samples = new float[(int)(Rate * length)];
        var rng = new Random(11);
        var phase = 0.0;
        var noise = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var freq = 70.0 + (80.0 * Math.Exp(-t * 30.0));
            phase += 2 * Math.PI * freq / Rate;
            var thump = (float)Math.Sin(phase) * MathF.Exp(-t * 14f);
            // One-pole low-pass keeps the burst dull rather than hissing.
            noise += 0.35f * ((float)((rng.NextDouble() * 2) - 1) - noise);
            var burst = noise * MathF.Exp(-t * 60f);
            samples[i] = Math.Clamp((0.8f * thump) + (0.9f * burst), -1f, 1f) * MathF.Min(1f, t / 0.002f);
        }
        return samples;
    }
}
