using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Audio;

/// <summary>Where the game is heard from (usually on the main camera): 3D sources are attenuated and panned relative to it.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnActivate() => Runtime.Audio.Register(this);
    protected internal override void OnDeactivate() => Runtime.Audio.Unregister(this);
}
