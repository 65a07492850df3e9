namespace Morvane.Game.Board;

/// <summary>The object names inside a cube, for the templates that build them and the cube classes that find them.</summary>
public static class CubeNames
{
    /// <summary>Every cube's body.</summary>
    public const string CUBE = "cube";
    /// <summary>Player cubes and goals carry their colour's symbol.</summary>
    public const string SYMBOL = "symbol";
    public const string HALO = "halo";
    public const string STRIP = "strip";

    /// <summary>Every square's four edges.</summary>
    public const string EDGE_UP = "edgeUp";
    public const string EDGE_DOWN = "edgeDown";
    public const string EDGE_LEFT = "edgeLeft";
    public const string EDGE_RIGHT = "edgeRight";

    /// <summary>A goal's parts.</summary>
    public const string GLOW = "glow";
    public const string SPARKS = "sparks";
    public const string ON_ARRIVE = "onArrive";
    public const string ON_DISAPPEAR = "onDisappear";

    /// <summary>A lift's glows; a green floor has the enable glow too.</summary>
    public const string UP_GLOW = "upGlow";
    public const string DOWN_GLOW = "downGlow";
    public const string ENABLE_GLOW = "enableGlow";
}
