using Morvane.Engine;

namespace Morvane.Game.Shell;

/// <summary>The long-lived services' rule: the first copy survives scene loads, later copies remove themselves.</summary>
public static class Singleton
{
    /// <summary>True when _self becomes (or already is) the instance; otherwise its object is destroyed.</summary>
    public static bool Claim<T>(T _self, ref T? _instance) where T : Component
    {
        if (_instance != null && _instance != _self && !_instance.isDestroyed)
        {
            _self.sceneObject.Destroy();
            return false;
        }
        _instance = _self;
        _self.sceneObject.DontDestroyOnLoad();
        return true;
    }
}
