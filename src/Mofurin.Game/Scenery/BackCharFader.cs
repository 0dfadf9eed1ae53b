using Mofurin.Engine;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.Tweening;

namespace Mofurin.Game.Scenery;

/// <summary>Fades a grey-tinted background character in or out over 3 s.</summary>
public sealed class BackCharFader : Component
{
    public const float FADE_TIME = 3f;
    const float GREY = 0.5f;

    float alpha;

    SpriteRenderer sprite => GetComponent<SpriteRenderer>();

    /// <summary>Back to the opacity it has now, from transparent: one already transparent stays so.</summary>
    public void fadeIn()
    {
        alpha = sprite.color.a;
        charFade(0f);
        scene.tweens.ValueTo(gameObject, 0f, alpha, charFade, FADE_TIME, ease: Ease.linear);
    }

    public void fadeOut()
    {
        scene.tweens.ValueTo(gameObject, sprite.color.a, 0f, charFade, FADE_TIME, ease: Ease.linear);
    }

    public void charFade(float val) { sprite.color = new Color(GREY, GREY, GREY, val); }
}
