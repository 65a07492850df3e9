namespace Morvane.Engine;

public static class Physics
{
    /// <summary>Every collider the ray hits within _maxDistance, nearest first (ties keep creation order).
    /// Inactive and scale-zero objects are not hit.</summary>
    public static RaycastHit[] RaycastAll(Ray _ray, float _maxDistance = float.PositiveInfinity)
    {
        var hits = new List<RaycastHit>();
        var all = BoxCollider.All;
        var ray = _ray with { direction = System.Numerics.Vector3.Normalize(_ray.direction) };
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled) continue;
            if (c.Raycast(ray, _maxDistance, out var hit)) hits.Add(hit);
        }
        var arr = hits.ToArray();
        // Stable: insertion sort on distance.
        for (int i = 1; i < arr.Length; i++)
        {
            var h = arr[i];
            int j = i - 1;
            while (j >= 0 && arr[j].distance > h.distance) { arr[j + 1] = arr[j]; j--; }
            arr[j + 1] = h;
        }
        return arr;
    }
}
