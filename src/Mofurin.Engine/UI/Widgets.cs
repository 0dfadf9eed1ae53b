using System;
using System.Numerics;
using Mofurin.Engine.Rendering;

namespace Mofurin.Engine.UI;

/// <summary>A tinted rectangle of the UI, sized in world units around its object's position.</summary>
public class UIWidget : Component
{
    public Color color = Color.white;
    public float width = 1f, height = 1f;
    /// <summary>Draw order among widgets of the same panel; higher on top.</summary>
    public int depth;
    /// <summary>Render queue of the widget's panel; objects in queue 4000 and above draw over it.</summary>
    public int renderQueue = 3100;
    /// <summary>
    /// Swallows a press that lands on it (a window's backing, a dimmed overlay): neither the widgets it draws over
    /// nor the world behind it get the press. Without it, only a button's widgets take presses.
    /// </summary>
    public bool blocksPresses;

    /// <summary>The colour after every enclosing group's transparency.</summary>
    public float FinalAlpha()
    {
        float a = color.a;
        for (var go = gameObject; go != null; go = go.parent)
        {
            var panel = go.GetComponent<UIPanel>();
            if (panel != null) a *= panel.alpha;
        }
        return a;
    }
}

/// <summary>A UI picture, named by its resource path.</summary>
public sealed class UISprite : UIWidget
{
    public string spriteName;
    /// <summary>A material that doubles the colour, as a grey-tinted sprite's: mid grey (0.5, 0.5, 0.5) draws the picture as it is.</summary>
    public bool greyTinted;

    /// <summary>The colour the picture is multiplied by when drawn (before the groups' transparency).</summary>
    public Color drawnColor => greyTinted
        ? new Color(MathF.Min(1f, color.r * 2f), MathF.Min(1f, color.g * 2f), MathF.Min(1f, color.b * 2f), color.a)
        : color;
}

/// <summary>A text label with a colour and an optional gradient towards a bottom colour.</summary>
public sealed class UILabel : UIWidget
{
    public string text = "";
    /// <summary>Text height in world units.</summary>
    public float fontSize = 0.3f;
    public bool applyGradient;
    public Color gradientBottom = Color.white;
    public TextAlignment alignment = TextAlignment.Center;
    public Color? outline;
}

public enum TextAlignment { Left, Center, Right }

/// <summary>A button with an enabled state, state colours and the name of its normal sprite.</summary>
public sealed class UIButton : Component
{
    bool _isEnabled = true;
    public Color defaultColor = Color.white;
    public Color hover = new Color(0.88f, 0.88f, 0.88f, 1f);
    public Color pressed = new Color(0.72f, 0.72f, 0.72f, 1f);
    public Color disabledColor = new Color(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>A picture of its own for the disabled state (shown untinted in place of the normal one); none tints the normal one.</summary>
    public string disabledSprite;
    /// <summary>The folder of the button's pictures; the normal sprite is a name inside it ("btn_g" is "UI/btn_g").</summary>
    public string atlas = "UI/";
    string _normalSprite;

    /// <summary>The picture shown in the normal state: setting it shows it on the button's own sprite.</summary>
    public string normalSprite
    {
        get => _normalSprite;
        set
        {
            _normalSprite = value;
            var face = gameObject?.GetComponent<UISprite>();
            if (face != null && value != null) face.spriteName = NormalPath();
        }
    }
    /// <summary>The operation the press is bound to.</summary>
    public Action onClick;

    // the normal picture's whole path, made once per atlas and name: the director sets isEnabled every frame
    string normalPath, normalPathAtlas, normalPathName;
    string NormalPath()
    {
        if (!ReferenceEquals(normalPathAtlas, atlas) || !ReferenceEquals(normalPathName, _normalSprite))
        {
            normalPathAtlas = atlas;
            normalPathName = _normalSprite;
            normalPath = atlas + _normalSprite;
        }
        return normalPath;
    }

    public bool isEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            var w = GetComponent<UIWidget>();
            if (w == null) return;
            if (disabledSprite != null && w is UISprite face)
            {
                if (!value) face.spriteName = disabledSprite;
                else if (_normalSprite != null) face.spriteName = NormalPath();
                w.color = defaultColor;
            }
            else w.color = value ? defaultColor : disabledColor;
        }
    }

    /// <summary>Calls the handler as a tap on the button does: only while enabled and active; true if it was called.</summary>
    public bool Press()
    {
        if (!_isEnabled || !isActiveAndEnabled || onClick == null) return false;
        onClick();
        return true;
    }

    protected override void OnCloned(CloneMap map) { onClick = map.Rebind(onClick); }
}

/// <summary>A standard button with an interactable state.</summary>
public sealed class UIButtonStd : Component
{
    public bool interactable = true;
    public Action onClick;

    /// <summary>Calls the handler as a tap on the button does: only while interactable and active; true if it was called.</summary>
    public bool Press()
    {
        if (!interactable || !isActiveAndEnabled || onClick == null) return false;
        onClick();
        return true;
    }

    protected override void OnCloned(CloneMap map) { onClick = map.Rebind(onClick); }
}

/// <summary>A group of widgets: its transparency multiplies theirs; it may clip them to a region shifted by a clip offset.</summary>
public sealed class UIPanel : Component
{
    public float alpha = 1f;
    public int depth;
    public bool clipping;
    /// <summary>Centre and size of the clip region in the panel's local units.</summary>
    public Vector2 clipCenter, clipSize = new Vector2(6.4f, 9.6f);
    public Vector2 clipOffset;
}
