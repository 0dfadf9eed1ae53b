using Mofurin.Engine;

namespace Mofurin.Game.Scenery;

/// <summary>The background characters that come and go: its direct children, each with a <see cref="BackCharFader"/>.</summary>
public sealed class backCharManager : Component
{
    protected override void Awake() { activateBackChar(); }

    /// <summary>Whether a character with this roll in [0, 100) is shown: 49 chances in 100.</summary>
    public static bool Shows(int roll) => roll > 50;

    public void activateBackChar()
    {
        var random = scene.services.random;
        for (int i = 0; i < gameObject.childCount; i++)
            gameObject.GetChild(i).SetActive(Shows(random.Range(0, 100)));
    }

    public void fadeOutChars()
    {
        for (int i = 0; i < gameObject.childCount; i++) gameObject.GetChild(i).GetComponent<BackCharFader>().fadeOut();
    }

    public void fadeInChars()
    {
        for (int i = 0; i < gameObject.childCount; i++) gameObject.GetChild(i).GetComponent<BackCharFader>().fadeIn();
    }
}
