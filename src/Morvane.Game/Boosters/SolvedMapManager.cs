using Morvane.Engine;
using Morvane.Game.Shell;

namespace Morvane.Game.Boosters;

/// <summary>
/// The solved-map preview object, hidden at scene start; while it shows, the board takes no taps. The copy of
/// the board and its passes come with the preview.
/// </summary>
public sealed partial class SolvedMapManager : Component
{
    public static SolvedMapManager? instance;
    public static bool openning = true;

    public override void Awake() => instance = this;

    public override void Start() => Init();

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void Init()
    {
        openning = true;
        instance?.sceneObject.SetInvisible();
    }

    /// <summary>Opens the preview; every opening counts, so later ones in the level are free.</summary>
    public static void Load()
    {
        BoosterManager.contSolvedMaps += 1;
    }

    public static bool IsVisible() => instance != null && !instance.isDestroyed && instance.sceneObject.IsVisible();

    internal static void Reset()
    {
        instance = null;
        openning = true;
    }
}
