/*
 * Checks the services that tie the game to the machine it runs on: link checking, system language,
 * install id, preferences, file storage and the data folder. The tests that touch the disk work in
 * a temporary folder, and since xUnit builds a new instance for each case, that folder starts
 * empty and is deleted by Dispose afterwards. State is proved to last by asking again, through a
 * second call or a second object on the same path, not by looking at the first one. The data
 * folder is tested twice: through the process's real environment, and with the system, variables
 * and home folder handed in.
 */
using System.Globalization;
using System.Text;
using Morvane.Desktop.Services;

namespace Morvane.Desktop.Tests;

public sealed class ServicesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("morvane-services").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The scheme decides, whatever its case: a bare host such as example.org is refused because it
    /// has none, and null has to give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_links_are_opened(string? _url, bool _opens) => Assert.Equal(_opens, DesktopDevice.IsWebLink(_url));

    /// <summary>
    /// The region is dropped from the answer: es-ES and es both give Spanish, and fr-CA gives plain
    /// French without its country.
    /// </summary>
    [Theory]
    [InlineData("es-ES", "Spanish")]
    [InlineData("es", "Spanish")]
    [InlineData("en-GB", "English")]
    [InlineData("fr-CA", "French")]
    [InlineData("", "English")]
    public void The_system_language_is_the_cultures_english_name(string _culture, string _language) =>
        Assert.Equal(_language, DesktopDevice.LanguageOf(CultureInfo.GetCultureInfo(_culture)));

    [Fact]
    public void The_install_id_is_made_once_kept_and_remade_when_damaged()
    {
        var first = DesktopDevice.LoadOrCreateInstallId(dir);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, DesktopDevice.LoadOrCreateInstallId(dir));
        // Another folder gets another id, so the value belongs to the folder and cannot be worked
        // out from the machine or user alone.
        Assert.NotEqual(first, DesktopDevice.LoadOrCreateInstallId(Directory.CreateTempSubdirectory("morvane-other").FullName));

        // Text of the wrong shape counts as no id. The replacement must also be written back, and
        // the file must hold exactly the id, without a trailing newline, or the last comparison
        // fails.
        File.WriteAllText(Path.Combine(dir, "install_id"), "not an id");
        var again = DesktopDevice.LoadOrCreateInstallId(dir);
        Assert.Matches("^[0-9a-f]{32}$", again);
        Assert.Equal(again, File.ReadAllText(Path.Combine(dir, "install_id")));
    }

    [Fact]
    public void Preferences_survive_a_restart_and_a_damaged_file_is_dropped_whole()
    {
        var path = Path.Combine(dir, "preferences.json");
        var files = new DesktopFileStorage();
        var p = new FilePreferences(path, files);
        Assert.False(p.HasKey("referrer"));
        Assert.Equal("none", p.GetString("referrer", "none"));
        // The accented letters show that the text survives the encoding used on disk, both ways.
        p.SetString("referrer", "utm_source=ñandú");
        p.Save();

        // A second object on the same path plays the part of the next start: it can know the value
        // only from what Save wrote.
        var again = new FilePreferences(path, files);
        Assert.Equal("utm_source=ñandú", again.GetString("referrer"));

        // JSON cut off after the colon. The constructor must not throw on it but start with no
        // keys, and once Save has returned the damaged text must still be found beside the file,
        // under .unreadable.
        File.WriteAllText(path, "{\"referrer\": ");
        var damaged = new FilePreferences(path, files);
        Assert.False(damaged.HasKey("referrer"));
        damaged.Save();
        Assert.Equal("{\"referrer\": ", File.ReadAllText(path + ".unreadable"));
    }

    [Fact]
    public void Files_are_written_replaced_with_a_backup_and_moved()
    {
        var files = new DesktopFileStorage();
        // The folder "sub" does not exist yet, so the first read must give null for a missing
        // folder too, and the first write has to create it.
        var save = Path.Combine(dir, "sub", "morvane_save.fun");
        var tmp = save + ".tmp";
        Assert.Null(files.ReadAllBytes(save));

        files.WriteAllBytesDurably(tmp, Encoding.UTF8.GetBytes("one"));
        // Nothing is at the target yet and no backup is asked for, so Replace has to behave as a
        // plain move here.
        files.Replace(tmp, save, null);
        Assert.Equal("one", Encoding.UTF8.GetString(files.ReadAllBytes(save)!));
        Assert.False(files.Exists(tmp));

        files.WriteAllBytesDurably(tmp, Encoding.UTF8.GetBytes("two"));
        // Now the target exists: its old content "one" goes to the .bak file while "two" takes its
        // place.
        files.Replace(tmp, save, save + ".bak");
        Assert.Equal("two", Encoding.UTF8.GetString(files.ReadAllBytes(save)!));
        Assert.Equal("one", Encoding.UTF8.GetString(files.ReadAllBytes(save + ".bak")!));

        // The target still holds "two", so Move must overwrite an existing file; this is how a
        // backup is put back.
        files.Move(save + ".bak", save);
        Assert.Equal("one", Encoding.UTF8.GetString(files.ReadAllBytes(save)!));
        files.Delete(save);
        Assert.False(files.Exists(save));
        // Deleting a file that is already gone must pass quietly.
        files.Delete(save);
    }

    [Theory]
    [InlineData(null, "xdg", "xdg/morvane")]
    [InlineData("custom", "xdg", "custom")]
    public void The_data_folder_follows_the_option_then_the_system(string? _option, string _xdg, string _expected)
    {
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block, even when an assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(dir, _xdg));
            // A missing option is passed on as null, because Path.Combine throws on a null part.
            var got = DataFolder.Resolve(_option == null ? null : Path.Combine(dir, _option));
            Assert.Equal(Path.Combine(dir, _expected), got);
            Assert.True(Directory.Exists(got));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    /// <summary>
    /// A variable counts only on its own system: Linux ignores APPDATA, while Windows and macOS
    /// ignore XDG_DATA_HOME. A relative XDG path is ignored as well, and without a usable variable
    /// the folder is built from the home folder.
    /// </summary>
    [Theory]
    [InlineData("linux", null, null, "/home/ana/.local/share/morvane")]
    [InlineData("linux", "/data/ana", null, "/data/ana/morvane")]
    [InlineData("linux", "relative/data", null, "/home/ana/.local/share/morvane")]
    [InlineData("linux", null, "/w/AppData", "/home/ana/.local/share/morvane")]
    [InlineData("windows", "/data/ana", "/w/AppData/Roaming", "/w/AppData/Roaming/Morvane")]
    [InlineData("windows", null, null, "/home/ana/AppData/Roaming/Morvane")]
    [InlineData("osx", "/data/ana", null, "/home/ana/Library/Application Support/Morvane")]
    public void Each_system_keeps_the_data_where_its_convention_says(string _system, string? _xdg, string? _appData, string _expected)
    {
        var os = _system switch { "windows" => System.Runtime.InteropServices.OSPlatform.Windows, "osx" => System.Runtime.InteropServices.OSPlatform.OSX, _ => System.Runtime.InteropServices.OSPlatform.Linux };
        string? Env(string _name) => _name switch { "XDG_DATA_HOME" => _xdg, "APPDATA" => _appData, _ => null };
        // Separators are made alike before comparing, since joined paths may carry backslashes
        // when the tests run on Windows.
        var got = DataFolder.DefaultFor(os, Env, "/home/ana").Replace('\\', '/');
        Assert.Equal(_expected, got);
    }
}
