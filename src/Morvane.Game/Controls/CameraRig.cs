using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;

namespace Morvane.Game.Controls;

/// <summary>
/// Places the main camera once the board stands: up and to the right of the orbit centre, looking down the grid's
/// diagonal, far enough for the whole board to fit a portrait window's width. The quarter turns move it from there.
/// </summary>
public sealed class CameraRig : Component
{
    /// <summary>View 0's direction from the centre: right (+x), up, and towards the viewer (−z).</summary>
    public static readonly Vector3 VIEW_0 = Vector3.Normalize(new Vector3(1f, 1.25f, -1f));
    public const float MIN_DISTANCE = 9f;
    /// <summary>Room around the board, as a factor of its radius.</summary>
    public const float MARGIN = 1.2f;

    private bool placed;

    public override void Update()
    {
        if (placed || BoardManager.instance == null || BoardManager.squares.Count == 0) return;
        placed = true;
        Place();
    }

    /// <summary>Puts the camera for view 0 around the centre of the board that stands now.</summary>
    public void Place()
    {
        var cam = sceneObject.GetComponent<Camera>();
        var board = BoardManager.instance?.sceneObject;
        var center = World.FindObjectByName(BoardManager.CENTER);
        if (cam == null || board == null || center == null) return;
        var c = center.worldPosition;
        float radius = 1f;
        foreach (var tile in BoardManager.AllCubes())
        {
            if (!tile.IsSquare()) continue;
            var p = tile.sceneObject.worldPosition - c;
            radius = MathF.Max(radius, new Vector2(p.X, p.Z).Length() + 0.75f);
        }
        // A portrait window is the narrowest: its horizontal half angle decides the distance.
        float halfV = cam.fieldOfView * MathUtil.DEG2RAD / 2;
        float halfH = MathF.Atan(MathF.Tan(halfV) * Canvas.REFERENCE_RESOLUTION.X / Canvas.REFERENCE_RESOLUTION.Y);
        float distance = MathF.Max(MIN_DISTANCE, radius * MARGIN / MathF.Sin(halfH));
        sceneObject.worldPosition = c + VIEW_0 * distance;
        sceneObject.LookAt(c);
    }
}
