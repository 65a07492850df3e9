/*
 * Keeps a shared list of box colliders, joined in Awake and left in OnDestroy, which
 * Physics.RaycastAll walks in order. Raycast moves the ray into the box's local space, narrows the
 * stretch of ray lying between each pair of faces, and turns what is left into a world-space hit.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>A box in the object's local space that rays can hit.</summary>
public sealed class BoxCollider : Component
{
    private static readonly List<BoxCollider> all = new();

    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;

    public static IReadOnlyList<BoxCollider> All => all;

    public override void Awake() => all.Add(this);
    public override void OnDestroy() => all.Remove(this);

    /// <summary>Distance along the ray to the box and the face normal in world space, if the ray hits it.</summary>
    public bool Raycast(Ray _ray, float _maxDistance, out RaycastHit _hit)
    {
        _hit = default;
        var m = sceneObject.localToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) return false; // scale zero: hidden, not hittable
        var o = Vector3.Transform(_ray.origin, inv);
        // Left unnormalized, so a given t marks the same point on the local and the world ray.
        var d = Vector3.TransformNormal(_ray.direction, inv);
        var min = center - size / 2;
        var max = center + size / 2;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float mn = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            float mx = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            // A ray parallel to this pair of faces never crosses them, so it either starts between
            // them or misses; this also avoids dividing by almost zero.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float t1 = (mn - oa) / da, t2 = (mx - oa) / da;
            float s = -1;
            // With faces at -0.5 and 0.5, o = 2 and d = -1 give t1 = 2.5 and t2 = 1.5; swapped,
            // the ray enters at 1.5 through the max face, so the sign is 1.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; axis = a; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (tmax < 0 || axis < 0) return false;
        // A negative tmin means the ray starts inside the box, and the exit point is taken
        // instead.
        float tHit = tmin >= 0 ? tmin : tmax;
        var localPoint = o + d * tHit;
        var worldPoint = Vector3.Transform(localPoint, m);
        float dist = Vector3.Distance(_ray.origin, worldPoint);
        if (dist > _maxDistance) return false;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        // Only the rotation is applied, so scale cannot tilt the normal.
        var wn = Vector3.Normalize(Vector3.Transform(ln, sceneObject.worldRotation));
        _hit = new RaycastHit(sceneObject, this, dist, worldPoint, wn);
        return true;
    }

    internal static void ResetAll() => all.Clear();
}
