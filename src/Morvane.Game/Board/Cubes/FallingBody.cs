using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Board;

/// <summary>A minimal physics body for a square that can fall: once gravity is on it drops.</summary>
public sealed class FallingBody : Component
{
    public bool useGravity;
    public Vector3 velocity;
    private const float GRAVITY = -9.81f;

    public override void Update()
    {
        if (!useGravity) return;
        velocity += new Vector3(0, GRAVITY * Time.deltaTime, 0);
        sceneObject.localPosition += velocity * Time.deltaTime;
    }
}
