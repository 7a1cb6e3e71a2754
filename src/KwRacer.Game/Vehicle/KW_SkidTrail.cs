using System.Collections;
using KwRacer.Engine;

namespace KwRacer.Game.Vehicle;

/// <summary>One skid mark: once it hangs under the detached root, it removes itself after <see cref="m_PersistTime"/>.</summary>
public sealed class KW_SkidTrail : Component
{
    public float m_PersistTime = 8f;

    protected override void OnFirstTick() => StartSequence(WatchForDetach());

    private IEnumerator WatchForDetach()
    {
        yield return null;
        while (true)
        {
            if (transform.Parent is { Parent: null })
            {
                Destroy(sceneObject, m_PersistTime);
                yield break;
            }
            yield return null;
        }
    }
}
