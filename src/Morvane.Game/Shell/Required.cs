using Morvane.Engine;

namespace Morvane.Game.Shell;

/// <summary>Lookups a manager cannot do without: a missing object is a fault of the scene's build, and the failure
/// names it by its whole path.</summary>
public static class Required
{
    public static SceneObject Child(SceneObject _parent, string _path) =>
        _parent.Find(_path) ?? throw new InvalidOperationException($"{PathOf(_parent)}/{_path} is missing");

    public static T Component<T>(SceneObject _parent, string _path) where T : class => Of<T>(Child(_parent, _path));

    /// <summary>A component the object must carry.</summary>
    public static T Of<T>(SceneObject _so) where T : class =>
        _so.GetComponent<T>() ?? throw new InvalidOperationException($"{PathOf(_so)} has no {typeof(T).Name}");

    /// <summary>The first descendant of that name at any depth (a label inside a button).</summary>
    public static SceneObject Deep(SceneObject _parent, string _name) =>
        _parent.FindDeep(_name) ?? throw new InvalidOperationException($"{PathOf(_parent)}/…/{_name} is missing");

    /// <summary>The object a manager's parts hang beside.</summary>
    public static SceneObject Parent(SceneObject _so) =>
        _so.parent ?? throw new InvalidOperationException($"{_so.name} has no parent to find its parts under");

    public static T DeepComponent<T>(SceneObject _parent, string _name) where T : class => Of<T>(Deep(_parent, _name));

    public static string PathOf(SceneObject _so) => _so.parent == null ? _so.name : PathOf(_so.parent) + "/" + _so.name;
}
