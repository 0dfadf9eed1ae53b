using Microsoft.Xna.Framework.Graphics;
using Mofurin.Desktop.Rendering;

namespace Mofurin.Desktop.Window;

/// <summary>
/// Readies the first frame while the window is still hidden, so the first one shown is the whole stage and comes at once.
/// </summary>
public static class FirstFrameWarmUp
{
    /// <summary>
    /// Draws the stage once and presents it to the hidden window: the pictures are uploaded and the sprite batch's
    /// shaders made before the first real frame, and the swap makes OpenGL take the window's final size (its buffer
    /// otherwise keeps the size the window was made at for one frame, cutting the stage's top half off).
    /// Then frames run unpaced until the first is shown, rather than one fixed step after the device is ready.
    /// </summary>
    public static void Run(Microsoft.Xna.Framework.Game game, GraphicsDevice device, SceneRenderer renderer)
    {
        renderer.Draw();
        renderer.Finish();
        device.Present();
        game.IsFixedTimeStep = false;
    }

    /// <summary>
    /// The first frame is shown: what the start left behind (the painted bytes of the uploaded pictures, the catalogue's
    /// text) is collected and given back to the system at once, before the pictures of the closed windows are drawn
    /// ahead, rather than kept as the game's size for good; the C allocator's limits hold from here (not during the
    /// start, which they slowed); then the fixed step of play starts from here.
    /// </summary>
    public static void Shown(Microsoft.Xna.Framework.Game game)
    {
        Platform.NativeAllocator.KeepSmall();
        System.GC.Collect(2, System.GCCollectionMode.Aggressive, blocking: true, compacting: true);
        game.IsFixedTimeStep = true;
        game.ResetElapsedTime();
    }
}
