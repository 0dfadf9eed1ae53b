using System;
using System.IO;
using Mofurin.Engine.Media;
using SkiaSharp;

namespace Mofurin.Game.Ads;

/// <summary>The share's screenshot read back from its file, as a picture for the share panel.</summary>
public static class ShareShot
{
    /// <summary>The panel shows the picture well under this height in any window; a taller screenshot is shrunk to it.</summary>
    public const int MaxHeight = 1280;

    /// <summary>The PNG file as a picture (premultiplied RGBA), or null when it is missing or cannot be read. Safe on any thread.</summary>
    public static Picture Load(string path)
    {
        try
        {
            using var decoded = SKBitmap.Decode(path);
            if (decoded == null || decoded.Width <= 0 || decoded.Height <= 0) return null;
            int w = decoded.Width, h = decoded.Height;
            if (h > MaxHeight) { w = Math.Max(1, (int)Math.Round(w * (double)MaxHeight / h)); h = MaxHeight; }
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            // one call both converts to the renderer's layout and, for a tall window's picture, shrinks it
            if (!decoded.ScalePixels(bitmap, new SKSamplingOptions(SKCubicResampler.Mitchell))) return null;
            var rgba = new byte[w * h * 4];
            System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), rgba, 0, rgba.Length);
            return new Picture(w, h, rgba);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException) { return null; }
    }
}
