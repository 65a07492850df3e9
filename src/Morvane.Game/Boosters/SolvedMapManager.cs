using Morvane.Engine;
using Morvane.Game.Shell;

namespace Morvane.Game.Boosters;

/// <summary>The preview of the level's solved position over the board.</summary>
public sealed class SolvedMapManager : Component
{
    public static SolvedMapManager? instance;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void Reset() => instance = null;

    /// <summary>True when the preview exists and is shown.</summary>
    public static bool IsVisible() => instance != null && !instance.isDestroyed && instance.sceneObject.IsVisible();

    /// <summary>Opens the preview; every opening counts, so later ones in the level are free.</summary>
    public static void Load()
    {
        BoosterManager.contSolvedMaps += 1;
    }
}
