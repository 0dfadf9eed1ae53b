using Mofurin.Engine;
using Mofurin.Engine.UI;

namespace Mofurin.Game.Collection;

/// <summary>The message window: a short text that opens over the stage and closes by itself.</summary>
public sealed class MesWindow : Component
{
    public UILabel mesLabel;

    public const string BonusCapsuleMessage = "- 当たりカプセル -\n\n光っているカプセルからは\n必ず新しいキャラが出るよ\nつまり、ダブりなし！！";

    /// <summary>Explains the flashing capsules, the first time one is put into the machine.</summary>
    public void showBonusCapsuleMessage() => Open(BonusCapsuleMessage, 6f);

    void Open(string text, float seconds)
    {
        mesLabel.text = text;
        gameObject.SetActive(true);
        CancelInvoke(close);
        Invoke(close, seconds);
    }

    public void close() { gameObject.SetActive(false); }
}
