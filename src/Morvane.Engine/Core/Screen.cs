/*
 * Holds the current drawable size; SetSize raises each dimension to at least 1 and fires Resized
 * only on a real change, after both values are stored.
 */
namespace Morvane.Engine;

/// <summary>The window's drawable size in pixels, set by the host.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1080;
    public static int height { get; private set; } = 1920;

    public static event Action? Resized;

    public static void SetSize(int _width, int _height)
    {
        if (_width < 1) _width = 1;
        if (_height < 1) _height = 1;
        if (_width == width && _height == height) return;
        width = _width;
        height = _height;
        Resized?.Invoke();
    }
}
