using System;
using System.Numerics;
using Mofurin.Engine;

namespace Mofurin.Game.Scenery;

/// <summary>Moves its object to and fro along its own x axis, up to a distance either side of where it started.</summary>
public sealed class Balls_Moving_SC : Component
{
    public float minMaxDistance = 3.5f;
    public float distPerSec = 2.5f;

    float mult = 1f;
    Vector3 stPos;

    protected override void Start() { stPos = gameObject.position; }

    protected override void Update()
    {
        Vector3 position = gameObject.position;
        float turn = gameObject.rotation * (MathF.PI / 180f);
        var axis = new Vector3(MathF.Cos(turn), MathF.Sin(turn), 0f);
        // beyond the distance it heads for the start: a long step out (the skip's time scale) then never turns it back outwards
        if (Vector3.Distance(stPos, position) > minMaxDistance) mult = Vector3.Dot(stPos - position, axis) >= 0f ? 1f : -1f;
        gameObject.position = position + axis * (mult * scene.time.deltaTime * distPerSec);
    }
}
