// Stand-ins for members of other issues' classes that the screens call but that have not landed yet. Each is the
// smallest form its owner's Part allows; when the real member lands, delete its stand-in here.
using Morvane.Engine;

namespace Morvane.Game.Level
{
    public sealed partial class LevelManager
    {
        public static void Pause() => ChangeState(LevelStateTypes.PAUSE);
        public static void Resume() => ChangeState(prevState == LevelStateTypes.PAUSE ? LevelStateTypes.PLAYING : prevState);
        public static void RetryLevel() => State.SceneManager.GoToScene(State.SceneManager.GetCurrentSceneName());
    }

    public sealed partial class Tutorial : Component
    {
        public static int idCurrText = -1;
        public static void GoToText(int _idText) { }
        public static void InvisibleAllTexts() { }
    }

    public sealed partial class UndoManager : Component
    {
        public static bool IsVisible() => false;
    }

    public sealed partial class RetryManager : Component
    {
        public static bool IsVisible() => false;
    }
}

namespace Morvane.Game.Boosters
{
    public sealed partial class BoosterManager
    {
        public static void ShowAddCubeInterface() { }
        public static void ShowRemoveCubeInterface() { }
        public static void ShowSolvedMapInterface() { }
    }

}

