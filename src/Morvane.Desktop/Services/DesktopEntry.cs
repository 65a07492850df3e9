using System.Text;

namespace Morvane.Desktop.Services;

/// <summary>
/// The game in the desktop's application menu (Linux): a .desktop file under the user's XDG data folder's
/// applications and the emblem in its hicolor icon theme.
/// </summary>
internal static class DesktopEntry
{
    public const string ID = "morvane";

    public static string EntryPath(string _dataHome) => Path.Combine(_dataHome, "applications", ID + ".desktop");
    public static string IconPath(string _dataHome) => Path.Combine(_dataHome, "icons", "hicolor", "256x256", "apps", ID + ".png");

    /// <summary>Writes the entry and the icon; the paths written.</summary>
    public static string[] Install(string _dataHome, IReadOnlyList<string> _command, byte[] _iconPng)
    {
        var entry = EntryPath(_dataHome);
        var icon = IconPath(_dataHome);
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        File.WriteAllBytes(icon, _iconPng);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        File.WriteAllText(entry, Compose(_command, icon), new UTF8Encoding(false));
        return new[] { entry, icon };
    }

    /// <summary>Removes what Install wrote; the paths that were there.</summary>
    public static string[] Uninstall(string _dataHome)
    {
        var gone = new List<string>();
        foreach (var p in new[] { EntryPath(_dataHome), IconPath(_dataHome) })
        {
            if (!File.Exists(p)) continue;
            File.Delete(p);
            gone.Add(p);
        }
        return gone.ToArray();
    }

    public static string Compose(IReadOnlyList<string> _command, string _iconPath)
    {
        var sb = new StringBuilder();
        sb.Append("[Desktop Entry]\n");
        sb.Append("Type=Application\n");
        sb.Append("Version=1.5\n");
        sb.Append("Name=Morvane\n");
        sb.Append("Comment=A 3D cube puzzle game\n");
        sb.Append("Comment[es]=Un juego de puzles de cubos en 3D\n");
        sb.Append("Exec=").Append(string.Join(' ', _command.Select(ExecArgument))).Append('\n');
        sb.Append("Icon=").Append(_iconPath).Append('\n');
        sb.Append("Terminal=false\n");
        sb.Append("Categories=Game;LogicGame;\n");
        sb.Append("StartupWMClass=Morvane\n");
        return sb.ToString();
    }

    /// <summary>
    /// One argument of the Exec key: quoted when it holds a reserved character, with ", `, $ and \ escaped inside
    /// the quotes, then every backslash doubled again for the string value; % doubled so no field code is read.
    /// </summary>
    public static string ExecArgument(string _arg)
    {
        var a = _arg.Replace("%", "%%", StringComparison.Ordinal);
        const string RESERVED = " \t\n\"'\\><~|&;$*?#()`";
        if (a.Length > 0 && a.IndexOfAny(RESERVED.ToCharArray()) < 0 && a[0] != '=') return a;
        var inner = new StringBuilder();
        foreach (char c in a)
        {
            if (c is '"' or '`' or '$' or '\\') inner.Append('\\');
            inner.Append(c);
        }
        return ("\"" + inner + "\"").Replace("\\", "\\\\", StringComparison.Ordinal);
    }

    /// <summary>The command that starts this program again: the app host itself, or dotnet with the assembly.</summary>
    public static string[] CurrentCommand()
    {
        var exe = Environment.ProcessPath ?? "morvane";
        var dll = typeof(DesktopEntry).Assembly.Location;
        bool viaDotnet = Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return viaDotnet && dll.Length > 0 ? new[] { exe, dll } : new[] { exe };
    }
}
