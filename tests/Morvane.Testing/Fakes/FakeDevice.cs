/*
 * Holds device facts a test can set, and records opened links and a quit request instead of acting
 * on them.
 */
using Morvane.Engine.Platform;

namespace Morvane.Testing;

public sealed class FakeDevice : IDevice
{
    public RuntimePlatform platform { get; set; } = RuntimePlatform.OTHER;
    public string systemLanguage { get; set; } = "English";
    public string deviceModel { get; set; } = "Test Machine";
    public string deviceUniqueIdentifier { get; set; } = "test-device-0001";
    /// <summary>
    /// With DiskFileStorage this has to be a real directory, as the save loop sets it.
    /// </summary>
    public string persistentDataPath { get; set; } = "/data";
    public bool isNetworkReachable { get; set; } = true;
    public List<string> openedUrls { get; } = new();
    public bool quitRequested { get; private set; }

    public void OpenURL(string _url) => openedUrls.Add(_url);
    public void Quit() => quitRequested = true;
}
