using Morvane.Engine;

namespace Morvane.Game.Shell;

/// <summary>Lookups a manager cannot do without: a missing object is a fault of the scene's build, and the failure
/// names it by its whole path.</summary>
public static class Required
{
    public static SceneObject Child(SceneObject _parent, string _path) =>
        _parent.Find(_path) ?? throw new InvalidOperationException($"{PathOf(_parent)}/{_path} is missing");

    public static T Component<T>(SceneObject _parent, string _path) where T : class =>
        Child(_parent, _path).GetComponent<T>() ?? throw new InvalidOperationException($"{PathOf(_parent)}/{_path} has no {typeof(T).Name}");

    public static string PathOf(SceneObject _so) => _so.parent == null ? _so.name : PathOf(_so.parent) + "/" + _so.name;
}
