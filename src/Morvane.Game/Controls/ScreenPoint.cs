using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Controls;

/// <summary>Where an object is on screen: interface widgets already live in screen pixels, 3D objects go
/// through the main camera.</summary>
public static class ScreenPoint
{
    public static Vector3 Of(SceneObject _so)
    {
        if (_so.rect != null) return _so.worldPosition;
        var cam = Camera.main;
        return cam != null ? cam.WorldToScreenPoint(_so.worldPosition) : _so.worldPosition;
    }
}
