namespace Morvane.Server.Storage;

/// <summary>The paid boosters; resuming a level is answered apart and costs nothing.</summary>
public enum BoosterKind
{
    AddCube,
    RemoveCube,
    SolvedMap,
    /// <summary>One next step of a shortest line; paid once per level start, later hints in that start are free.</summary>
    Hint,
}
