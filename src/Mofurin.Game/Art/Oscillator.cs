using System;
using System.Threading;

namespace Mofurin.Game.Art;

/// <summary>
/// Single-cycle tables of the waves with overtones, summed from their partials. A wave has one table per half
/// octave of pitch, holding only the partials that stay under <see cref="CUTOFF"/> at the top of that half octave,
/// so no partial of a note can pass the Nyquist frequency and fold back as a harsh alias.
/// </summary>
public static class WaveTables
{
    public const int SIZE = 4096;
    /// <summary>No partial of a table-read tone lies above this frequency; Nyquist (22050 Hz) stays well clear.</summary>
    public const float CUTOFF = 19000f;
    const float LOWEST = 20f;
    public const int BANDS = 22;

    static readonly double[] Sine = MakeSine();
    static readonly Lazy<float[]>[,] tables = MakeLazies();

    static double[] MakeSine()
    {
        var t = new double[SIZE];
        for (int i = 0; i < SIZE; i++) t[i] = Math.Sin(2 * Math.PI * i / SIZE);
        return t;
    }

    static Lazy<float[]>[,] MakeLazies()
    {
        var l = new Lazy<float[]>[(int)Wave.Glottal + 1, BANDS];
        for (int w = 0; w < l.GetLength(0); w++)
            for (int b = 0; b < BANDS; b++)
            {
                var wave = (Wave)w; int band = b;
                l[w, b] = new Lazy<float[]>(() => Build(wave, band), LazyThreadSafetyMode.ExecutionAndPublication);
            }
        return l;
    }

    /// <summary>The highest pitch a band's table serves: 20 Hz times a half octave per band.</summary>
    public static float Top(int band) => LOWEST * MathF.Pow(2, band / 2f);

    /// <summary>The band whose table serves the pitch f (the lowest band whose top is at or above f).</summary>
    public static int BandOf(float f)
    {
        if (f <= LOWEST) return 0;
        int b = (int)MathF.Ceiling(2 * MathF.Log2(f / LOWEST) - 1e-4f);
        while (b < BANDS - 1 && Top(b) < f) b++;
        return Math.Min(b, BANDS - 1);
    }

    /// <summary>The table of a wave for a band; SIZE + 1 entries, the last repeating the first for interpolation.</summary>
    public static float[] Table(Wave wave, int band) => tables[(int)wave, band].Value;

    /// <summary>Amplitude and phase (in quarter turns: 0 sine, 1 cosine) of partial k of a wave; amplitude 0 for a missing partial.</summary>
    static double Partial(Wave wave, int k, out int quarter)
    {
        quarter = 0;
        switch (wave)
        {
            case Wave.Saw: return -2 / (Math.PI * k);                                         // 2p - 1
            case Wave.Square: return k % 2 == 1 ? 4 / (Math.PI * k) : 0;                       // +1 for the first half of the cycle, -1 for the second
            case Wave.Triangle: quarter = 1; return k % 2 == 1 ? -8 / (Math.PI * Math.PI * k * k) : 0; // 1 - 4|p - 0.5|
            case Wave.Glottal:
                // A glottal pulse's slope as the lips radiate it: falling 6 dB an octave, a little softer above the
                // fourth partial, so a formant filter over it sounds like a throat and not a buzzer.
                return 1.0 / (k * Math.Sqrt(1 + (k / 4.0) * (k / 4.0) * 0.15));
            default: throw new ArgumentException("no table for " + wave);
        }
    }

    static float[] Build(Wave wave, int band)
    {
        var t = new double[SIZE];
        int kmax = (int)(CUTOFF / Top(band));
        for (int k = 1; k <= kmax; k++)
        {
            double a = Partial(wave, k, out int quarter);
            if (a == 0) continue;
            // k * i wraps exactly onto the sine table: each partial is exact, with no interpolation.
            int offset = quarter * SIZE / 4;
            for (int i = 0; i < SIZE; i++) t[i] += a * Sine[(k * i + offset) & (SIZE - 1)];
        }
        var f = new float[SIZE + 1];
        for (int i = 0; i < SIZE; i++) f[i] = (float)t[i];
        f[SIZE] = f[0];
        return f;
    }
}

/// <summary>
/// A band-limited oscillator: reads the table of its wave whose partials stay below the cutoff at the current
/// pitch, changing table only when the pitch leaves the table's half octave, so a glide costs almost nothing.
/// </summary>
public struct Oscillator
{
    readonly Wave wave;
    float phase, low, high;
    float[] table;

    public Oscillator(Wave wave)
    {
        this.wave = wave;
        phase = 0; low = 0; high = -1; table = null;
    }

    /// <summary>The next sample at pitch f (Hz), the phase advanced first; silent above the cutoff.</summary>
    public float Next(float f)
    {
        if (f > high || f <= low)
        {
            if (f >= WaveTables.CUTOFF) { low = WaveTables.CUTOFF; high = float.MaxValue; table = null; }
            else
            {
                int b = WaveTables.BandOf(f);
                table = WaveTables.Table(wave, b);
                high = WaveTables.Top(b);
                low = b == 0 ? 0 : WaveTables.Top(b - 1);
            }
        }
        phase += f * (1f / Synth.RATE);
        if (phase >= 1) phase -= (int)phase;
        if (table == null) return 0;
        float x = phase * WaveTables.SIZE;
        int i = (int)x;
        if (i >= WaveTables.SIZE) i = WaveTables.SIZE - 1;
        float frac = x - i;
        return table[i] + (table[i + 1] - table[i]) * frac;
    }
}
