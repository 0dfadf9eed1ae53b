using Mofurin.Engine.Audio;
using Mofurin.Desktop.Platform;

namespace Mofurin.Desktop.Audio;

/// <summary>
/// The player's volumes between the game and the sound device: every effect scaled by the effects' gain, the music
/// by the music's; a change of the settings is heard at once on the music playing.
/// </summary>
public sealed class SoundLevels : IAudioDevice
{
    readonly IAudioDevice device;
    readonly DesktopSettings settings;
    AudioSource music;

    public SoundLevels(IAudioDevice device, DesktopSettings settings)
    {
        this.device = device;
        this.settings = settings;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        float gain = settings.effectsGain;
        // a muted effect is not started at all
        if (gain > 0f) device.PlayOneShot(clip, volume * gain);
    }

    public void PlayMusic(AudioSource source)
    {
        music = source;
        device.PlayMusic(source);
        device.SetMusicVolume(source, source.volume * settings.musicGain);
    }

    public void StopMusic(AudioSource source)
    {
        if (source == music) music = null;
        device.StopMusic(source);
    }

    public void SetMusicVolume(AudioSource source, float volume) => device.SetMusicVolume(source, volume * settings.musicGain);

    /// <summary>The settings changed: the music playing takes its new volume.</summary>
    public void Apply()
    {
        if (music != null) device.SetMusicVolume(music, music.volume * settings.musicGain);
    }

    /// <summary>Tells the levels of a music source that started before they stood between the game and the device.</summary>
    public void Adopt(AudioSource playing)
    {
        music = playing;
        Apply();
    }
}
