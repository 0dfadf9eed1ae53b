using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;

namespace Mofurin.Game.Scene;

/// <summary>The small pieces every place of the stage is made of.</summary>
internal static class Make
{
    /// <summary>A sprite at its picture's own size.</summary>
    public static GameObject Sprite(Engine.Scene scene, string name, GameObject parent, Vector3 at, string picture, int order, string layer = "Default")
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = at;
        AddSprite(go, picture, order, layer);
        return go;
    }

    public static SpriteRenderer AddSprite(GameObject go, string picture, int order, string layer = "Default")
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = picture;
        sr.sortingOrder = order;
        sr.sortingLayerName = layer;
        return sr;
    }

    /// <summary>An invisible area the pointer picks; it meets nothing, so the book's swinging key holders pass over it for free.</summary>
    public static GameObject HitArea(Engine.Scene scene, string name, GameObject parent, Vector3 at, Vector3 size)
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = at + new Vector3(0f, 0f, -1f);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        box.pickOnly = true;
        return go;
    }

    /// <summary>A UI picture at its own size.</summary>
    public static UISprite UISprite(Engine.Scene scene, string name, GameObject parent, Vector3 at, string picture, int depth = 0)
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = at;
        var face = go.AddComponent<UISprite>();
        face.spriteName = picture;
        face.depth = depth;
        // the size only: the picture itself is drawn when it is first shown
        bool known = scene.services.resources.TryGetPictureSize(picture, out float w, out float h);
        face.width = known ? w : 1f;
        face.height = known ? h : 1f;
        return face;
    }

    /// <summary>A button whose picture carries its caption.</summary>
    public static UIButton Button(Engine.Scene scene, string name, GameObject parent, Vector3 at, string sprite, int depth = 0)
    {
        var face = UISprite(scene, name, parent, at, sprite, depth);
        var button = face.gameObject.AddComponent<UIButton>();
        button.normalSprite = sprite.StartsWith(button.atlas) ? sprite.Substring(button.atlas.Length) : sprite;
        return button;
    }

    /// <summary>A counter label: the coin label's resting blue, outlined in white so it stands out on the pastel stage.</summary>
    public static UILabel Label(Engine.Scene scene, string name, GameObject parent, Vector3 at, float size = 0.42f, int depth = 0)
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = at;
        var label = go.AddComponent<UILabel>();
        label.color = new Color(0.5f, 0.6f, 1f, 1f);
        label.outline = Color.white;
        label.fontSize = size;
        label.depth = depth;
        return label;
    }

    /// <summary>An invisible sheet over the whole stage that takes every press beneath it; inactive until needed.</summary>
    public static GameObject Blocker(Engine.Scene scene, string name, GameObject ui, int depth)
    {
        var sheet = UISprite(scene, name, ui, new Vector3(0f, 0.3f, 0f), Art.ArtPaths.FadeBack, depth);
        sheet.width = 6.4f; sheet.height = 12f;
        sheet.color = new Color(1f, 1f, 1f, 0f);
        sheet.blocksPresses = true;
        sheet.gameObject.SetActive(false);
        return sheet.gameObject;
    }
}
