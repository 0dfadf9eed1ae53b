using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game.Ads;
using Mofurin.Game.Art;

namespace Mofurin.Game.Scene;

/// <summary>The icon on the second promotion button: its plate, picture and caption, and the component that feeds them.</summary>
public sealed class IconAdPlace
{
    public IconAdManager manager;
    public UISprite iconImage;
    public UILabel iconText;
    public GameObject button;
}

public static class IconAdBuilder
{
    /// <summary>Seconds between two icons.</summary>
    public const int ReflashTime = 20;
    public const float IconSize = 0.84f, PlateSize = 1.1f;

    public static IconAdPlace Build(Engine.Scene scene, WindowsPlace w)
    {
        var p = new IconAdPlace { button = w.PRButton2 };
        // the button's own face is the plate; the picture and the caption sit on it
        var plate = w.PRButton2.GetComponent<UISprite>();
        plate.spriteName = ArtPaths.IconAdFrame;
        plate.width = plate.height = PlateSize;
        plate.depth = 3;
        p.iconImage = Make.UISprite(scene, "iconImage", w.PRButton2, Vector3.Zero, ArtPaths.IconAdDefault, 4);
        p.iconImage.width = p.iconImage.height = IconSize;
        p.iconText = Make.Label(scene, "iconText", w.PRButton2, new Vector3(0f, -0.72f, 0f), 0.17f, 5);
        p.iconText.color = new Engine.Color(0.42f, 0.29f, 0.31f, 1f);
        p.iconText.width = 1.4f; p.iconText.height = 0.4f;
        p.iconText.gameObject.SetActive(false);

        // on an object of its own that is always active: a fetch's answer is taken while the button is hidden too
        var holder = scene.CreateObject("IconAdManager", w.ui);
        p.manager = holder.AddComponent<IconAdManager>();
        p.manager.textURL = scene.services.iconListAddress ?? "";
        p.manager.reflashTime = ReflashTime;
        p.manager.defaultImage = ArtPaths.IconAdDefault;
        p.manager.iconImage = p.iconImage;
        p.manager.iconText = p.iconText;
        p.manager.iconSize = IconSize;

        var button = w.PRButton2.GetComponent<UIButton>();
        button.isEnabled = true;
        button.onClick = p.manager.pushIconAD;
        w.PRButton2.AddComponent<IconAdButton>().iconAd = p.manager;
        return p;
    }
}
