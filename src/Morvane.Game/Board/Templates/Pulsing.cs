using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Board;

/// <summary>Breathes its object's scale around the scale it was given (the hint's marks), on the frame clock and
/// without tweens, so it never meets the board's own scale animations.</summary>
public sealed class Pulsing : Component
{
    public float amount = 0.12f;
    public float period = 0.9f;
    private Vector3 rest;

    public override void Awake() => rest = sceneObject.localScale;

    public override void Update()
    {
        float k = 1f + amount * 0.5f * (1f + MathF.Sin((float)(Time.time * 2 * Math.PI / period)));
        sceneObject.localScale = rest * k;
    }
}
