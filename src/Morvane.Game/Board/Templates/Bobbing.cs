using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Board;

/// <summary>Moves its object gently up and down around where it was placed (the selection arrow).</summary>
public sealed class Bobbing : Component
{
    public float amplitude = 0.08f;
    public float period = 1.2f;
    private Vector3 origin;

    public override void Awake() => origin = sceneObject.localPosition;

    public override void Update()
    {
        float k = MathF.Sin((float)(Time.time * 2 * Math.PI / period));
        sceneObject.localPosition = origin + new Vector3(0, amplitude * k, 0);
    }
}
