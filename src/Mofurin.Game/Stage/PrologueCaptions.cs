using System;
using Mofurin.Engine;
using Mofurin.Engine.UI;

namespace Mofurin.Game.Stage;

/// <summary>
/// The prologue's words over its pictures, one at a time: each picture's words show only while their picture is
/// the one most seen, and fade as it gives way, so a crossfade never lays two texts in the band at once.
/// </summary>
public sealed class PrologueCaptions : Component
{
    public UIWidget openningStory1, openningStory2, openningStory3;
    public UIWidget words1, words2, words3;

    protected override void Update()
    {
        // how much of each picture is seen: the first lies on top, the third at the bottom (and is darkened first)
        float a1 = openningStory1.color.a, a2 = openningStory2.color.a;
        float seen1 = a1;
        float seen2 = (1f - a1) * a2;
        float seen3 = (1f - a1) * (1f - a2) * openningStory3.color.a * openningStory3.color.r;
        Show(words1, seen1);
        Show(words2, seen2);
        Show(words3, seen3);
    }

    // the seen shares add up to at most 1, so only one of them can be over a half
    static void Show(UIWidget words, float seen)
    {
        float a = Math.Clamp(2f * seen - 1f, 0f, 1f);
        if (words.color.a != a) words.color = new Color(1f, 1f, 1f, a);
    }
}
