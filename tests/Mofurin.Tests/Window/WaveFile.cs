using System;
using System.IO;
using System.Text;

namespace Mofurin.Tests.Window;

/// <summary>A recording as OpenAL Soft's wave driver writes it: 16-bit or float samples, mixed down to one channel.</summary>
public sealed class WaveFile
{
    public readonly int sampleRate;
    public readonly float[] mono;

    WaveFile(int sampleRate, float[] mono) { this.sampleRate = sampleRate; this.mono = mono; }

    public double Seconds => mono.Length / (double)sampleRate;

    public static WaveFile Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            throw new InvalidDataException(path + " is not a WAV file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        int i = 12;
        while (i + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, i, 4);
            int size = BitConverter.ToInt32(b, i + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(b, i + 8);
                channels = BitConverter.ToUInt16(b, i + 10);
                rate = BitConverter.ToInt32(b, i + 12);
                bits = BitConverter.ToUInt16(b, i + 22);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(b, i + 32);  // extensible: the sub-format's tag
            }
            else if (id == "data")
            {
                // the driver may leave the size unwritten while it runs: read to the end then
                int length = size <= 0 || i + 8 + size > b.Length ? b.Length - i - 8 : size;
                int frameBytes = channels * bits / 8;
                int frames = length / frameBytes;
                var mono = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0f;
                    for (int c = 0; c < channels; c++)
                    {
                        int at = i + 8 + f * frameBytes + c * bits / 8;
                        sum += format == 3 && bits == 32 ? BitConverter.ToSingle(b, at)
                             : bits == 16 ? BitConverter.ToInt16(b, at) / 32768f
                             : bits == 8 ? (b[at] - 128) / 128f
                             : throw new InvalidDataException("unsupported sample format " + format + "/" + bits);
                    }
                    mono[f] = sum / channels;
                }
                return new WaveFile(rate, mono);
            }
            i += 8 + size + (size & 1);
        }
        throw new InvalidDataException(path + " has no data");
    }

    /// <summary>Seconds to the first sample above the level, from a moment of the recording on.</summary>
    public double FirstLoud(float level, double from = 0)
    {
        for (int i = Math.Max(0, (int)(from * sampleRate)); i < mono.Length; i++) if (MathF.Abs(mono[i]) > level) return i / (double)sampleRate;
        return double.PositiveInfinity;
    }

    /// <summary>Seconds to the first stretch after <paramref name="from"/> that stays below the level for the given length.</summary>
    public double FirstQuiet(double from, float level, double length)
    {
        int need = (int)(length * sampleRate), run = 0;
        for (int i = (int)(from * sampleRate); i < mono.Length; i++)
        {
            if (MathF.Abs(mono[i]) < level) { if (++run >= need) return (i - run + 1) / (double)sampleRate; }
            else run = 0;
        }
        return Seconds;
    }

    /// <summary>The frequency of a window of the recording, from its zero crossings.</summary>
    public double Frequency(double from, double length)
    {
        int start = (int)(from * sampleRate), end = Math.Min(mono.Length, start + (int)(length * sampleRate));
        int crossings = 0;
        for (int i = start + 1; i < end; i++) if ((mono[i - 1] < 0f) != (mono[i] < 0f)) crossings++;
        return crossings / 2.0 / ((end - start) / (double)sampleRate);
    }

    /// <summary>The loudest sample's level, in dBFS: of the whole recording, or of a stretch of it.</summary>
    public double PeakDb(double from = 0, double length = double.PositiveInfinity)
    {
        int start = Math.Max(0, (int)(from * sampleRate)), end = (int)Math.Min(mono.Length, start + length * sampleRate);
        float peak = 0f;
        for (int i = start; i < end; i++) peak = MathF.Max(peak, MathF.Abs(mono[i]));
        return Db(peak);
    }

    /// <summary>How many samples reach full scale (a float recording keeps what a 16-bit one would have clipped).</summary>
    public int Clipped()
    {
        int n = 0;
        foreach (float v in mono) if (MathF.Abs(v) >= 1f) n++;
        return n;
    }

    /// <summary>The RMS level of a stretch of the recording, in dBFS.</summary>
    public double RmsDb(double from, double length)
    {
        int start = Math.Max(0, (int)(from * sampleRate)), end = Math.Min(mono.Length, start + (int)(length * sampleRate));
        double sum = 0;
        for (int i = start; i < end; i++) sum += (double)mono[i] * mono[i];
        return Db(Math.Sqrt(sum / Math.Max(1, end - start)));
    }

    /// <summary>The loudest stretch of the given length (in steps of a tenth of it) after a moment: where it starts and its RMS level in dBFS.</summary>
    public (double at, double db) LoudestStretch(double length, double from = 0)
    {
        (double at, double db) best = (from, double.NegativeInfinity);
        for (double t = from; t + length <= Seconds; t += length / 10)
        {
            double db = RmsDb(t, length);
            if (db > best.db) best = (t, db);
        }
        return best;
    }

    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-9));
}
