using System.Collections.Generic;
using Mofurin.Engine;

namespace Mofurin.Game.Scenery;

/// <summary>A group of background characters of which at most one shows: none, <see cref="naRate"/> times in 100.</summary>
public sealed class CharSetScript : Component
{
    public int naRate;

    List<GameObject> chars = new List<GameObject>();

    protected override void Start()
    {
        if (naRate <= 0) naRate = 10;
        chars.Clear();
        for (int i = 0; i < gameObject.childCount; i++) chars.Add(gameObject.GetChild(i));
        if (chars.Count == 0) return;
        var random = scene.services.random;
        int shown = random.Range(0, chars.Count);
        for (int i = 0; i < chars.Count; i++)
            chars[i].SetActive(i == shown && random.Range(0, 100) >= naRate);
    }

    protected override void OnCloned(CloneMap map) { chars = new List<GameObject>(); }
}
