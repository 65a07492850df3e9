using Morvane.Engine;

namespace Morvane.Game.Level;

/// <summary>One drifting mote of the level's backdrop: its speed and fade per frame, drawn once.</summary>
public sealed class BackgroundParticle : Component
{
    public const float START_ALPHA = 0.25f;

    public float incX;
    public float incY;
    public float incAlpha;
    public FadeGroup? cg;

    public override void Awake()
    {
        incX = Draw(0.75f);
        incY = Draw(0.75f);
        incAlpha = Draw(0.001f);
        cg = GetComponent<FadeGroup>() ?? sceneObject.AddComponent<FadeGroup>();
    }

    public override void Start()
    {
        if (cg != null) cg.alpha = START_ALPHA;
    }

    // A magnitude from 0.1 to 1 times _factor, negative when a second draw rounds to 1.
    private static float Draw(float _factor)
    {
        float v = Rng.Range(0.1f, 1f) * _factor;
        return MathF.Round(Rng.Value()) == 1f ? -v : v;
    }
}
