using KwRacer.Engine.Objects;

namespace KwRacer.Game.Effects;

/// <summary>Hides its own object <see cref="waitTime"/> seconds after each time it is shown.</summary>
public sealed class KW_DisableObjectAfter : Component
{
    public float waitTime;

    protected override void OnActivate() => Invoke(nameof(DisableObject), waitTime);

    public void DisableObject() => sceneObject.SetActive(false);
}
