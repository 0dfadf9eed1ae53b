using System;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Rendering;

namespace Mofurin.Game.Scenery;

/// <summary>
/// Keeps a sheet over the whole view of a camera: it stands where the camera looks and is stretched to its height,
/// so the stage dimmer covers the machine, the coin field and every window shape alike.
/// </summary>
public sealed class CoverView : Component
{
    public Camera targetCamera;
    /// <summary>The sheet's picture height in world units at scale 1.</summary>
    public float sheetHeight;

    protected override void Update()
    {
        var eye = targetCamera.gameObject.position;
        var p = gameObject.localPosition;
        if (p.X != eye.X || p.Y != eye.Y) gameObject.localPosition = new Vector3(eye.X, eye.Y, p.Z);
        // a little taller than the view, so no row of pixels at its edges is left undimmed
        float scale = MathF.Max(1f, 2f * targetCamera.orthographicSize * 1.05f / sheetHeight);
        if (gameObject.localScale.Y != scale) gameObject.localScale = new Vector3(1f, scale, 1f);
    }
}
