using System;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Physics;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Collection;

/// <summary>
/// The tappable back of a key holder in the book: which character of the series it holds, a clink when it knocks
/// against something hard enough, and a snap when the hinge it hangs by breaks.
/// </summary>
public sealed class KeyHolderback : Component, ICollisionEnter, IJointBreak
{
    /// <summary>A knock faster than this on either axis clinks (world units per second).</summary>
    public const float CHAIN_SOUND_SPEED = 0.9f;

    /// <summary>The character's position in the current series, written by the book.</summary>
    public int itemNoInSeries;
    public AudioClip chainSE;
    public AudioClip breakSE;
    GameObject soundController;

    // physics tells a new key holder about its first contacts before its first frame step: found on waking
    protected override void Awake() { soundController = scene.Find("SoundController"); }

    /// <summary>Whether a knock of this relative velocity clinks.</summary>
    public static bool Clinks(float vx, float vy) => MathF.Abs(vx) > CHAIN_SOUND_SPEED || MathF.Abs(vy) > CHAIN_SOUND_SPEED;

    public void OnCollisionEnter(Collision collision)
    {
        if (Clinks(collision.relativeVelocity.X, collision.relativeVelocity.Y)) playSE(chainSE);
    }

    public void OnJointBreak(float breakForce) { playSE(breakSE); }

    void playSE(AudioClip clip) => soundController.GetComponent<SoundController>().playSE(clip);
}
