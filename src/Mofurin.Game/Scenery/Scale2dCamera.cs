using System;
using Mofurin.Engine;
using Mofurin.Engine.Rendering;

namespace Mofurin.Game.Scenery;

/// <summary>Keeps the stage camera showing the same world width (6.4 units) on every screen shape.</summary>
public sealed class Scale2dCamera : Component
{
    int targetWidth = 640;
    float pixelsToUnits = 100f;
    Camera targetCamera;

    public Camera TargetCamera { get => targetCamera; set => targetCamera = value; }

    protected override void Awake()
    {
        if (targetCamera == null) targetCamera = GetComponent<Camera>();
    }

    protected override void Update()
    {
        if (targetCamera == null) return;
        targetCamera.orthographicSize = OrthographicSize(targetWidth, pixelsToUnits, scene.screen.width, scene.screen.height);
    }

    /// <summary>Half the visible height: the design width scaled to the screen's shape, to the nearest pixel (ties to even).</summary>
    public static float OrthographicSize(int targetWidth, float pixelsToUnits, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0) return 0f;
        float h = MathF.Round((float)targetWidth / screenWidth * screenHeight, MidpointRounding.ToEven);
        return h / pixelsToUnits * 0.5f;
    }
}
