/*
 * Pairs a start with a direction whose length scales GetPoint's distance.
 */
using System.Numerics;

namespace Morvane.Engine;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float _distance) => origin + direction * _distance;
}
