using Morvane.Engine;
using Morvane.Game.Board;

namespace Morvane.Game.Scenes;

/// <summary>Lays the day's board onto a design scene's empty grid when the scene wakes, to be worked on.</summary>
public sealed class DesignBoardLoader : Component
{
    public string map = "";

    public override void Awake()
    {
        if (!BoardManager.LoadEntireMap(map)) Log.Error("Design scene: the daily map could not be laid out");
    }
}
