using System;

namespace Mofurin.Game.Art;

/// <summary>A mouth shape at a moment of a call: the first three formants (Hz) and the loudness there (0..1).</summary>
public readonly struct Mouth
{
    public readonly float at, f1, f2, f3, amp;
    /// <param name="at">Moment in the call, 0 at its start and 1 at its end.</param>
    public Mouth(float at, float f1, float f2, float f3, float amp) { this.at = at; this.f1 = f1; this.f2 = f2; this.f3 = f3; this.amp = amp; }
}

/// <summary>
/// A small animal voice: a band-limited glottal pulse with a breath of noise, through four formant resonators in
/// cascade whose frequencies move from mouth shape to mouth shape ("n" to "ya" to "o"), over a rising and falling pitch.
/// </summary>
public static class Vocal
{
    // The vowels of a small mouth: a cat's throat is short, so its formants sit well above a person's.
    public const float A1 = 1150, A2 = 1900, A3 = 3700;   // "a"
    public const float I1 = 480, I2 = 3000, I3 = 4100;    // "i", "y"
    public const float U1 = 520, U2 = 1150, U3 = 3300;    // "u"
    public const float O1 = 780, O2 = 1350, O3 = 3400;    // "o"
    public const float N1 = 360, N2 = 2000, N3 = 3300;    // the nasal "n" and "m" before the vowel

    /// <summary>
    /// Adds a call of `len` seconds at `start`: the pitch glides from `from` up to `peak` (reached at `peakAt` of the
    /// call) and down to `to`; the mouth moves through `mouths` (sorted by moment); `breath` mixes in aspiration (0..1).
    /// </summary>
    public static void Call(float[] buf, float start, float len, float from, float peak, float to, float peakAt, Mouth[] mouths, float vol, float breath, uint seed)
    {
        int s0 = (int)(start * Synth.RATE), n = (int)(len * Synth.RATE);
        var source = new Oscillator(Wave.Glottal);
        var r1 = new Resonator(); var r2 = new Resonator(); var r3 = new Resonator(); var r4 = new Resonator();
        uint noise = seed * 2891336453u + 7;
        float vibPhase = 0, amp = 0, ampSlope = 0, lastY = 0;
        const int STEP = 16;
        const float inv = 1f / Synth.RATE;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (idx >= buf.Length) break;
            float u = i / (float)n;
            if (i % STEP == 0)
            {
                // The mouth moves far slower than the wave: its filters are set every 16 samples.
                Shape(mouths, u, out float f1, out float f2, out float f3, out float a);
                // The breath and the shorter openings widen the formants a little; a high voice needs wider ones to be heard between its partials.
                r1.Set(f1, 90 + 0.12f * f1);
                r2.Set(f2, 120 + 0.06f * f2);
                r3.Set(f3, 220);
                r4.Set(5200, 500);
                float target = a * Edge(i, n);
                ampSlope = (target - amp) / STEP;
            }
            amp += ampSlope;
            float f0 = Pitch(u, from, peak, to, peakAt);
            // A cat's voice wavers: a slow vibrato once the call has begun.
            vibPhase += 5.5f * inv; if (vibPhase >= 1) vibPhase -= 1;
            f0 *= 1 + 0.018f * u * MathF.Sin(2 * MathF.PI * vibPhase);
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float white = (noise / (float)uint.MaxValue) * 2 - 1;
            float x = source.Next(f0) * (1 - breath) + white * breath * 0.5f;
            float y = r4.Run(r3.Run(r2.Run(r1.Run(x))));
            // The lips radiate the higher partials more strongly: a first difference lifts 6 dB an octave.
            float radiated = y - 0.9f * lastY; lastY = y;
            if (idx >= 0) buf[idx] += radiated * amp * vol;
        }
    }

    /// <summary>Pitch at moment u: a smooth rise to the peak and a smooth fall after it.</summary>
    static float Pitch(float u, float from, float peak, float to, float peakAt)
    {
        if (u < peakAt) return from + (peak - from) * Ease(u / peakAt);
        return peak + (to - peak) * Ease((u - peakAt) / (1 - peakAt));
    }

    static float Ease(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(x, 0, 1));

    /// <summary>A soft onset of 25 ms and a fall of 90 ms at the end of the breath.</summary>
    static float Edge(int i, int n)
    {
        float t = i / (float)Synth.RATE, left = (n - i) / (float)Synth.RATE;
        return Math.Min(Ease(t / 0.025f), Ease(left / 0.09f));
    }

    static void Shape(Mouth[] m, float u, out float f1, out float f2, out float f3, out float a)
    {
        int k = 0;
        while (k < m.Length - 1 && m[k + 1].at <= u) k++;
        if (k == m.Length - 1 || u <= m[0].at) { var e = u <= m[0].at ? m[0] : m[k]; f1 = e.f1; f2 = e.f2; f3 = e.f3; a = e.amp; return; }
        var p = m[k]; var q = m[k + 1];
        float w = Ease((u - p.at) / (q.at - p.at));
        f1 = p.f1 + (q.f1 - p.f1) * w; f2 = p.f2 + (q.f2 - p.f2) * w; f3 = p.f3 + (q.f3 - p.f3) * w; a = p.amp + (q.amp - p.amp) * w;
    }

    /// <summary>A two-pole resonance of unit gain at zero frequency, the building block of a cascade formant filter.</summary>
    struct Resonator
    {
        float a, b, c, y1, y2;

        public void Set(float freq, float bandwidth)
        {
            float r = MathF.Exp(-MathF.PI * bandwidth / Synth.RATE);
            c = -r * r;
            b = 2 * r * MathF.Cos(2 * MathF.PI * freq / Synth.RATE);
            a = 1 - b - c;
        }

        public float Run(float x)
        {
            float y = a * x + b * y1 + c * y2;
            y2 = y1; y1 = y;
            return y;
        }
    }
}
