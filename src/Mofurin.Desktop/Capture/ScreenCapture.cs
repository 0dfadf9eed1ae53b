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
        var (pixels, w, h) = ReadFrame(device);
        WritePng(pixels, w, h, path);
    }

    /// <summary>The back buffer as opaque RGBA rows from the top (call after drawing, before presenting).</summary>
    public static (byte[] pixels, int width, int height) ReadFrame(GraphicsDevice device)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        var pixels = new byte[w * h * 4];
        device.GetBackBufferData(pixels);
        // the window is opaque: the picture must be too, whatever alpha the last draw left
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return (pixels, w, h);
    }

    /// <summary>Encodes opaque RGBA pixels as PNG and writes them atomically (a temporary file renamed over the path). Safe on any thread.</summary>
    public static void WritePng(byte[] pixels, int w, int h, string path)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap();
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            bitmap.InstallPixels(info, handle.AddrOfPinnedObject(), w * 4);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            if (data == null) throw new IOException("the picture could not be encoded as PNG");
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
