/*
 * Names the platforms that IDevice.platform can report to the game.
 */
namespace Morvane.Engine.Platform;

public enum RuntimePlatform { ANDROID, IOS, OTHER }
