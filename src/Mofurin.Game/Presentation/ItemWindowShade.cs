using System.Collections.Generic;
using Mofurin.Engine;
using Mofurin.Engine.UI;

namespace Mofurin.Game.Presentation;

/// <summary>
/// The item window shows as it rises and is gone once parked: its group fades with its height, and parked it
/// neither draws nor takes the presses meant for the machine behind it.
/// </summary>
public sealed class ItemWindowShade : Component
{
    const float Parked = -5.8f, Shown = -2.75f;

    UIPanel panel;
    UIButton button;
    UIWidget face;
    // the window's parts (its share and page buttons among them): parked, none takes a press either
    UIWidget[] parts;

    protected override void Awake()
    {
        panel = GetComponent<UIPanel>();
        button = GetComponent<UIButton>();
        face = GetComponent<UIWidget>();
        var found = new List<UIWidget>();
        gameObject.GetComponentsInChildren(found);
        found.Remove(face);
        parts = found.ToArray();
        Shade();
    }

    protected override void Update() => Shade();

    void Shade()
    {
        float y = gameObject.localPosition.Y;
        float t = (y - Parked) / (Shown - Parked);
        panel.alpha = t < 0f ? 0f : t > 1f ? 1f : t;
        bool up = GetItem.IsShown(gameObject);
        button.enabled = up;
        face.enabled = up;
        for (int i = 0; i < parts.Length; i++) parts[i].enabled = up;
    }
}
