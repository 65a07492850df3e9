using Morvane.Engine;
using Morvane.Game.Shell;

namespace Morvane.Game.Board;

/// <summary>A green floor: green players reveal hidden squares around it, other pieces are refused a rest.</summary>
public class SquareFloorGreen : Square
{
    public SceneObject? enableGlow;

    public SquareFloorGreen() { subtype = CubeTileSubtype.FLOOR; color = CubeTileColor.GREEN; }
    protected override bool InitAtStart => true;

    public override void Start()
    {
        enableGlow = Required.Child(sceneObject, CubeNames.ENABLE_GLOW);
        base.Start();
    }
}
