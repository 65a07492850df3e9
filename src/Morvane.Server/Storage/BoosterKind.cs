namespace Morvane.Server.Storage;

/// <summary>The paid boosters; resuming a level is answered apart and costs nothing.</summary>
public enum BoosterKind
{
    AddCube,
    RemoveCube,
    SolvedMap,
}
