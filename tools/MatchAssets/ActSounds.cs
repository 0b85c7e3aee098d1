using Tovik.Shared;

namespace MatchAssets;

/// <summary>
/// The sounds of the player's acts, synthesised as 16-bit mono WAV: the UI click, toggle and focus tick
/// (assets/sounds/ui), the lobby music (assets/sounds/lobby) and the match's pick, grab, slide, crash, countdown tick
/// and the win and lose stings (assets/sounds/match). Each sound has a fixed seed, so the files come out the same
/// on every run.
/// </summary>
public static class ActSounds
{
    private const int Rate = 22050;

    public static void WriteAll(string sounds)
    {
        Write(sounds, "ui/ui_click", Click(1800f, 0.06f));
        Write(sounds, "ui/ui_toggle", Toggle());
        Write(sounds, "ui/ui_focus", Click(2600f, 0.035f, gain: 0.35f));
        Write(sounds, "lobby/lobby_music", LobbyMusic());
        Write(sounds, "match/block_pick", Pick());
        Write(sounds, "match/block_grab", Grab());
        Write(sounds, "match/block_slide", Slide());
        Write(sounds, "match/tower_crash", Crash());
        Write(sounds, "match/count_tick", Click(1250f, 0.09f, gain: 0.8f));
        Write(sounds, "match/sting_win", Sting([72, 76, 79, 84], 0.13f, major: true));
        Write(sounds, "match/sting_lose", Sting([67, 63, 60, 55], 0.2f, major: false));
    }

    /// <summary>A short, dry tick: a sine burst with a fast decay over a touch of noise.</summary>
    private static float[] Click(float freq, float length, float gain = 0.7f)
    {
        var samples = new float[(int)(Rate * length)];
        var rng = new Random(11);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Exp(-t * 90f) * MathF.Min(1f, t * 3000f);
            var noise = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 400f);
            samples[i] = gain * (env * MathF.Sin(2 * MathF.PI * freq * t) + 0.3f * noise);
        }
        return samples;
    }

    /// <summary>Two clicks a little apart, the second higher: a switch that clicks into place.</summary>
    private static float[] Toggle()
    {
        var a = Click(1500f, 0.05f, 0.6f);
        var b = Click(2100f, 0.05f, 0.6f);
        var mix = new float[(int)(Rate * 0.11f)];
        Add(mix, a, 0);
        Add(mix, b, (int)(Rate * 0.055f));
        return mix;
    }

    /// <summary>Picking a block: a light knock on wood and a soft rising tone.</summary>
    private static float[] Pick()
    {
        var samples = new float[(int)(Rate * 0.22f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var knock = MathF.Sin(2 * MathF.PI * 640f * t) * MathF.Exp(-t * 60f);
            var rise = MathF.Sin(2 * MathF.PI * (880f + 600f * t) * t) * MathF.Exp(-t * 18f) * MathF.Min(1f, t * 200f);
            samples[i] = 0.55f * knock + 0.3f * rise;
        }
        return samples;
    }

    /// <summary>Taking hold: a low, muffled thud and a scrape of grain.</summary>
    private static float[] Grab()
    {
        var samples = new float[(int)(Rate * 0.25f)];
        var rng = new Random(23);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var thud = MathF.Sin(2 * MathF.PI * 190f * t) * MathF.Exp(-t * 30f);
            low += 0.2f * ((float)(rng.NextDouble() * 2 - 1) - low);
            samples[i] = 0.75f * thud + 0.5f * low * MathF.Exp(-t * 14f);
        }
        return samples;
    }

    /// <summary>
    /// Wood sliding on wood, one second that loops without a seam: low-passed noise with a faint grain resonance;
    /// the last tenth is crossfaded into the first so the loop point has no jump. The game sets its volume and pitch
    /// from the held block's speed.
    /// </summary>
    private static float[] Slide()
    {
        var n = Rate;
        var fade = n / 10;
        var raw = new float[n + fade];
        var rng = new Random(31);
        float lp1 = 0f, lp2 = 0f;
        for (var i = 0; i < raw.Length; i++)
        {
            var white = (float)(rng.NextDouble() * 2 - 1);
            lp1 += 0.18f * (white - lp1);
            lp2 += 0.18f * (lp1 - lp2);
            var t = i / (float)Rate;
            // Grain: the noise swells and fades as the surface passes, a few times a second.
            var grain = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 7f * t) * MathF.Sin(2 * MathF.PI * 3f * t);
            raw[i] = lp2 * grain;
        }
        var loop = new float[n];
        for (var i = 0; i < n; i++)
            loop[i] = raw[i];
        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            loop[i] = (raw[n + i] * (1 - w)) + (raw[i] * w);
        }
        Normalise(loop, 0.75f);
        return loop;
    }

    /// <summary>The tower coming down: a low rumble under a cascade of knocks that thins out over two seconds.</summary>
    private static float[] Crash()
    {
        var mix = new float[(int)(Rate * 2.4f)];
        var rng = new Random(41);
        float lp = 0f;
        for (var i = 0; i < mix.Length; i++)
        {
            var t = i / (float)Rate;
            lp += 0.05f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            mix[i] = 3f * lp * MathF.Exp(-t * 1.6f) * MathF.Min(1f, t * 40f);
        }
        for (var k = 0; k < 34; k++)
        {
            // Knocks crowd the first half second, then come more rarely.
            var at = 1.9f * MathF.Pow((float)rng.NextDouble(), 2f);
            var freq = 300f + (float)rng.NextDouble() * 700f;
            var gain = 0.25f + 0.5f * (float)rng.NextDouble() * MathF.Exp(-at);
            var s0 = (int)(at * Rate);
            for (var i = 0; i < Rate / 4 && s0 + i < mix.Length; i++)
            {
                var t = i / (float)Rate;
                mix[s0 + i] += gain * MathF.Sin(2 * MathF.PI * freq * t) * MathF.Exp(-t * 35f);
            }
        }
        Normalise(mix, 0.85f);
        return mix;
    }

    /// <summary>Four notes, then the last held: rising and bright for a win, falling and muted for a loss.</summary>
    private static float[] Sting(int[] notes, float step, bool major)
    {
        var length = (step * notes.Length) + 1.1f;
        var mix = new float[(int)(Rate * length)];
        for (var k = 0; k < notes.Length; k++)
        {
            var freq = 440f * MathF.Pow(2f, (notes[k] - 69) / 12f);
            var hold = k == notes.Length - 1 ? 1.1f : step * 1.6f;
            var s0 = (int)(k * step * Rate);
            for (var i = 0; i < (int)(hold * Rate) && s0 + i < mix.Length; i++)
            {
                var t = i / (float)Rate;
                var env = MathF.Min(1f, t * 120f) * MathF.Exp(-t * (major ? 2.6f : 3.4f));
                var bright = major ? 0.45f : 0.15f;
                var w = MathF.Sin(2 * MathF.PI * freq * t) + (bright * MathF.Sin(4 * MathF.PI * freq * t)) + (0.15f * MathF.Sin(6 * MathF.PI * freq * t));
                mix[s0 + i] += 0.3f * env * w;
            }
        }
        Normalise(mix, 0.8f);
        return mix;
    }

    /// <summary>
    /// Eight bars at 100 bpm (19.2 s) in F: I-V-vi-IV under a bouncing bass and a bell-like tune; brighter than the
    /// match's calm loop. The loop point falls on a bar line and the notes ring out before it.
    /// </summary>
    private static float[] LobbyMusic()
    {
        const float beat = 60f / 100f;
        var mix = new float[(int)(Rate * beat * 32)];
        int[][] chords = [[65, 69, 72], [60, 64, 67], [62, 65, 69], [58, 62, 65]];
        int[] tune = [77, 76, 72, 74, 72, 69, 72, 74];
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            var start = bar * 4 * beat;
            foreach (var note in chord)
                Tone(mix, Freq(note - 12), start, (4 * beat) - 0.05f, 0.05f, 0.08f, 0.5f);
            for (var b = 0; b < 4; b++)
                Tone(mix, Freq(chord[0] - 24 + (b % 2 == 1 ? 7 : 0)), start + (b * beat), beat * 0.8f, 0.14f, 0.01f, 0.25f);
            for (var s = 0; s < 2; s++)
            {
                var note = tune[((bar * 2) + s) % tune.Length];
                Bell(mix, Freq(note), start + (s * 2 * beat) + (bar % 2 == 1 && s == 1 ? beat : 0), 0.12f);
            }
        }
        Normalise(mix, 0.6f);
        return mix;
    }

    private static void Tone(float[] mix, float freq, float start, float length, float gain, float attack, float release)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n && s0 + i < mix.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1f, t / attack) * MathF.Min(1f, (length - t) / release);
            mix[s0 + i] += gain * env * (MathF.Sin(2 * MathF.PI * freq * t) + (0.2f * MathF.Sin(4 * MathF.PI * freq * t)));
        }
    }

    private static void Bell(float[] mix, float freq, float start, float gain)
    {
        var s0 = (int)(start * Rate);
        for (var i = 0; i < (int)(1.4f * Rate) && s0 + i < mix.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Exp(-t * 3.2f) * MathF.Min(1f, t * 500f);
            mix[s0 + i] += gain * env * (MathF.Sin(2 * MathF.PI * freq * t) + (0.4f * MathF.Sin(2 * MathF.PI * freq * 2.76f * t) * MathF.Exp(-t * 6f)));
        }
    }

    private static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void Add(float[] mix, float[] part, int at)
    {
        for (var i = 0; i < part.Length && at + i < mix.Length; i++)
            mix[at + i] += part[i];
    }

    private static void Normalise(float[] mix, float peak)
    {
        var max = mix.Max(MathF.Abs);
        if (max <= 0f)
            return;
        for (var i = 0; i < mix.Length; i++)
            mix[i] = mix[i] / max * peak;
    }

    private static void Write(string sounds, string name, float[] samples) => WavFile.Write(Path.Combine(sounds, name + ".wav"), samples, Rate);
}
