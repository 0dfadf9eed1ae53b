using System.Numerics;
using Microsoft.Xna.Framework.Input;

namespace Mofurin.Desktop.Input;

/// <summary>The device tilt of a phone, made from the keys I, J, K and L (the arrows move the focus) and a gamepad's left stick: gravity points where they point.</summary>
public static class Tilt
{
    /// <summary>Upright portrait at rest: gravity straight down the screen.</summary>
    public static readonly Vector3 Rest = new Vector3(0f, -1f, 0f);
    const float DeadZone = 0.2f;

    public static Vector3 Read(in KeyboardState keys, in GamePadState pad)
    {
        float x = 0f, y = 0f;
        if (keys.IsKeyDown(Keys.J)) x -= 1f;
        if (keys.IsKeyDown(Keys.L)) x += 1f;
        if (keys.IsKeyDown(Keys.I)) y += 1f;
        if (keys.IsKeyDown(Keys.K)) y -= 1f;
        if (pad.IsConnected)
        {
            x += pad.ThumbSticks.Left.X;
            y += pad.ThumbSticks.Left.Y;
        }
        return FromDirection(x, y);
    }

    /// <summary>A direction on the screen (x right, y up) as an acceleration of 1 g; a small or no push is the rest.</summary>
    public static Vector3 FromDirection(float x, float y)
    {
        float length = System.MathF.Sqrt(x * x + y * y);
        if (length < DeadZone) return Rest;
        return new Vector3(x / length, y / length, 0f);
    }
}
