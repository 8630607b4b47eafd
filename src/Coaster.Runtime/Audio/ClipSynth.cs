namespace Coaster.Runtime.Audio;

/// <summary>The kinds of sound the synthesiser can make; a game picks one for each of its clips.</summary>
public enum SynthVoice
{
    Tick,
    StruckChord,
    TwoNoteChime,
    RisingArpeggio,
    FallingLine,
    WaveringTone,
    NoiseSwell,
    PulsedRumble,
    ThudAndClatter,
    MajorLoop,
    MinorLoop,
}

/// <summary>
/// Sounds made from formulas at start-up so nothing binary ships. Every clip is mono at
/// <see cref="SampleRate"/>; the noise comes from a fixed-seed generator, so the same call always gives
/// the same samples. Loops (noise swell, rumble, music loops) are cross-faded at their ends to repeat without a click.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    /// <summary>The voice's clip, synthesised once and then shared.</summary>
    public static AudioClip Of(SynthVoice voice)
    {
        lock (Made)
        {
            if (Made.TryGetValue(voice, out var cached)) return cached;
            var made = voice switch
            {
                SynthVoice.Tick => Tick(),
                SynthVoice.StruckChord => StruckChord(),
                SynthVoice.TwoNoteChime => TwoNoteChime(),
                SynthVoice.RisingArpeggio => RisingArpeggio(),
                SynthVoice.FallingLine => FallingLine(),
                SynthVoice.WaveringTone => WaveringTone(),
                SynthVoice.NoiseSwell => NoiseSwell(),
                SynthVoice.PulsedRumble => PulsedRumble(),
                SynthVoice.ThudAndClatter => ThudAndClatter(),
                SynthVoice.MajorLoop => MusicLoop(0),
                SynthVoice.MinorLoop => MusicLoop(1),
                _ => throw new ArgumentOutOfRangeException(nameof(voice), voice, "No such voice."),
            };
            Made[voice] = made;
            return made;
        }
    }

    private static readonly Dictionary<SynthVoice, AudioClip> Made = new();

    /// <summary>A 40 ms tick: a high sine and noise under a fast decay.</summary>
    public static AudioClip Tick()
    {
        var s = Alloc(0.04f);
        var noise = new Noise(11);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var env = MathF.Exp(-t * 160f);
            s[i] = env * (0.6f * Sine(1800f, t) + 0.4f * noise.Next());
        }
        return Make("Tick", s, 0.5f);
    }

    /// <summary>A struck metallic chord with a quick low thump.</summary>
    public static AudioClip StruckChord()
    {
        var s = Alloc(0.6f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var ring = MathF.Exp(-t * 6f) * (0.5f * Sine(987.8f, t) + 0.35f * Sine(1318.5f, t) + 0.15f * Sine(2637f, t));
            var thump = MathF.Exp(-t * 40f) * Sine(140f, t);
            s[i] = ring + 0.5f * thump;
        }
        return Make("StruckChord", s, 0.7f);
    }

    /// <summary>A bright two-note chime, the second note 0.12 s after the first.</summary>
    public static AudioClip TwoNoteChime()
    {
        var s = Alloc(0.8f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var a = MathF.Exp(-t * 5f) * Sine(1174.7f, t);
            var b = t < 0.12f ? 0f : MathF.Exp(-(t - 0.12f) * 5f) * Sine(1568f, t);
            s[i] = 0.5f * a + 0.5f * b;
        }
        return Make("TwoNoteChime", s, 0.6f);
    }

    /// <summary>NoiseSwell: band-limited noise with a slow swell; loops.</summary>
    public static AudioClip NoiseSwell(float seconds = 4f)
    {
        var s = Alloc(seconds);
        var noise = new Noise(23);
        float lp1 = 0, lp2 = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var n = noise.Next();
            lp1 += 0.05f * (n - lp1);
            lp2 += 0.02f * (lp1 - lp2);
            var swell = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * t / seconds);
            s[i] = (lp1 - lp2) * 6f * swell;
        }
        return MakeLoop("NoiseSwell", s, 0.6f);
    }

    /// <summary>Low filtered noise and low tones, pulsed four times a second; loops.</summary>
    public static AudioClip PulsedRumble(float seconds = 2f)
    {
        var s = Alloc(seconds);
        var noise = new Noise(37);
        float lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            lp += 0.03f * (noise.Next() - lp);
            var clack = 0.5f + 0.5f * MathF.Exp(-(t % 0.25f) * 30f);
            s[i] = (lp * 5f + 0.4f * Sine(48f, t) + 0.2f * Sine(72f, t)) * clack;
        }
        return MakeLoop("PulsedRumble", s, 0.7f);
    }

    /// <summary>A wavering high tone over hiss.</summary>
    public static AudioClip WaveringTone()
    {
        var s = Alloc(1.2f);
        var noise = new Noise(41);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var f = 2400f + 120f * MathF.Sin(2 * MathF.PI * 7f * t);
            phase += f / SampleRate;
            var env = MathF.Min(1f, t * 20f) * MathF.Exp(-t * 1.5f);
            s[i] = env * (0.6f * MathF.Sin(2 * MathF.PI * phase) + 0.15f * noise.Next());
        }
        return Make("WaveringTone", s, 0.5f);
    }

    /// <summary>A heavy falling thud and a burst of clattering noise.</summary>
    public static AudioClip ThudAndClatter()
    {
        var s = Alloc(1.5f);
        var noise = new Noise(53);
        float lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var n = noise.Next();
            lp += 0.2f * (n - lp);
            var thud = MathF.Exp(-t * 8f) * Sine(55f * (1f - 0.3f * t), t);
            var clatter = MathF.Exp(-t * 3f) * lp * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 13f * t));
            s[i] = 0.8f * thud + 0.9f * clatter;
        }
        return Make("ThudAndClatter", s, 0.9f);
    }

    /// <summary>A rising major arpeggio.</summary>
    public static AudioClip RisingArpeggio() =>
        Melody("RisingArpeggio", [(523.25f, 0.14f), (659.25f, 0.14f), (783.99f, 0.14f), (1046.5f, 0.5f)], 0.7f);

    /// <summary>A falling minor line.</summary>
    public static AudioClip FallingLine() =>
        Melody("FallingLine", [(392f, 0.2f), (349.23f, 0.2f), (311.13f, 0.2f), (261.63f, 0.6f)], 0.7f);

    /// <summary>A short music loop; <paramref name="variant"/> picks one of a few fixed tunes.</summary>
    public static AudioClip MusicLoop(int variant = 0)
    {
        // Semitone offsets from A3 (220 Hz); 8 beats per bar, two bars.
        int[][] leads =
        [
            [0, 4, 7, 12, 7, 4, 0, 4, 5, 9, 12, 9, 7, 4, 2, 4],
            [0, 3, 7, 10, 12, 10, 7, 3, 5, 8, 12, 8, 7, 3, 2, 3],
            [7, 7, 4, 4, 0, 2, 4, 7, 9, 9, 7, 7, 4, 2, 0, 0],
        ];
        int[] bass = [0, 0, 5, 5, 7, 7, 5, 5];
        var lead = leads[Math.Abs(variant) % leads.Length];
        const float beat = 60f / 120f / 2f; // eighth notes at 120 bpm
        var s = Alloc(beat * lead.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var step = Math.Min(lead.Length - 1, (int)(t / beat));
            var local = t - step * beat;
            var fl = 440f * MathF.Pow(2f, lead[step] / 12f);
            var fb = 110f * MathF.Pow(2f, bass[step / 2 % bass.Length] / 12f);
            var envL = MathF.Exp(-local * 8f);
            var sq = Sine(fl, t) > 0 ? 1f : -1f;
            s[i] = 0.25f * envL * (0.6f * Sine(fl, t) + 0.4f * sq * 0.5f) + 0.35f * Sine(fb, t) * (0.7f + 0.3f * MathF.Exp(-local * 4f));
        }
        return MakeLoop("Music" + variant, s, 0.5f);
    }

    private static AudioClip Melody(string name, (float Freq, float Length)[] notes, float peak)
    {
        var total = 0f;
        foreach (var n in notes) total += n.Length;
        var s = Alloc(total + 0.3f);
        var start = 0f;
        foreach (var (freq, length) in notes)
        {
            var from = (int)(start * SampleRate);
            var count = (int)((length + 0.3f) * SampleRate);
            for (var k = 0; k < count && from + k < s.Length; k++)
            {
                var t = k / (float)SampleRate;
                var env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 4f);
                s[from + k] += env * (0.7f * Sine(freq, t) + 0.3f * Sine(freq * 2f, t));
            }
            start += length;
        }
        return Make(name, s, peak);
    }

    private static float[] Alloc(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];
    private static float T(int i) => i / (float)SampleRate;
    private static float Sine(float freq, float t) => MathF.Sin(2 * MathF.PI * freq * t);

    private static AudioClip Make(string name, float[] s, float peak)
    {
        Normalise(s, peak);
        return new AudioClip(name, s.Length / (float)SampleRate, s, SampleRate);
    }

    private static AudioClip MakeLoop(string name, float[] s, float peak)
    {
        // Fade the tail into the head so the wrap point is continuous.
        var fade = Math.Min(s.Length / 4, SampleRate / 10);
        var outLength = s.Length - fade;
        var looped = new float[outLength];
        Array.Copy(s, looped, outLength);
        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            looped[i] = s[i] * w + s[outLength + i] * (1f - w);
        }
        return Make(name, looped, peak);
    }

    private static void Normalise(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Deterministic white noise in [-1, 1].</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }
}
