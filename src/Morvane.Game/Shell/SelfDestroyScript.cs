using System.Collections;
using Morvane.Engine;

namespace Morvane.Game.Shell;

/// <summary>Removes a one-shot effect 3 s after its scene starts.</summary>
public sealed class SelfDestroyScript : Component
{
    public const float LIFETIME = 3f;

    public override void Start() => StartRoutine(DestroyLater());

    private IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(LIFETIME);
        sceneObject.Destroy();
    }
}
