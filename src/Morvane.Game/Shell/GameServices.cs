using Morvane.Engine;
using Morvane.Game.Engagement;
using Morvane.Game.Online;
using Morvane.Game.State;

namespace Morvane.Game.Shell;

/// <summary>
/// What every scene carries besides its own contents: the curtain and the long-lived service objects. The first
/// copy of each service survives scene loads; the copies a later scene brings remove themselves.
/// Scene builders call <see cref="AddTo"/> once while building.
/// </summary>
public static class GameServices
{
    public static void AddTo()
    {
        SceneManager.AddCurtain();
        new SceneObject("SceneManager").AddComponent<SceneManager>();
        new SceneObject("GameManager").AddComponent<GameManager>();
        SoundManager.Create();
        new SceneObject("TimeManager").AddComponent<TimeManager>();
        new SceneObject("PhpManager").AddComponent<PhpManager>();
        new SceneObject("InternetManager").AddComponent<InternetManager>();
        new SceneObject("NotificationsManager").AddComponent<NotificationsManager>();
        new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
    }
}
