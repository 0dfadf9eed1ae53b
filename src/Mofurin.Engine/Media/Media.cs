namespace Mofurin.Engine.Media;

/// <summary>A picture: premultiplied RGBA pixels, rows from the top, with its scale in pixels per world unit.</summary>
public sealed class Picture
{
    public readonly int width, height;
    public readonly byte[] rgba;
    /// <summary>How many pixels make one world unit when drawn.</summary>
    public float pixelsPerUnit = 100f;
    /// <summary>Pivot in [0, 1] from the bottom-left corner; (0.5, 0.5) is the centre.</summary>
    public float pivotX = 0.5f, pivotY = 0.5f;
    /// <summary>Drawn without smoothing (pixel "dots").</summary>
    public bool pointFilter;

    public Picture(int width, int height, byte[] rgba)
    {
        this.width = width; this.height = height; this.rgba = rgba;
    }

    public float WorldWidth => width / pixelsPerUnit;
    public float WorldHeight => height / pixelsPerUnit;
}

/// <summary>A sound: 16-bit PCM samples, interleaved by channel.</summary>
public sealed class SoundClip
{
    public readonly string name;
    public readonly int sampleRate, channels;
    public readonly short[] samples;

    public SoundClip(string name, int sampleRate, int channels, short[] samples)
    {
        this.name = name; this.sampleRate = sampleRate; this.channels = channels; this.samples = samples;
    }

    public float Length => samples.Length / (float)(sampleRate * channels);
}
