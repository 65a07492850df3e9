/*
 * Carries what BoxCollider.Raycast found, with distance, point and normal in world space.
 */
using System.Numerics;

namespace Morvane.Engine;

public readonly record struct RaycastHit(SceneObject sceneObject, BoxCollider collider, float distance, Vector3 point, Vector3 normal);
