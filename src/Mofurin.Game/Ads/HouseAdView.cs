using System;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;

namespace Mofurin.Game.Ads;

/// <summary>
/// One of the house network's ad views: a banner or a medium rectangle drawn over the stage, at its bottom edge or
/// its centre. The wrapper creates it with a unit and a place, loads requests into it and shows or hides it; a load
/// is filled a second after it is made with the next of the view's designs, or fails while <see cref="failLoads"/>
/// is set, and then the view stays empty. The drawn ad (its <see cref="face"/>) is on the screen only while the view
/// is created, shown and filled, and never while a share screenshot is taken.
/// </summary>
public sealed class HouseAdView : Component
{
    /// <summary>Seconds from a request to a filled (or failed) view.</summary>
    public const float LOAD_TIME = 1f;

    public enum AdSize { Banner, MediumRectangle }
    public enum AdPosition { Bottom, Center }

    /// <summary>World units of each size at the 6.4-unit-wide stage.</summary>
    public static Vector2 SizeOf(AdSize size) => size == AdSize.Banner ? new Vector2(5.7f, 0.9f) : new Vector2(5.3f, 4.4f);

    // after the wrapper and the director: what they ask in a frame is drawn in that frame
    public override int ExecutionOrder => 100;

    // ---- scene references ----
    /// <summary>The drawn ad ("AdBanner", "AdRect", "AdRect2"): active while the ad is on the screen.</summary>
    public UISprite face;
    /// <summary>The stage camera, whose view the bottom edge is measured in.</summary>
    public Camera view;
    /// <summary>The sharing controller, whose capture the ad keeps out of.</summary>
    public SocialController social;
    /// <summary>The ads the network fills this view with, one after another, a new one a load.</summary>
    public string[] designs = Array.Empty<string>();

    /// <summary>Every request fails while set: the network has no ad to give (tests, and a host's setting).</summary>
    public bool failLoads;

    // what the view holds, and the request on its way
    bool filled, loading, wanted;
    float waited;

    public bool created { get; private set; }
    public AdSize size { get; private set; }
    public AdPosition position { get; private set; }
    /// <summary>The unit the view was created for.</summary>
    public string unitId { get; private set; }
    /// <summary>Requests loaded into this view so far; the design of the n-th fill is <c>designs[(n - 1) % designs.Length]</c>.</summary>
    public int loadRequests { get; private set; }
    public int fills { get; private set; }
    /// <summary>The design shown when filled, or null while empty.</summary>
    public string design { get; private set; }
    /// <summary>The wrapper wants the view on the screen.</summary>
    public bool isShown => wanted;
    public bool isLoaded => filled;
    /// <summary>The ad is drawn on the screen now.</summary>
    public bool isVisible => face.gameObject.activeSelf;

    /// <summary>Makes the view for a unit, its size and its place; once: a view lives as long as the wrapper.</summary>
    public void Create(string adUnitId, AdSize adSize, AdPosition adPosition)
    {
        if (created) throw new InvalidOperationException(gameObject.name + " is already created");
        created = true;
        unitId = adUnitId;
        size = adSize;
        position = adPosition;
        var s = SizeOf(adSize);
        face.width = s.X;
        face.height = s.Y;
        Place();
    }

    /// <summary>Asks the network for an ad; the one shown stays until the new one comes (or the request fails).</summary>
    public void LoadAd()
    {
        if (!created) throw new InvalidOperationException(gameObject.name + " is loaded before it is created");
        loadRequests++;
        loading = true;
        waited = 0f;
    }

    public void Show() { wanted = true; Refresh(); }
    public void Hide() { wanted = false; Refresh(); }

    protected override void Update()
    {
        if (loading)
        {
            // the network answers in real seconds: the skip control's time scale does not hurry it
            waited += scene.time.unscaledDeltaTime;
            if (waited >= LOAD_TIME - 1e-4f)
            {
                loading = false;
                if (failLoads || designs.Length == 0)
                {
                    filled = false;
                    design = null;
                }
                else
                {
                    filled = true;
                    design = designs[fills % designs.Length];
                    fills++;
                    if (!ReferenceEquals(face.spriteName, design)) face.spriteName = design;
                }
            }
        }
        if (created) Place();
        Refresh();
    }

    // on the screen only while created, wanted, filled and out of a share capture
    void Refresh()
    {
        bool on = created && wanted && filled && !social.capturering;
        if (face.gameObject.activeSelf != on) face.gameObject.SetActive(on);
    }

    /// <summary>
    /// The highest a bottom view may reach (a height of the UI): the window shown with it ends there. Where the room
    /// below is smaller than the ad, the ad is drawn smaller, its shape kept.
    /// </summary>
    public float roomTop = float.PositiveInfinity;

    // the bottom edge follows the window's shape; the centre is the view's
    void Place()
    {
        Vector3 centre = view.uiViewCenter;
        float bottom = centre.Y - view.orthographicSize;
        if (position == AdPosition.Bottom)
        {
            var full = SizeOf(size);
            float k = Math.Clamp((roomTop - bottom) / full.Y, 0f, 1f);
            if (face.height != full.Y * k) { face.width = full.X * k; face.height = full.Y * k; }
        }
        float y = position == AdPosition.Center ? centre.Y : bottom + face.height * 0.5f;
        var at = new Vector3(centre.X, y, 0f);
        if (face.gameObject.position != at) face.gameObject.position = at;
    }
}
