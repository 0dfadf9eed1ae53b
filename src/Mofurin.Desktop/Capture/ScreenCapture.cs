using System;
using System.IO;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Mofurin.Desktop.Capture;

/// <summary>Saves the frame about to be presented as a PNG file.</summary>
public static class ScreenCapture
{
    /// <summary>Reads the back buffer (call after drawing, before presenting) and writes it atomically to a PNG file.</summary>
    public static void SavePng(GraphicsDevice device, string path)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        var pixels = new byte[w * h * 4];
        device.GetBackBufferData(pixels);
        // the window is opaque: the picture must be too, whatever alpha the last draw left
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap();
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            bitmap.InstallPixels(info, handle.AddrOfPinnedObject(), w * 4);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            string full = Path.GetFullPath(path);
            string dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string temp = full + ".tmp";
            using (var file = File.Create(temp)) data.SaveTo(file);
            File.Move(temp, full, true);
        }
        finally { handle.Free(); }
    }
}
