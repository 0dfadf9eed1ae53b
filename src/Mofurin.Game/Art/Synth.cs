using System;
using Mofurin.Engine.Media;

namespace Mofurin.Game.Art;

/// <summary>Waveforms of the synthesiser's voices. Every wave with partials above its fundamental is read from band-limited tables.</summary>
public enum Wave { Sine, Triangle, Square, Saw, MusicBox, Flute, Pluck, Noise, Glottal }

/// <summary>An attack-decay-sustain-release envelope, in seconds and a 0..1 sustain level.</summary>
public readonly struct Envelope
{
    public readonly float attack, decay, sustain, release;
    public Envelope(float attack, float decay, float sustain, float release) { this.attack = attack; this.decay = decay; this.sustain = sustain; this.release = release; }

    /// <summary>Level at time t of a note held for `hold` seconds.</summary>
    public float At(float t, float hold)
    {
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1 - (1 - sustain) * (t - attack) / decay;
        else level = sustain;
        if (t > hold)
        {
            float held = hold < attack ? hold / attack : hold < attack + decay ? 1 - (1 - sustain) * (hold - attack) / decay : sustain;
            float r = (t - hold) / Math.Max(release, 1e-4f);
            return r >= 1 ? 0 : Math.Min(level, held) * (1 - r) * (1 - r);
        }
        return level;
    }

    public static readonly Envelope Blip = new Envelope(0.002f, 0.08f, 0f, 0.02f);
}

/// <summary>A small synthesiser: voices added into a float buffer at 44.1 kHz, then made into 16-bit PCM.</summary>
public static class Synth
{
    public const int RATE = 44100;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * RATE)];

    const int TABLE = 4096;
    static readonly float[] SineTable = MakeSine();

    static float[] MakeSine()
    {
        var t = new float[TABLE + 1];
        for (int i = 0; i <= TABLE; i++) t[i] = MathF.Sin(2 * MathF.PI * i / TABLE);
        return t;
    }

    /// <summary>sin(2 pi p) for p in [0, 1), from the table with linear interpolation.</summary>
    static float Sin01(float p)
    {
        float x = p * TABLE;
        int i = (int)x;
        if ((uint)i >= TABLE) { i &= TABLE - 1; x = i; }
        float f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>Adds one voice: a tone from freq to freqEnd (a glide) at volume vol, shaped by env, held `hold` seconds.</summary>
    public static void Tone(float[] buf, float start, float hold, float freq, float vol, Wave wave, Envelope env, float freqEnd = -1, float vibrato = 0, uint seed = 1)
    {
        if (freqEnd < 0) freqEnd = freq;
        int s0 = (int)(start * RATE);
        float audible = hold + env.release;
        // With no sustain the voice is silent once its decay ends, whatever the hold.
        if (env.sustain <= 0) audible = Math.Min(audible, env.attack + env.decay);
        int n = (int)(audible * RATE);
        float phase = 0, phase4 = 0, vibPhase = 0;
        // Flute and pluck colour a sine with a triangle; the triangle is read band-limited like the other waves.
        var osc = new Oscillator(wave == Wave.Flute || wave == Wave.Pluck ? Wave.Triangle : wave);
        uint noise = seed * 2654435761u + 1;
        float lp = 0, pluckDecay = wave == Wave.Pluck ? 3.5f + freq / 220f : 0;
        bool glide = freqEnd != freq;
        float glideRate = glide ? (freqEnd - freq) / Math.Max(hold, 1e-4f) : 0;
        // The envelope is evaluated every 32 samples and interpolated between: it moves far slower than the wave.
        const int STEP = 32;
        float envNow = env.At(0, hold), envNext = envNow, envSlope = 0;
        float partial = 1, partialStep = wave == Wave.MusicBox ? MathF.Exp(-9f / RATE) : wave == Wave.Pluck ? MathF.Exp(-pluckDecay / RATE) : 1;
        const float inv = 1f / RATE;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (i % STEP == 0)
            {
                envNow = envNext;
                envNext = env.At((i + STEP) * inv, hold);
                envSlope = (envNext - envNow) / STEP;
            }
            else envNow += envSlope;
            if (idx < 0) continue;
            if (idx >= buf.Length) break;
            float t = i * inv;
            float f = glide ? freq + glideRate * Math.Min(t, hold) : freq;
            if (vibrato > 0 && t > 0.12f) { vibPhase += 5.2f * inv; if (vibPhase >= 1) vibPhase -= 1; f *= 1 + vibrato * Sin01(vibPhase); }
            phase += f * inv; if (phase >= 1) phase -= (int)phase;
            float p = phase;
            float v;
            switch (wave)
            {
                case Wave.Sine: v = f < WaveTables.CUTOFF ? Sin01(p) : 0; break;
                case Wave.Triangle: case Wave.Glottal: v = osc.Next(f); break;
                case Wave.Square: v = 0.6f * osc.Next(f); lp += (v - lp) * 0.25f; v = lp; break;
                case Wave.Saw: v = osc.Next(f); lp += (v - lp) * 0.18f; v = lp; break;
                case Wave.MusicBox:
                    // Fundamental with a bright, fast-fading fourth partial: a music box tine.
                    phase4 += 4 * f * inv; if (phase4 >= 1) phase4 -= (int)phase4;
                    partial *= partialStep;
                    v = (f < WaveTables.CUTOFF ? Sin01(p) : 0) + (4 * f < WaveTables.CUTOFF ? 0.45f * partial * Sin01(phase4) : 0);
                    break;
                case Wave.Flute:
                    v = 0.8f * Sin01(p) + 0.2f * osc.Next(f);
                    break;
                case Wave.Pluck:
                    partial *= partialStep;
                    v = (osc.Next(f) * 0.6f + Sin01(p) * 0.4f) * partial;
                    break;
                default:
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    float white = (noise / (float)uint.MaxValue) * 2 - 1;
                    // freq sets the brightness of the noise: a one-pole low-pass.
                    float a = Math.Clamp(f / 8000f, 0.02f, 1f);
                    lp += (white - lp) * a; v = lp;
                    break;
            }
            buf[idx] += v * vol * envNow;
        }
    }

    /// <summary>White noise through a high-pass: for hats and shakers.</summary>
    public static void Hiss(float[] buf, float start, float dur, float vol, uint seed)
    {
        int s0 = (int)(start * RATE), n = (int)(dur * RATE);
        uint x = seed * 747796405u + 2891336453u;
        float prev = 0, hp = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            if (s0 + i < 0) continue;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float w = (x / (float)uint.MaxValue) * 2 - 1;
            hp = 0.7f * (hp + w - prev); prev = w;
            float e = MathF.Exp(-i / (float)RATE / (dur * 0.3f));
            buf[s0 + i] += hp * vol * e;
        }
    }

    public static void Kick(float[] buf, float start, float vol) => Tone(buf, start, 0.12f, 130, vol, Wave.Sine, new Envelope(0.002f, 0.14f, 0, 0.05f), 45);
    public static void Snare(float[] buf, float start, float vol, uint seed)
    {
        Tone(buf, start, 0.05f, 5200, vol * 0.7f, Wave.Noise, new Envelope(0.001f, 0.1f, 0, 0.06f), -1, 0, seed);
        Tone(buf, start, 0.04f, 220, vol * 0.4f, Wave.Sine, new Envelope(0.001f, 0.06f, 0, 0.03f), 160);
    }

    public static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    // ---------- finishing: one loudness for the effects, one lower for the music ----------

    /// <summary>Loudness of every one-shot effect: RMS over its sounding part, in dBFS.</summary>
    public const float EFFECT_LEVEL = -16f;
    /// <summary>Loudness of every music track, measured the same way: far enough under the effects that a lever click stands out.</summary>
    public const float MUSIC_LEVEL = -23f;
    /// <summary>No sample goes above this, in dBFS.</summary>
    public const float CEILING = -1f;
    /// <summary>An effect ends once it has fallen this far (dB) under its peak; what follows is cut.</summary>
    const float END_DEPTH = 60f;
    const int BLOCK = RATE / 100;

    /// <summary>
    /// RMS (linear) over the sounding part of samples [0, n): from the first to the last 10 ms block whose
    /// level is within 30 dB of the loudest block.
    /// </summary>
    public static float SoundingRms(float[] buf, int n)
    {
        int blocks = Math.Max(1, n / BLOCK);
        var energy = new double[blocks];
        double loudest = 0;
        for (int b = 0; b < blocks; b++)
        {
            double e = 0;
            for (int i = b * BLOCK; i < Math.Min(n, (b + 1) * BLOCK); i++) e += (double)buf[i] * buf[i];
            energy[b] = e; loudest = Math.Max(loudest, e);
        }
        double floor = loudest * 1e-3;
        int first = 0, last = blocks - 1;
        while (first < last && energy[first] < floor) first++;
        while (last > first && energy[last] < floor) last--;
        double sum = 0;
        for (int b = first; b <= last; b++) sum += energy[b];
        int count = Math.Min(n, (last + 1) * BLOCK) - first * BLOCK;
        return (float)Math.Sqrt(sum / Math.Max(1, count));
    }

    /// <summary>
    /// A one-shot: DC taken out, cut once it has died away and faded to silence over its last 25 ms, brought to
    /// EFFECT_LEVEL, peaks held under CEILING, as 16-bit mono.
    /// </summary>
    public static SoundClip Effect(string name, float[] buf)
    {
        BlockDc(buf);
        float peak = 0;
        foreach (float v in buf) peak = Math.Max(peak, Math.Abs(v));
        if (peak == 0) throw new InvalidOperationException(name + " makes no sound");
        float quiet = peak * MathF.Pow(10, -END_DEPTH / 20);
        int last = buf.Length - 1;
        while (last > 0 && Math.Abs(buf[last]) < quiet) last--;
        int fade = RATE / 40, n = Math.Min(buf.Length, last + RATE / 100);
        FadeOut(buf, n, fade);
        return Finish(name, buf, n, EFFECT_LEVEL, false);
    }

    /// <summary>
    /// A music track at MUSIC_LEVEL. A loop keeps its length, has its mean taken out and is limited across its seam,
    /// so its end runs on into its start; a piece is faded to silence over its last `fadeSeconds`.
    /// </summary>
    public static SoundClip Track(string name, float[] buf, bool loop, float fadeSeconds = 0.05f)
    {
        if (loop)
        {
            double mean = 0;
            foreach (float v in buf) mean += v;
            float m = (float)(mean / buf.Length);
            for (int i = 0; i < buf.Length; i++) buf[i] -= m;
        }
        else
        {
            BlockDc(buf);
            FadeOut(buf, buf.Length, (int)(fadeSeconds * RATE));
        }
        return Finish(name, buf, buf.Length, MUSIC_LEVEL, loop);
    }

    /// <summary>A one-pole high-pass near 10 Hz: takes out the offset a one-sided glide or thump leaves, from a silent start.</summary>
    static void BlockDc(float[] buf)
    {
        const float R = 1 - 2 * MathF.PI * 10 / RATE;
        float x1 = 0, y1 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float y = buf[i] - x1 + R * y1;
            x1 = buf[i]; y1 = y; buf[i] = y;
        }
    }

    /// <summary>A raised-cosine fade to zero over the `fade` samples before n.</summary>
    static void FadeOut(float[] buf, int n, int fade)
    {
        fade = Math.Min(fade, n);
        for (int i = 0; i < fade; i++)
        {
            int idx = n - fade + i;
            buf[idx] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i + 1) / fade);
        }
    }

    static SoundClip Finish(string name, float[] buf, int n, float levelDb, bool loop)
    {
        float rms = SoundingRms(buf, n);
        if (rms == 0) throw new InvalidOperationException(name + " makes no sound");
        float gain = MathF.Pow(10, levelDb / 20) / rms, ceiling = MathF.Pow(10, CEILING / 20);
        float[] g = Limiter(buf, n, gain, ceiling, loop);
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            float v = buf[i] * gain * (g == null ? 1 : g[i]);
            pcm[i] = (short)Math.Clamp((int)MathF.Round(v * 32767), -32767, 32767);
        }
        return new SoundClip(name, RATE, 1, pcm);
    }

    /// <summary>
    /// A smooth gain that keeps every sample under the ceiling: around each sample that would pass it, a
    /// raised-cosine dip 6 ms wide, deep enough at that sample. Null when nothing passes (the usual case).
    /// A dip this slow moves partials by a few hundred hertz at most, so it folds nothing past Nyquist.
    /// </summary>
    static float[] Limiter(float[] buf, int n, float gain, float ceiling, bool loop)
    {
        const int HALF = RATE * 3 / 1000;
        float[] g = null;
        for (int i = 0; i < n; i++)
        {
            float a = Math.Abs(buf[i] * gain);
            if (a <= ceiling) continue;
            if (g == null) { g = new float[n]; Array.Fill(g, 1f); }
            float need = ceiling / a;
            for (int d = -HALF; d <= HALF; d++)
            {
                int j = i + d;
                if (loop) j = (j % n + n) % n;
                else if (j < 0 || j >= n) continue;
                float w = 0.5f + 0.5f * MathF.Cos(MathF.PI * d / (HALF + 1));
                float v = 1 - (1 - need) * w;
                if (v < g[j]) g[j] = v;
            }
        }
        return g;
    }
}

/// <summary>
/// A tiny sequencer. Melodies are written in a compact music macro language: letters a..g (+ sharp, - flat),
/// an optional length (4 = quarter, 8 = eighth, "." dotted), r for a rest, o for the octave, &gt; and &lt; to
/// step it, l for the default length.
/// </summary>
public static class Sequencer
{
    /// <summary>Plays a melody into buf from `start` at `bpm`; returns the time it ends.</summary>
    public static float Play(float[] buf, string mml, float start, float bpm, Wave wave, Envelope env, float vol, int transpose = 0, float legato = 0.9f, float vibrato = 0)
    {
        float beat = 60f / bpm, t = start;
        int octave = 4, deflen = 8, i = 0;
        uint seed = 1;
        while (i < mml.Length)
        {
            char ch = char.ToLowerInvariant(mml[i++]);
            if (ch == ' ' || ch == '|') continue;
            if (ch == '>') { octave++; continue; }
            if (ch == '<') { octave--; continue; }
            if (ch == 'o') { octave = ReadInt(mml, ref i, octave); continue; }
            if (ch == 'l') { deflen = ReadInt(mml, ref i, deflen); continue; }
            int semis = ch switch { 'c' => 0, 'd' => 2, 'e' => 4, 'f' => 5, 'g' => 7, 'a' => 9, 'b' => 11, _ => -1 };
            if (ch != 'r' && semis < 0) continue;
            while (i < mml.Length && (mml[i] == '+' || mml[i] == '-')) { semis += mml[i] == '+' ? 1 : -1; i++; }
            int len = ReadInt(mml, ref i, deflen);
            float dur = 4f / len * beat;
            if (i < mml.Length && mml[i] == '.') { dur *= 1.5f; i++; }
            if (ch != 'r')
            {
                int note = 12 * (octave + 1) + semis + transpose;
                Synth.Tone(buf, t, dur * legato, Synth.Midi(note), vol, wave, env, -1, vibrato, seed++);
            }
            t += dur;
        }
        return t;
    }

    static int ReadInt(string s, ref int i, int fallback)
    {
        int start = i;
        while (i < s.Length && char.IsDigit(s[i])) i++;
        return i > start ? int.Parse(s.AsSpan(start, i - start)) : fallback;
    }

    /// <summary>Drums on a sixteenth-note grid: k kick, s snare, h hat, o open hat, '.' nothing.</summary>
    public static void Drums(float[] buf, string pattern, float start, float bpm, float vol, int bars)
    {
        float step = 60f / bpm / 4;
        uint seed = 7;
        for (int b = 0; b < bars; b++)
            for (int i = 0; i < pattern.Length; i++)
            {
                float t = start + (b * pattern.Length + i) * step;
                switch (pattern[i])
                {
                    case 'k': Synth.Kick(buf, t, vol); break;
                    case 's': Synth.Snare(buf, t, vol * 0.6f, seed++); break;
                    case 'h': Synth.Hiss(buf, t, 0.04f, vol * 0.18f, seed++); break;
                    case 'o': Synth.Hiss(buf, t, 0.16f, vol * 0.16f, seed++); break;
                }
            }
    }

    /// <summary>Chord names to MIDI roots and triads: "F", "Dm", "Bb", "C7", "Am".</summary>
    public static int[] Chord(string name)
    {
        int root = name[0] switch { 'C' => 48, 'D' => 50, 'E' => 52, 'F' => 53, 'G' => 55, 'A' => 57, _ => 59 };
        int k = 1;
        if (name.Length > 1 && name[1] == 'b') { root--; k++; }
        else if (name.Length > 1 && name[1] == '#') { root++; k++; }
        bool minor = name.Length > k && name[k] == 'm';
        bool seventh = name.EndsWith("7");
        return seventh ? new[] { root, root + (minor ? 3 : 4), root + 7, root + 10 } : new[] { root, root + (minor ? 3 : 4), root + 7 };
    }

    /// <summary>Bass and arpeggio under a list of chords, one chord a bar of four beats.</summary>
    public static void Accompany(float[] buf, string[] chords, float start, float bpm, float bassVol, float arpVol, int style)
    {
        float beat = 60f / bpm, bar = beat * 4;
        var bassEnv = new Envelope(0.005f, 0.25f, 0.35f, 0.08f);
        var boxEnv = new Envelope(0.003f, 0.5f, 0.0f, 0.2f);
        for (int b = 0; b < chords.Length; b++)
        {
            var ch = Chord(chords[b]);
            float t0 = start + b * bar;
            int root = ch[0] - 12;
            // Bass: root, fifth, root, octave on the beats, with a bounce on the "and" of two.
            Synth.Tone(buf, t0, beat * 0.8f, Synth.Midi(root), bassVol, Wave.Triangle, bassEnv);
            Synth.Tone(buf, t0 + beat * 1.5f, beat * 0.4f, Synth.Midi(root + 7), bassVol * 0.7f, Wave.Triangle, bassEnv);
            Synth.Tone(buf, t0 + beat * 2, beat * 0.8f, Synth.Midi(root), bassVol, Wave.Triangle, bassEnv);
            Synth.Tone(buf, t0 + beat * 3, beat * 0.8f, Synth.Midi(root + (style == 1 ? 12 : 7)), bassVol * 0.8f, Wave.Triangle, bassEnv);
            // Arpeggio in eighths an octave up, a music box.
            for (int e = 0; e < 8; e++)
            {
                int note = ch[(e % 4 == 3 ? 1 : e % 4) % ch.Length] + 12 + (e >= 4 && style == 1 ? 12 : 0);
                Synth.Tone(buf, t0 + e * beat / 2, beat * 0.4f, Synth.Midi(note), arpVol * (e % 2 == 0 ? 1f : 0.7f), Wave.MusicBox, boxEnv);
            }
        }
    }
}
