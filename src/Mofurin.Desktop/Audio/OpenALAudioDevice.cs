using System;
using System.Collections.Generic;
using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Media;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Audio;

/// <summary>One sound the device started: its clip and when, in seconds since the device opened.</summary>
public readonly struct PlayedSound
{
    public readonly string clip;
    public readonly bool music;
    public readonly long frame;
    public readonly double at;
    public PlayedSound(string clip, bool music, long frame, double at) { this.clip = clip; this.music = music; this.frame = frame; this.at = at; }
}

/// <summary>
/// The game's sound over MonoGame's OpenAL: one music voice (clip, play, stop, volume, loop) and overlapping
/// one-shot effects. Clips come from the resources as 16-bit PCM and become sound effects once, their levels noted
/// for the mix. Each effect is a voice of its own whose volume the mix sets every frame (<see cref="Update"/>), so the
/// sum OpenAL makes stays under full scale; a voice the mix refuses is not started. With no sound device the game
/// runs silently.
/// </summary>
public sealed class OpenALAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Where clips are found by name.</summary>
    public IResources resources;
    /// <summary>The game's frame count, to note when a sound started.</summary>
    public Func<long> frame = () => 0;
    readonly ILog log;
    readonly Dictionary<string, SoundEffect> effects = new Dictionary<string, SoundEffect>();
    readonly HashSet<string> missing = new HashSet<string>();
    readonly Dictionary<string, SoundClip> ownClips = new Dictionary<string, SoundClip>();
    readonly Stopwatch sinceOpen = new Stopwatch();
    readonly Dictionary<string, ClipLevels> levels = new Dictionary<string, ClipLevels>();
    // stopped voices kept for the clip's next start: a heap of capsules knocking makes no garbage
    readonly Dictionary<string, Stack<SoundEffectInstance>> idle = new Dictionary<string, Stack<SoundEffectInstance>>();
    readonly Mix mix = new Mix();
    readonly SoundEffectInstance[] voices = new SoundEffectInstance[Mix.VOICES];
    readonly string[] voiceClips = new string[Mix.VOICES];
    SoundEffectInstance music;
    AudioSource musicSource;
    bool silent;

    /// <summary>The last sounds started, oldest first (what automation reads to match a recording).</summary>
    public readonly List<PlayedSound> played = new List<PlayedSound>();
    public int playedLimit = 32;

    public OpenALAudioDevice(ILog log)
    {
        this.log = log;
        try
        {
            // opening the first effect opens the sound device; a machine without one says so here
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            sinceOpen.Start();
        }
        catch (Exception e) when (e is NoAudioHardwareException || e is DllNotFoundException || e is TypeInitializationException || e is InvalidOperationException)
        {
            silent = true;
            log?.Log("no sound device (" + e.GetType().Name + "): the game runs silently");
            Console.Error.WriteLine("mofurin-gacha: no sound device: the game runs silently");
        }
    }

    public bool isSilent => silent;

    /// <summary>Seconds since the sound device opened: the position in a recording of everything played.</summary>
    public double elapsed => sinceOpen.Elapsed.TotalSeconds;

    /// <summary>A clip of the host's own, found before the game's resources (the sound check tone).</summary>
    public void AddClip(SoundClip clip) => ownClips[clip.name] = clip;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        var effect = Resolve(clip);
        if (effect == null) return;
        int slot = mix.Start(clip.name, levels[clip.name], Math.Clamp(volume, 0f, 1f), elapsed);
        if (slot < 0) return;
        try
        {
            var voice = idle.TryGetValue(clip.name, out var kept) && kept.Count > 0 ? kept.Pop() : effect.CreateInstance();
            voices[slot] = voice;
            voiceClips[slot] = clip.name;
            // the others first: the mix may have lowered its gain to make room for this one
            ApplyGain();
            voice.Play();
            Note(clip.name, false);
        }
        catch (Exception e) when (e is InstancePlayLimitException || e is NoAudioHardwareException) { }
    }

    /// <summary>Once a frame: ended voices are put by, the others take the mix's gain.</summary>
    public void Update()
    {
        if (silent) return;
        mix.Update(elapsed);
        ApplyGain();
    }

    void ApplyGain()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            var voice = voices[i];
            if (voice == null) continue;
            if (mix.IsSounding(i)) { voice.Volume = Math.Clamp(mix.VolumeOf(i), 0f, 1f); continue; }
            voice.Stop();
            if (!idle.TryGetValue(voiceClips[i], out var kept)) idle[voiceClips[i]] = kept = new Stack<SoundEffectInstance>();
            kept.Push(voice);
            voices[i] = null;
        }
    }

    public void PlayMusic(AudioSource source)
    {
        StopVoice();
        var effect = Resolve(source.clip);
        if (effect == null) return;
        try
        {
            music = effect.CreateInstance();
            music.IsLooped = source.loop;
            music.Volume = Math.Clamp(source.volume, 0f, 1f);
            music.Play();
            musicSource = source;
            mix.Music(levels[source.clip.name], music.Volume, elapsed, source.loop);
            Note(source.clip.name, true);
        }
        catch (Exception e) when (e is InstancePlayLimitException || e is NoAudioHardwareException) { music = null; }
    }

    public void StopMusic(AudioSource source)
    {
        if (source == musicSource) StopVoice();
    }

    public void SetMusicVolume(AudioSource source, float volume)
    {
        if (source != musicSource || music == null) return;
        music.Volume = Math.Clamp(volume, 0f, 1f);
        mix.MusicVolume(music.Volume);
    }

    void StopVoice()
    {
        if (music == null) return;
        music.Stop();
        music.Dispose();
        music = null;
        musicSource = null;
        mix.Music(null, 0f, 0, false);
    }

    void Note(string clip, bool isMusic)
    {
        if (played.Count >= playedLimit) played.RemoveRange(0, Math.Max(1, playedLimit / 4));  // a quarter at once: knocks come many a frame
        played.Add(new PlayedSound(clip, isMusic, frame(), elapsed));
    }

    SoundEffect Resolve(AudioClip clip)
    {
        if (silent || clip == null) return null;
        if (effects.TryGetValue(clip.name, out var known)) return known;
        if (missing.Contains(clip.name)) return null;
        SoundClip pcm = ownClips.TryGetValue(clip.name, out var own) ? own : resources?.LoadSound(clip.name);
        if (pcm == null || pcm.samples.Length == 0 || (pcm.channels != 1 && pcm.channels != 2))
        {
            missing.Add(clip.name);
            log?.Log("no sound for clip " + clip.name);
            return null;
        }
        var bytes = new byte[pcm.samples.Length * 2];
        Buffer.BlockCopy(pcm.samples, 0, bytes, 0, bytes.Length);
        try
        {
            var effect = new SoundEffect(bytes, pcm.sampleRate, pcm.channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            effects[clip.name] = effect;
            levels[clip.name] = ClipLevels.Of(pcm);
            return effect;
        }
        catch (Exception e) when (e is ArgumentException || e is NoAudioHardwareException)
        {
            missing.Add(clip.name);
            log?.Log("cannot play clip " + clip.name + ": " + e.Message);
            return null;
        }
    }

    /// <summary>A short sine tone, the sound the host plays to check the device.</summary>
    public static SoundClip Tone(string name, float frequency, float seconds, int sampleRate = 44100)
    {
        int n = (int)(seconds * sampleRate);
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            float fade = MathF.Min(1f, MathF.Min(i, n - 1 - i) / (0.005f * sampleRate));
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * frequency * i / sampleRate) * 0.6f * fade * short.MaxValue);
        }
        return new SoundClip(name, sampleRate, 1, samples);
    }

    public void Dispose()
    {
        StopVoice();
        foreach (var voice in voices) if (voice != null) voice.Dispose();
        foreach (var kept in idle.Values) foreach (var voice in kept) voice.Dispose();
        foreach (var e in effects.Values) e.Dispose();
        effects.Clear();
    }
}
