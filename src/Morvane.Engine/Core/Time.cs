namespace Morvane.Engine;

/// <summary>Frame time, fed by the host (or the test harness) before every frame.</summary>
public static class Time
{
    /// <summary>Seconds the current frame advances the game.</summary>
    public static float deltaTime { get; private set; }
    /// <summary>Seconds of game time since the world started.</summary>
    public static double time { get; private set; }
    public static int frameCount { get; private set; }

    public static void Advance(float _deltaTime)
    {
        deltaTime = _deltaTime < 0 ? 0 : _deltaTime;
        time += deltaTime;
        frameCount++;
    }

    public static void Reset()
    {
        deltaTime = 0;
        time = 0;
        frameCount = 0;
    }
}
