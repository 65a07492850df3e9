using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Morvane.Engine;
using Morvane.Engine.Platform;

namespace Morvane.Desktop.Services;

/// <summary>The desktop's facts and the few things the game asks of the operating system.</summary>
internal sealed class DesktopDevice : IDevice
{
    private const string INSTALL_ID_FILE = "install_id";
    private readonly Action quit;
    private string? installId;

    public DesktopDevice(string _dataFolder, Action _quit)
    {
        persistentDataPath = _dataFolder;
        quit = _quit;
        systemLanguage = LanguageOf(CultureInfo.CurrentUICulture);
        deviceModel = ModelName();
        WatchInterfaces();
    }

    public RuntimePlatform platform => RuntimePlatform.OTHER;
    public string systemLanguage { get; }
    public string deviceModel { get; }
    public string persistentDataPath { get; }

    /// <summary>Set when the game server is on this machine: then the network does not matter for the game.</summary>
    public bool serverIsLocal { get; set; }

    /// <summary>A random id made on the first run and kept in the data folder (never the machine's own id).</summary>
    public string deviceUniqueIdentifier => installId ??= LoadOrCreateInstallId(persistentDataPath);

    /// <summary>
    /// Whether the game server can be reached: always with a server on this machine, else when some network
    /// interface other than loopback is up. Read from a cache the system's address changes refresh, so asking
    /// costs nothing on the game's thread.
    /// </summary>
    public bool isNetworkReachable => serverIsLocal || interfaceUp;

    private volatile bool interfaceUp;

    private void WatchInterfaces()
    {
        Task.Run(() => interfaceUp = AnyInterfaceUp());
        try { NetworkChange.NetworkAddressChanged += (_, _) => interfaceUp = AnyInterfaceUp(); }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            Log.Error($"network changes are not reported here: {e.Message}");
        }
    }

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return true;
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Error($"cannot list network interfaces: {e.Message}");
        }
        return false;
    }

    /// <summary>Opens web links in the system browser; anything but http and https is refused.</summary>
    public void OpenURL(string _url)
    {
        if (!IsWebLink(_url))
        {
            Log.Error($"link refused (only http and https open): {_url}");
            return;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(_url);
            using var p = Process.Start(psi);
            Log.Info($"opening link {_url}");
        }
        catch (Exception e)
        {
            Log.Error($"cannot open link {_url}: {e.Message}");
        }
    }

    public void Quit() => quit();

    public static bool IsWebLink(string? _url) =>
        Uri.TryCreate(_url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(u.Host);

    /// <summary>The language's English name ("Spanish", "English"); the invariant culture counts as English.</summary>
    public static string LanguageOf(CultureInfo _culture)
    {
        var c = _culture;
        while (!c.IsNeutralCulture && !Equals(c.Parent, CultureInfo.InvariantCulture) && c.Parent != c) c = c.Parent;
        if (string.IsNullOrEmpty(c.Name)) return "English";
        var name = c.EnglishName;
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? name[..paren] : name;
    }

    private static string ModelName()
    {
        var os = RuntimeInformation.OSDescription.Trim();
        return $"{os} {RuntimeInformation.OSArchitecture}".Trim();
    }

    internal static string LoadOrCreateInstallId(string _folder)
    {
        var path = Path.Combine(_folder, INSTALL_ID_FILE);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
                Log.Error($"install id in {path} is damaged; making a new one");
            }
            var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, id);
            File.Move(tmp, path, true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot keep the install id in {path}: {e.Message}");
            return Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        }
    }
}
