namespace Morvane.Engine.Platform;

/// <summary>Facts about the device and the few things the game asks of the operating system.</summary>
public interface IDevice
{
    RuntimePlatform platform { get; }
    /// <summary>The system language as an English name ("Spanish", "English", …).</summary>
    string systemLanguage { get; }
    string deviceModel { get; }
    string deviceUniqueIdentifier { get; }
    /// <summary>The app's own folder for saves and small files.</summary>
    string persistentDataPath { get; }
    bool isNetworkReachable { get; }
    void OpenURL(string _url);
    void Quit();
}
