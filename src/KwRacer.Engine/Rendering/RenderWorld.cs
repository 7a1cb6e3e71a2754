namespace KwRacer.Engine.Rendering;

/// <summary>
/// The drawable parts of one runtime's scene: active cameras, lights, mesh renderers, particle emitters and
/// trails, plus the render settings. Components join when activated and leave when deactivated, so back ends
/// read these lists each frame without searching the scene.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<MeshRenderer> meshRenderers = new();
    private readonly List<ParticleEmitter> particleEmitters = new();
    private readonly List<TrailRenderer> trails = new();

    public RenderSettings Settings { get; private set; } = new();

    /// <summary>A scene's look starts from the defaults, so nothing of the last scene's (its fog, its shadows' ground) carries over.</summary>
    internal void ResetSettings() => Settings = new RenderSettings();

    /// <summary>The graphics quality level the back end draws at.</summary>
    public QualitySettings Quality { get; } = new();

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;
    public IReadOnlyList<ParticleEmitter> ParticleEmitters => particleEmitters;
    public IReadOnlyList<TrailRenderer> Trails => trails;

    /// <summary>The sun: the settings' chosen light while it is active and enabled, else the first active light.</summary>
    public Light? Sun
    {
        get
        {
            Light? chosen = Settings.sun;
            if (chosen is not null && chosen.IsActiveAndEnabled) return chosen;
            return lights.Count > 0 ? lights[0] : null;
        }
    }

    internal void Register(Camera camera) => AddOnce(cameras, camera);
    internal void Unregister(Camera camera) => cameras.Remove(camera);
    internal void Register(Light light) => AddOnce(lights, light);
    internal void Unregister(Light light) => lights.Remove(light);
    internal void Register(MeshRenderer renderer) => AddOnce(meshRenderers, renderer);
    internal void Unregister(MeshRenderer renderer) => meshRenderers.Remove(renderer);
    internal void Register(ParticleEmitter emitter) => AddOnce(particleEmitters, emitter);
    internal void Unregister(ParticleEmitter emitter) => particleEmitters.Remove(emitter);
    internal void Register(TrailRenderer trail) => AddOnce(trails, trail);
    internal void Unregister(TrailRenderer trail) => trails.Remove(trail);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
