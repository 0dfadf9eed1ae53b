using System;
using System.Collections.Generic;
using System.Linq;
using Mofurin.Engine.Media;
using Mofurin.Game.Art;
using Xunit;

namespace Mofurin.Tests.Art;

/// <summary>Levels, ends and seams of every clip as the player hears them, and the spectrum of every oscillator.</summary>
public class SoundLevelTests
{
    static readonly ArtLibrary art = new ArtLibrary(new ArtCatalogue(new[] { new ArtItem(1, "", "") }, null));

    /// <summary>The tracks that the music player loops and that are made to run on from their end into their start.</summary>
    static readonly HashSet<string> Loops = new() { "BGM_NORMAL", "BGM_BONUS" };

    public static IEnumerable<object[]> Clips() => ArtPaths.SoundEffects.Concat(ArtPaths.Music).Select(n => new object[] { n });

    const int BLOCK = 441; // 10 ms

    static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    static double[] Samples(SoundClip clip) => clip.samples.Select(s => s / 32768.0).ToArray();

    static double Rms(double[] s, int from, int to)
    {
        double e = 0;
        for (int i = from; i < to; i++) e += s[i] * s[i];
        return Math.Sqrt(e / Math.Max(1, to - from));
    }

    /// <summary>RMS over the sounding part: from the first to the last 10 ms block within 30 dB of the loudest block.</summary>
    static double SoundingDb(double[] s)
    {
        int blocks = Math.Max(1, s.Length / BLOCK);
        var level = Enumerable.Range(0, blocks).Select(b => Rms(s, b * BLOCK, Math.Min(s.Length, (b + 1) * BLOCK))).ToArray();
        double floor = level.Max() * Math.Pow(10, -30 / 20.0);
        int first = Array.FindIndex(level, l => l >= floor), last = Array.FindLastIndex(level, l => l >= floor);
        return Db(Rms(s, first * BLOCK, Math.Min(s.Length, (last + 1) * BLOCK)));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_clean_at_its_level_and_ends_or_runs_on_without_a_click(string name)
    {
        var s = Samples(art.GetSound(name));
        bool music = ArtPaths.Music.Contains(name);

        Assert.True(s.Max(Math.Abs) < Math.Pow(10, -0.5 / 20), $"{name} reaches full scale");
        Assert.True(Math.Abs(s.Average()) < 1e-3, $"{name} has a DC offset of {s.Average():F5}");

        double level = SoundingDb(s), target = music ? Synth.MUSIC_LEVEL : Synth.EFFECT_LEVEL;
        Assert.True(Math.Abs(level - target) <= 2, $"{name} sounds at {level:F1} dBFS, not {target} ± 2");

        double loudest = Enumerable.Range(0, s.Length / BLOCK).Max(b => Rms(s, b * BLOCK, (b + 1) * BLOCK));
        if (Loops.Contains(name))
        {
            // The seam: one step from the last sample to the first no bigger than the track's own steps, and no dip around it.
            var steps = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).OrderBy(d => d).ToArray();
            double seam = Math.Abs(s[0] - s[^1]);
            Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"{name} jumps by {seam:F4} where it comes round");
            double whole = Db(Rms(s, 0, s.Length));
            for (int b = 1; b <= 6; b++)
            {
                double end = Db(Rms(s, s.Length - b * BLOCK, s.Length - (b - 1) * BLOCK)), start = Db(Rms(s, (b - 1) * BLOCK, b * BLOCK));
                Assert.True(end > whole - 6 && start > whole - 6, $"{name} dips to {Math.Min(end, start):F1} dBFS within 60 ms of its seam (the track is at {whole:F1})");
            }
        }
        else
        {
            // A one-shot, or a piece the music player would run again from its silent start: it has faded out, not stopped.
            double tail = Rms(s, s.Length - BLOCK, s.Length);
            Assert.True(Db(tail) < Db(loudest) - 50, $"{name} stops at {Db(tail) - Db(loudest):F1} dB under its loudest, mid-sound");
            Assert.True(Math.Abs(s[^1]) < 1e-3 && Math.Abs(s[0]) < 1e-3, $"{name} starts or ends on a step");
        }
    }

    [Fact]
    public void The_effects_stand_above_the_music()
    {
        Assert.True(Synth.EFFECT_LEVEL - Synth.MUSIC_LEVEL >= 6, "the lever's clicks would drown in the music");
        foreach (var lever in new[] { "gachaSE1", "gachaSE2", "gachaSE3" })
            Assert.True(SoundingDb(Samples(art.GetSound(lever))) > SoundingDb(Samples(art.GetSound("BGM_NORMAL"))) + 5, lever);
    }

    [Fact]
    public void The_no_coin_sound_is_a_soft_boop_without_a_buzz()
    {
        var s = Samples(art.GetSound("noCoinSE"));
        var spectrum = Spectrum(s, 0, Math.Min(s.Length, 16384));
        double all = spectrum.Sum(m => m * m), bin = Synth.RATE / (2.0 * (spectrum.Length - 1));
        double above = spectrum.Select((m, k) => k * bin > 1200 ? m * m : 0).Sum();
        Assert.True(above / all < 1e-3, $"{above / all:P2} of noCoinSE's energy lies above 1.2 kHz");
    }

    // ---------- the oscillators' spectra ----------

    public static IEnumerable<object[]> Waves() =>
        new[] { Wave.Sine, Wave.Triangle, Wave.Square, Wave.Saw, Wave.MusicBox, Wave.Flute, Wave.Pluck, Wave.Glottal }.Select(w => new object[] { w });

    const int N = 8192;

    [Theory]
    [MemberData(nameof(Waves))]
    public void A_high_note_has_only_its_own_partials_and_nothing_folded_back(Wave wave)
    {
        // A pitch on an FFT bin that shares no multiple with the sample rate: an alias could not hide on a partial.
        const int fundamentalBin = 544;
        float f = fundamentalBin * Synth.RATE / (float)N; // 2928.5 Hz
        var buf = Synth.Buffer(0.5f);
        Synth.Tone(buf, 0, 0.45f, f, 0.5f, wave, new Envelope(0.001f, 0.001f, 1f, 0.02f));
        var s = buf.Select(v => (double)v).ToArray();
        var spectrum = Spectrum(s, 2048, N);
        double peak = spectrum.Max();
        for (int k = 0; k < spectrum.Length; k++)
        {
            // Within the window's main lobe of a partial at or under the cutoff, energy belongs there; anywhere else it was folded.
            int nearest = (int)Math.Round(k / (double)fundamentalBin);
            bool partial = nearest >= 1 && Math.Abs(k - nearest * fundamentalBin) <= 6 && nearest * f <= WaveTables.CUTOFF;
            if (partial) continue;
            Assert.True(Db(spectrum[k] / peak) < -85, $"{wave} at {f:F0} Hz has {Db(spectrum[k] / peak):F1} dB at {k * Synth.RATE / (double)N:F0} Hz");
        }
    }

    [Fact]
    public void The_spectrum_check_sees_a_folded_partial()
    {
        // The check above, fed a naive sawtooth: its partials past Nyquist come back between the true ones.
        const int fundamentalBin = 544;
        double f = fundamentalBin * Synth.RATE / (double)N;
        var s = Enumerable.Range(0, 2048 + N).Select(i => 2 * (i * f / Synth.RATE % 1) - 1).ToArray();
        var spectrum = Spectrum(s, 2048, N);
        int alias = (int)Math.Round((Synth.RATE - 8 * f) * N / Synth.RATE);
        Assert.True(Db(spectrum[alias] / spectrum.Max()) > -40);
    }

    /// <summary>Magnitudes of bins 0..n/2 of samples [from, from + n), through a 4-term Blackman-Harris window (side lobes under -92 dB).</summary>
    static double[] Spectrum(double[] s, int from, int n)
    {
        int size = 1;
        while (size < n) size <<= 1;
        var re = new double[size]; var im = new double[size];
        for (int i = 0; i < n && from + i < s.Length; i++)
        {
            double x = 2 * Math.PI * i / (n - 1);
            re[i] = s[from + i] * (0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x));
        }
        Fft(re, im);
        return Enumerable.Range(0, size / 2 + 1).Select(k => Math.Sqrt(re[k] * re[k] + im[k] * im[k])).ToArray();
    }

    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double a = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(a * k), wi = Math.Sin(a * k);
                    int p = i + k, q = p + len / 2;
                    double xr = re[q] * wr - im[q] * wi, xi = re[q] * wi + im[q] * wr;
                    re[q] = re[p] - xr; im[q] = im[p] - xi;
                    re[p] += xr; im[p] += xi;
                }
        }
    }
}
