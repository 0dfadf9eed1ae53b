using Mofurin.Engine;
using Mofurin.Engine.Audio;

namespace Mofurin.Game.Stage;

/// <summary>The one-shot sound-effect player every component reaches through the object named "SoundController".</summary>
public sealed class SoundController : Component
{
    AudioSource source;

    protected override void Awake() { source = GetComponent<AudioSource>(); }

    public void playSE(AudioClip SE) => playSE(SE, 1f);

    public void playSE(AudioClip SE, float vol)
    {
        (source ??= GetComponent<AudioSource>()).PlayOneShot(SE, vol);
    }
}

/// <summary>Owns the single music source: switches tracks and fades the volume.</summary>
public sealed class BGMSpeakerScript : Component
{
    public enum BGM_NAME { BGM_NORMAL = 0, BGM_BONUS = 1, ME_CHANGE = 2, BGM_OPENNING = 3, BGM_DEMO1 = 4, BGM_DEMO2 = 5 }

    public GameObject gameController;
    public AudioClip[] bgm = new AudioClip[6];
    AudioSource music;

    protected override void Start() { music = GetComponent<AudioSource>(); }

    AudioSource Music => music ??= GetComponent<AudioSource>();

    public void playBGM(BGM_NAME bgmNo)
    {
        var m = Music;
        m.Stop();
        m.clip = bgm[(int)bgmNo];
        m.Play();
    }

    public void stopBGM() => Music.Stop();

    public void setBGMVolume(float vol)
    {
        Music.volume = vol;
    }

    public void fadeOutBGM(float sec) => scene.tweens.ValueTo(gameObject, Music.volume, 0f, fadeOut, sec, ease: Engine.Tweening.Ease.linear);
    public void fadeOutBGM2(float sec) => scene.tweens.ValueTo(gameObject, Music.volume, 0.3f, fadeOut, sec, ease: Engine.Tweening.Ease.linear);
    public void fadeInBGM(float sec) => scene.tweens.ValueTo(gameObject, Music.volume, 1f, fadeOut, sec, ease: Engine.Tweening.Ease.linear);

    public void fadeOut(float val) => setBGMVolume(val);

    protected override void OnCloned(CloneMap map) { bgm = (AudioClip[])bgm.Clone(); }
}
