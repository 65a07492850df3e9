using Morvane.Desktop.Services;
using Raylib_cs;

namespace Morvane.Desktop.Hosting;

/// <summary>The emblem as the window's icon and as the files the packages and the desktop entry carry.</summary>
internal static class AppIcon
{
    public const int WINDOW_SIZE = 64;

    public static byte[] Png(int _size) => ImageFiles.Png(IconArt.Draw(_size), _size, _size);

    public static void SetWindowIcon(byte[] _png)
    {
        var img = Raylib.LoadImageFromMemory(".png", _png);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>morvane.png (256), morvane.ico and morvane.icns into _dir, for the packages.</summary>
    public static void WriteFiles(string _dir)
    {
        Directory.CreateDirectory(_dir);
        var sizes = new[] { 16, 32, 48, 64, 128, 256, 512 };
        var pngs = sizes.ToDictionary(s => s, Png);
        File.WriteAllBytes(Path.Combine(_dir, "morvane.png"), pngs[256]);
        File.WriteAllBytes(Path.Combine(_dir, "morvane.ico"), ImageFiles.Ico(sizes.Where(s => s <= 256).Select(s => (s, pngs[s])).ToList()));
        File.WriteAllBytes(Path.Combine(_dir, "morvane.icns"), ImageFiles.Icns(new[] { 128, 256, 512 }.Select(s => (s, pngs[s])).ToList()));
    }
}
