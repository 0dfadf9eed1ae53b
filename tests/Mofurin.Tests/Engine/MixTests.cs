using System;
using System.Collections.Generic;
using System.Linq;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Media;
using Mofurin.Game.Art;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Engine;

public class MixTests
{
    readonly ITestOutputHelper output;
    public MixTests(ITestOutputHelper output) { this.output = output; }

    static readonly Dictionary<string, SoundClip> clips = new Dictionary<string, SoundClip>();
    static SoundClip Clip(string name) { lock (clips) return clips.TryGetValue(name, out var c) ? c : clips[name] = SoundBank.Make(name); }

    /// <summary>
    /// Plays effects through the mix as the device does, its voices' volumes set as they start and once a frame, and
    /// adds up the samples as OpenAL would: what the player would hear, over the music.
    /// </summary>
    sealed class Bus
    {
        const int Rate = 44100;
        public readonly Mix mix = new Mix();
        public readonly float[] heard;
        readonly List<(SoundClip clip, int slot, int start)> voices = new List<(SoundClip, int, int)>();
        readonly SoundClip music;
        int frame;

        public Bus(float seconds, SoundClip music = null)
        {
            heard = new float[(int)(seconds * Rate)];
            this.music = music;
            if (music != null) mix.Music(ClipLevels.Of(music), 1f, 0, loop: true);
        }

        public double Now => frame / 30.0;

        /// <summary>Starts an effect now; false when the mix refuses it.</summary>
        public bool Start(string name, float volume = 1f)
        {
            var clip = Clip(name);
            int slot = mix.Start(name, ClipLevels.Of(clip), volume, Now);
            if (slot < 0) return false;
            voices.Add((clip, slot, (int)(Now * Rate)));
            return true;
        }

        /// <summary>Runs frames: the mix takes its gain, then the frame's samples sound at the volumes it gives.</summary>
        public void Frames(int n)
        {
            for (int k = 0; k < n; k++)
            {
                mix.Update(Now);
                int from = (int)(Now * Rate), to = Math.Min(heard.Length, (int)((frame + 1) / 30.0 * Rate));
                for (int i = from; i < to; i++)
                    heard[i] = music == null ? 0f : music.samples[i % music.samples.Length] / 32768f;
                foreach (var (clip, slot, start) in voices)
                {
                    if (!mix.IsSounding(slot)) continue;
                    float v = mix.VolumeOf(slot);
                    for (int i = Math.Max(from, start); i < to && i - start < clip.samples.Length; i++) heard[i] += v * clip.samples[i - start] / 32768f;
                }
                voices.RemoveAll(x => !mix.IsSounding(x.slot));
                frame++;
            }
        }

        public float Peak() => heard.Max(MathF.Abs);

        public float LoudestRms(float seconds)
        {
            int w = (int)(seconds * Rate);
            double best = 0;
            for (int i = 0; i + w <= heard.Length; i += w / 8)
            {
                double e = 0;
                for (int j = i; j < i + w; j++) e += heard[j] * heard[j];
                best = Math.Max(best, e / w);
            }
            return (float)Math.Sqrt(best);
        }
    }

    [Fact]
    public void A_clip_sounds_at_most_three_times_at_once_while_other_clips_still_start()
    {
        var bus = new Bus(1.5f);
        var started = new List<bool>();
        for (int i = 0; i < 5; i++) { started.Add(bus.Start("capsuleHit3SE", 0.3f)); bus.Frames(1); }
        Assert.Equal(new[] { true, true, true, false, false }, started);
        Assert.True(bus.Start("capsuleHitSE", 0.3f), "another clip is not held back by a full one");
        bus.Frames(1);
        // the knock lasts 0.11 s: the first has ended by the sixth frame
        Assert.True(bus.Start("capsuleHit3SE", 0.3f), "a voice that has ended still counts");
    }

    [Fact]
    public void A_lone_soft_effect_over_the_music_is_left_as_it_is()
    {
        var bus = new Bus(1f, Clip("BGM_NORMAL"));
        bus.Frames(5);
        bus.Start("capsuleHit2SE", 0.4f);
        for (int i = 0; i < 20; i++) { bus.Frames(1); Assert.Equal(1f, bus.mix.gain); }
    }

    [Fact]
    public void Fever_over_the_music_never_passes_the_ceiling_nor_the_loudest_level_and_the_gain_comes_back_slowly()
    {
        // fever as the game starts it: the fanfare, a pop every 0.14 s, the capsules knocking as they fall in
        var bus = new Bus(4f, Clip("BGM_NORMAL"));
        var random = new Random(3);
        string[] knocks = { "capsuleHitSE", "capsuleHit2SE", "capsuleHit3SE" };
        bus.Start("feverSE");
        for (int f = 0; f < 60; f++)
        {
            if (f % 4 == 0) bus.Start("capsuleSpawnSE");
            if (f > 6) foreach (var k in knocks) if (random.Next(2) == 0) bus.Start(k, random.NextSingle() * 0.8f + 0.2f);
            bus.Frames(1);
        }
        float lowest = bus.mix.gain;
        var after = new List<float>();
        for (int f = 0; f < 60; f++) { bus.Frames(1); after.Add(bus.mix.gain); }

        var musicAlone = new Bus(4f, Clip("BGM_NORMAL"));
        musicAlone.Frames(120);
        float peak = bus.Peak(), loudest = bus.LoudestRms(0.4f), music = musicAlone.LoudestRms(0.4f);
        output.WriteLine($"peak {20 * MathF.Log10(peak):F1} dBFS, loudest 0.4 s {20 * MathF.Log10(loudest):F1} dBFS, gain {20 * MathF.Log10(lowest):F1} dB at the end of the burst");
        Assert.True(peak <= Mix.CEILING, $"the sum peaks at {20 * MathF.Log10(peak):F1} dBFS");
        // the music's own loudness adds to the effects'
        Assert.True(loudest <= MathF.Sqrt(Mix.LOUDEST * Mix.LOUDEST + music * music), $"the loudest 0.4 s is {20 * MathF.Log10(loudest):F1} dBFS");
        Assert.True(lowest < 0.8f, "a burst this dense should have been turned down: gain " + lowest);
        // back up over a second or so, never in one jump
        for (int i = 1; i < after.Count; i++) Assert.True(after[i] - after[i - 1] < 0.15f, $"the gain jumped from {after[i - 1]} to {after[i]}");
        Assert.True(after[^1] > 0.95f, "the gain has not come back two seconds after the burst: " + after[^1]);
    }
}
