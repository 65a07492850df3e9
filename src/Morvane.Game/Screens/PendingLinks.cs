// Stand-ins for members of other issues' classes that the screens call but that have not landed yet. Each is the
// smallest form its owner's Part allows; when the real member lands, delete its stand-in here.
using Morvane.Engine;

namespace Morvane.Game.Level
{
    public sealed partial class Tutorial : Component
    {
        public static void GoToText(int _idText) { }
        public static void InvisibleAllTexts() { }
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

