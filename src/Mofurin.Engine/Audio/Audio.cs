using System;
using System.Collections.Generic;

namespace Mofurin.Engine.Audio;

/// <summary>A reference to a sound by its clip name; the host resolves the samples through the resources.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public AudioClip(string name) { this.name = name; }
    public override string ToString() => name;
}

/// <summary>What the audio device is asked to do; the headless host keeps a record, the window host plays it.</summary>
public interface IAudioDevice
{
    void PlayOneShot(AudioClip clip, float volume);
    void PlayMusic(AudioSource source);
    void StopMusic(AudioSource source);
    void SetMusicVolume(AudioSource source, float volume);
}

/// <summary>One sound the game asked for: its clip, volume, kind and the frame it was asked in.</summary>
public readonly struct SoundEvent
{
    public readonly string clip;
    public readonly float volume;
    public readonly bool music;
    public readonly long frame;
    public SoundEvent(string clip, float volume, bool music, long frame) { this.clip = clip; this.volume = volume; this.music = music; this.frame = frame; }
    public override string ToString() => (music ? "music " : "") + clip + " @" + frame;
}

/// <summary>Routes sources to the device and records every request (what a player would hear).</summary>
public sealed class AudioMixer
{
    public IAudioDevice device;
    public readonly List<SoundEvent> history = new List<SoundEvent>();
    /// <summary>How many requests the history keeps at most; the oldest go first, a quarter at a time.</summary>
    public int historyLimit = 4096;
    internal Timing.FrameClock clock;
    // the frame each effect clip last started in: a clip started twice in one frame only sounds louder
    readonly Dictionary<string, long> startedIn = new Dictionary<string, long>();

    /// <summary>Whether an effect may start now: not when the same clip already started this frame.</summary>
    internal bool MayStart(string clip)
    {
        long frame = clock?.frameCount ?? 0;
        if (startedIn.TryGetValue(clip, out long last) && last == frame) return false;
        startedIn[clip] = frame;
        return true;
    }

    internal void Record(string clip, float volume, bool music)
    {
        // dropping the oldest quarter at once keeps a full history cheap when capsules knock many times a frame
        if (history.Count >= historyLimit) history.RemoveRange(0, Math.Max(1, historyLimit / 4));
        history.Add(new SoundEvent(clip, volume, music, clock?.frameCount ?? 0));
    }
}

/// <summary>A source of sound on an object: a music clip with play, stop, volume and loop, and one-shot effects.</summary>
public sealed class AudioSource : Component
{
    public AudioClip clip;
    float _volume = 1f;
    public bool loop;
    bool playing;

    public bool isPlaying => playing;

    public float volume
    {
        get => _volume;
        set { _volume = value; if (playing) scene.audio.device?.SetMusicVolume(this, value); }
    }

    public void Play()
    {
        if (clip == null) return;
        playing = true;
        scene.audio.Record(clip.name, _volume, true);
        scene.audio.device?.PlayMusic(this);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        scene.audio.device?.StopMusic(this);
    }

    /// <summary>Plays a clip once over whatever already sounds; the same clip asked again in the same frame is heard once.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !scene.audio.MayStart(oneShot.name)) return;
        float v = volumeScale * _volume;
        scene.audio.Record(oneShot.name, v, false);
        scene.audio.device?.PlayOneShot(oneShot, v);
    }
}
