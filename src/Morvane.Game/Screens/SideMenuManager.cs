using Morvane.Engine;

namespace Morvane.Game.Screens;

/// <summary>The level's side menu: the booster buttons that the server's answers unlock or lock.</summary>
public sealed class SideMenuManager : Component
{
    public static SideMenuManager? instance;
    public static SceneObject? btnAddCube;
    public static SceneObject? btnRemoveCube;
    public static SceneObject? btnSolvedMap;

    public override void Awake()
    {
        instance = this;
        var boosters = sceneObject.GetChildByName("boosters");
        btnAddCube = boosters?.GetChildByName("btnAddCube");
        btnRemoveCube = boosters?.GetChildByName("btnRemoveCube");
        btnSolvedMap = boosters?.GetChildByName("btnSolvedMap");
    }

    public override void OnDestroy()
    {
        if (instance == this) Reset();
    }

    internal static void Reset()
    {
        instance = null;
        btnAddCube = btnRemoveCube = btnSolvedMap = null;
    }
}
