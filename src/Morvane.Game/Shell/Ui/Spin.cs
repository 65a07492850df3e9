/*
 * Rotates its object about Z by a step scaled to frame time; at 6 degrees per second a full turn
 * takes 60 s.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Shell.Ui;

/// <summary>Turns a widget slowly about the screen's axis (decoration).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 6f;

    public override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * Time.deltaTime * MathF.PI / 180f);
        // Normalizing stops rounding errors from building up over many frames.
        sceneObject.localRotation = Quaternion.Normalize(sceneObject.localRotation * turn);
    }
}
