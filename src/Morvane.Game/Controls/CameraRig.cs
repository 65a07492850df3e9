using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;

namespace Morvane.Game.Controls;

/// <summary>
/// Places the main camera once the board stands: up and to the right of the orbit centre, looking down the grid's
/// diagonal, as close as lets the whole board fit the window's width and the room between the top and bottom bars.
/// A resized window keeps the view and changes only the distance. The quarter turns move the camera from there.
/// </summary>
public sealed class CameraRig : Component
{
    /// <summary>View 0's direction from the centre: right (+x), up, and towards the viewer (−z).</summary>
    public static readonly Vector3 VIEW_0 = Vector3.Normalize(new Vector3(1f, 1.25f, -1f));
    public const float MIN_DISTANCE = 9f;
    /// <summary>Room around the board, as a factor of its radius.</summary>
    public const float MARGIN = 1.2f;
    /// <summary>The share of the window's half height the board may take; the bars take the rest.</summary>
    public const float HEIGHT_SHARE = 0.65f;

    private bool placed;
    private float radius = 1f;

    public override void Awake() => Screen.Resized += OnResized;

    public override void OnDestroy() => Screen.Resized -= OnResized;

    public override void Update()
    {
        if (placed || BoardManager.instance == null || BoardManager.squares.Count == 0) return;
        placed = true;
        Place();
    }

    /// <summary>Puts the camera for view 0 around the centre of the board that stands now.</summary>
    public void Place()
    {
        var center = World.FindObjectByName(BoardManager.CENTER);
        if (center == null) return;
        var c = center.worldPosition;
        radius = 1f;
        foreach (var tile in BoardManager.AllCubes())
        {
            if (!tile.IsSquare()) continue;
            var p = tile.sceneObject.worldPosition - c;
            radius = MathF.Max(radius, new Vector2(p.X, p.Z).Length() + 0.75f);
        }
        sceneObject.worldPosition = c + VIEW_0 * Distance();
        sceneObject.LookAt(c);
    }

    /// <summary>How far from the centre the board fits this window.</summary>
    public float Distance()
    {
        var cam = sceneObject.GetComponent<Camera>();
        float tanV = MathF.Tan((cam?.fieldOfView ?? 40f) * MathUtil.DEG2RAD / 2);
        float tanH = tanV * Screen.width / Math.Max(1, Screen.height);
        float across = radius * MARGIN / tanH;
        float up = radius * MARGIN / (tanV * HEIGHT_SHARE);
        return MathF.Max(MIN_DISTANCE, MathF.Max(across, up));
    }

    private void OnResized()
    {
        var center = World.FindObjectByName(BoardManager.CENTER);
        if (!placed || center == null) return;
        var c = center.worldPosition;
        var offset = sceneObject.worldPosition - c;
        if (offset.LengthSquared() < 1e-6f) return;
        sceneObject.worldPosition = c + Vector3.Normalize(offset) * Distance();
    }
}
