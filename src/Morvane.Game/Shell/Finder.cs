using Morvane.Engine;

namespace Morvane.Game.Shell;

/// <summary>Scene objects by name across everything loaded, active or not, skipping engine-hidden ones.</summary>
public static class Finder
{
    public static SceneObject? FindObjectByName(string _name) => World.FindObjectByName(_name, false);

    public static SceneObject? FindInactiveObjectByName(string _name) => World.FindObjectByName(_name, false);
}
