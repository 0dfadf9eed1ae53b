using System;
using Mofurin.Engine.Media;

namespace Mofurin.Engine.Audio;

/// <summary>What the mix knows of a clip before it sounds: its loudest sample and its energy, block by block.</summary>
public sealed class ClipLevels
{
    /// <summary>Seconds a block covers.</summary>
    public const float BLOCK = 0.01f;

    /// <summary>The loudest sample of each block, 0 to 1 (every channel).</summary>
    public readonly float[] peak;
    /// <summary>The mean square of each block.</summary>
    public readonly float[] energy;
    public readonly float seconds;

    public ClipLevels(float[] peak, float[] energy, float seconds)
    {
        this.peak = peak; this.energy = energy; this.seconds = seconds;
    }

    public static ClipLevels Of(SoundClip clip)
    {
        int frames = clip.samples.Length / clip.channels;
        int perBlock = Math.Max(1, (int)(clip.sampleRate * BLOCK));
        int blocks = Math.Max(1, (frames + perBlock - 1) / perBlock);
        var peak = new float[blocks];
        var energy = new float[blocks];
        for (int b = 0; b < blocks; b++)
        {
            int from = b * perBlock * clip.channels, to = Math.Min(clip.samples.Length, from + perBlock * clip.channels);
            float p = 0f; double e = 0;
            for (int i = from; i < to; i++)
            {
                float v = clip.samples[i] / 32768f;
                p = MathF.Max(p, MathF.Abs(v));
                e += v * v;
            }
            peak[b] = p;
            energy[b] = (float)(e / Math.Max(1, to - from));
        }
        return new ClipLevels(peak, energy, frames / (float)clip.sampleRate);
    }

    /// <summary>The block of a moment since the start (a loop goes round), or -1 when the clip does not sound then.</summary>
    int Block(double t, bool loop)
    {
        if (loop && seconds > 0f) t %= seconds;
        if (t < 0 || t >= seconds) return -1;
        return Math.Min(peak.Length - 1, (int)(t / BLOCK));
    }

    /// <summary>The loudest sample between two moments counted from the clip's start.</summary>
    public float PeakBetween(double from, double to, bool loop = false)
    {
        float p = 0f;
        for (double t = from; t < to + BLOCK; t += BLOCK)
        {
            int b = Block(Math.Min(t, to), loop);
            if (b >= 0) p = MathF.Max(p, peak[b]);
        }
        return p;
    }

    /// <summary>The mean square over a stretch counted from the clip's start, silence where it does not sound.</summary>
    public float EnergyOver(double from, double to)
    {
        double sum = 0; int n = 0;
        for (double t = from; t < to; t += BLOCK, n++)
        {
            int b = Block(t, false);
            if (b >= 0) sum += energy[b];
        }
        return n == 0 ? 0f : (float)(sum / n);
    }
}

/// <summary>
/// The effects as the device plays them, voice by voice, and one gain on all of them that keeps what is heard under
/// the ceiling. The device mixes through OpenAL, whose sum the game never sees; but every voice's clip is known before
/// it sounds, so the mix predicts the sum from the clips' levels at the moments each voice has reached, around now:
/// the loudest samples added up (the sum of peaks bounds any sum of the samples, whatever their phase) must stay under
/// <see cref="CEILING"/>, and the effects' energy over a short stretch under <see cref="LOUDEST"/>. The gain falls at
/// once and comes back slowly; the music keeps its own level, so it stays audible under a burst of effects.
/// </summary>
public sealed class Mix
{
    /// <summary>Voices of one clip sounding at once; one more is not started (a heap of capsules knocking).</summary>
    public const int VOICES_PER_CLIP = 3;
    /// <summary>Voices of all effects at once.</summary>
    public const int VOICES = 24;
    /// <summary>The loudest the sum of music and effects may be, linear (−1 dBFS).</summary>
    public static readonly float CEILING = MathF.Pow(10f, -1f / 20f);
    /// <summary>The loudest the effects together may be over <see cref="STRETCH"/>, RMS (−16.5 dBFS: an effect's own level, the music's 6 dB under it).</summary>
    public static readonly float LOUDEST = MathF.Pow(10f, -16.5f / 20f);
    /// <summary>Seconds of sound the loudness is taken over, centred on now.</summary>
    public const float STRETCH = 0.4f;
    /// <summary>How far behind and ahead of the clock a voice may really be (the device's latency, a late frame), in seconds.</summary>
    public const float BEHIND = 0.05f, AHEAD = 0.15f;
    /// <summary>Seconds the gain takes to come back most (63 %) of the way once the burst has passed.</summary>
    public const float RELEASE = 0.3f;

    struct Voice
    {
        public string clip;
        public ClipLevels levels;
        public float volume;
        public double start;
    }

    readonly Voice[] voices = new Voice[VOICES];
    ClipLevels music;
    bool musicLoops;
    float musicVolume;
    double musicStart;
    double updated = double.NaN;

    /// <summary>The gain on every effect, 0 to 1.</summary>
    public float gain { get; private set; } = 1f;

    /// <summary>Whether a slot holds a voice that may still sound.</summary>
    public bool IsSounding(int slot) => voices[slot].clip != null;

    /// <summary>The volume to give a slot's voice now: its own times the mix's gain.</summary>
    public float VolumeOf(int slot) => voices[slot].volume * gain;

    /// <summary>Voices of the clip sounding now.</summary>
    public int Sounding(string clip)
    {
        int n = 0;
        for (int i = 0; i < voices.Length; i++) if (voices[i].clip == clip) n++;
        return n;
    }

    /// <summary>
    /// A voice of the clip starts now, unless the clip already sounds <see cref="VOICES_PER_CLIP"/> times or every slot
    /// is taken (-1). The gain is taken again with it, so it starts at the level the mix allows.
    /// </summary>
    public int Start(string clip, ClipLevels levels, float volume, double now)
    {
        Free(now);
        if (Sounding(clip) >= VOICES_PER_CLIP) return -1;
        int slot = 0;
        while (slot < voices.Length && voices[slot].clip != null) slot++;
        if (slot == voices.Length) return -1;
        voices[slot] = new Voice { clip = clip, levels = levels, volume = volume, start = now };
        gain = MathF.Min(gain, Target(now));
        return slot;
    }

    /// <summary>The music playing from a moment on at a volume, looping or not (null levels: none).</summary>
    public void Music(ClipLevels levels, float volume, double start, bool loop)
    {
        music = levels; musicVolume = volume; musicStart = start; musicLoops = loop;
    }

    public void MusicVolume(float volume) => musicVolume = volume;

    /// <summary>Once a frame: voices that have ended leave, and the gain follows the sum, down at once, up slowly.</summary>
    public void Update(double now)
    {
        Free(now);
        float target = Target(now);
        double dt = double.IsNaN(updated) ? 0 : Math.Max(0, now - updated);
        updated = now;
        if (target <= gain) gain = target;
        else gain += (target - gain) * (1f - MathF.Exp(-(float)dt / RELEASE));
    }

    void Free(double now)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].clip != null && now - voices[i].start > voices[i].levels.seconds + BEHIND) voices[i] = default;
    }

    /// <summary>The gain the voices sounding around now allow.</summary>
    float Target(double now)
    {
        float peaks = 0f, energy = 0f;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].clip == null) continue;
            double at = now - voices[i].start;
            float v = voices[i].volume;
            peaks += v * voices[i].levels.PeakBetween(at - BEHIND, at + AHEAD);
            energy += v * v * voices[i].levels.EnergyOver(at - STRETCH / 2, at + STRETCH / 2);
        }
        float musicPeak = 0f;
        if (music != null)
        {
            double at = now - musicStart;
            musicPeak = musicVolume * music.PeakBetween(at - BEHIND, at + AHEAD, musicLoops);
        }
        float g = 1f;
        if (peaks > 0f) g = MathF.Min(g, MathF.Max(0f, CEILING - musicPeak) / peaks);
        if (energy > 0f) g = MathF.Min(g, LOUDEST / MathF.Sqrt(energy));
        return g;
    }
}
