using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Tweening;
using Mofurin.Engine.UI;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Collection;

/// <summary>The message window: a short text that springs open over the stage and closes by itself.</summary>
public sealed class MesWindow : Component
{
    public UILabel messageLabel;
    public GameObject collectWindow;
    public AudioClip buttonPushSE;
    public GameObject soundController;

    static readonly Vector3 open = new Vector3(5f, 5f, 1f), closed = new Vector3(5f, 0f, 1f);

    public const string BonusCapsuleMessage = "- 当たりカプセル -\n\n光っているカプセルからは\n必ず新しいキャラが出るよ\nつまり、ダブりなし！！";
    public const string UpdateMessage = "- アップデート予告 -\n\n・新しい想い出追加\n・ストーリー完結！";
    public const string CompMessage = "- コンプおめでとう！ -\n\nあなたは〜えらい！！\n最後まで遊んでくれて\nありがとうございます！！";

    public static string UnlockMessage(string pageTitle) => "「" + pageTitle + "」が\n開放されたよ！";

    protected override void Start() { soundController = scene.Find("SoundController"); }

    public void openMesWindow(string mes)
    {
        messageLabel.text = mes;
        (soundController ??= scene.Find("SoundController")).GetComponent<SoundController>().playSE(buttonPushSE);
        scene.tweens.ScaleTo(gameObject, open, 0.3f, ease: Ease.easeOutBack);
    }

    public void closeMesWindow() { scene.tweens.ScaleTo(gameObject, closed, 0.3f, ease: Ease.easeInBack); }

    /// <summary>Says which page of the book has just been opened.</summary>
    public void showUnlockMessage(int lockLevel)
    {
        openMesWindow(UnlockMessage(collectWindow.GetComponent<CollectWindow>().getpageTitle(lockLevel)));
        Invoke(closeMesWindow, 3f);
    }

    /// <summary>Explains the flashing capsules, the first time one is put into the machine.</summary>
    public void showBonusCapsuleMessage()
    {
        openMesWindow(BonusCapsuleMessage);
        Invoke(closeMesWindow, 6f);
    }

    public void showUpdateMessage()
    {
        openMesWindow(UpdateMessage);
        Invoke(closeMesWindow, 6f);
    }

    public void showCompMessage()
    {
        openMesWindow(CompMessage);
        Invoke(closeMesWindow, 30f);
    }

    /// <summary>A message of the game's own (a save that could not be read), shown for 6 s.</summary>
    public void showNotice(string text)
    {
        openMesWindow(text);
        Invoke(closeMesWindow, 6f);
    }
}
