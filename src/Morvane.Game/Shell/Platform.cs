using Morvane.Engine;
using Morvane.Engine.Platform;

namespace Morvane.Game.Shell;

/// <summary>Shows its object only on the platform it is tagged for; Android-tagged widgets show everywhere but
/// on the iPhone.</summary>
public sealed class Platform : Component
{
    public RuntimePlatform runtimePlatform = RuntimePlatform.ANDROID;

    public override void Awake()
    {
        var running = Services.device.platform;
        bool show = running == runtimePlatform || (runtimePlatform == RuntimePlatform.ANDROID && running != RuntimePlatform.IOS);
        if (show) sceneObject.SetVisible();
        else sceneObject.SetInvisible();
    }
}
