using Mofurin.Game.Art;

namespace Mofurin.Desktop.Rendering;

/// <summary>
/// The share of the art's full density a stage of a width needs: the art is drawn whole for a stage about 1080 px wide,
/// so the default 540 px window draws it at half (a quarter of the pixels to paint, upload and keep). In steps, so a
/// window grown a little does not draw everything again.
/// </summary>
public static class PictureScale
{
    /// <summary>World units the camera shows across the stage.</summary>
    public const float UnitsAcross = 6.4f;
    public static readonly float[] Steps = { 0.5f, 0.75f, 1f };

    public static float For(int stageWidth)
    {
        float needed = stageWidth / UnitsAcross / ArtCanvas.PPU;
        foreach (float step in Steps)
            if (step >= needed) return step;
        return 1f;
    }
}
