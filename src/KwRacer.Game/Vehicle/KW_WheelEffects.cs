using KwRacer.Engine.Audio;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics.Wheels;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// One wheel's tyre smoke, skid mark and skid sound, driven by the drive model's wheel-spin check.
/// Finished marks move under the shared "Skid Trails - Detached" object and disappear after 10 seconds,
/// into that object's <see cref="SkidMarkPool"/>, which hands them out again. A mark being laid follows the
/// tyre's contact with the ground.
/// </summary>
public sealed class KW_WheelEffects : Component
{
    public const string DetachedParentName = "Skid Trails - Detached";
    private const float MarkLifetime = 10f;

    public SceneObject? SkidTrailPrefab;
    public Transform? skidTrailsDetachedParent;
    public ParticleEmitter? skidParticles;
    public bool skidding { get; private set; }
    public bool PlayingAudio { get; private set; }
    public AudioSource? m_AudioSource;
    public Transform? m_SkidTrail;
    public WheelCollider? m_WheelCollider;
    private SkidMarkPool? marks;

    protected override void OnFirstTick()
    {
        skidParticles = transform.Root.sceneObject.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
        if (skidParticles is null) Log.Warning(" no particle system found on car to generate smoke particles");
        else skidParticles.Stop();
        m_WheelCollider = GetComponent<WheelCollider>();
        m_AudioSource = GetComponent<AudioSource>();
        PlayingAudio = false;
        SceneObject detached = Find(DetachedParentName) ?? Runtime.CreateObject(DetachedParentName);
        skidTrailsDetachedParent = detached.transform;
        marks = SkidMarkPool.On(detached);
        if (skidParticles is null || SkidTrailPrefab is null) return;
        marks.Reserve(SkidTrailPrefab);
        // The mark being laid hangs under the wheel: room for it now keeps the first skid from growing the wheel's list.
        transform.EnsureChildCapacity(transform.ChildCount + 1);
    }

    public void EmitTyreSmoke()
    {
        if (skidParticles is null) return;
        float radius = m_WheelCollider?.radius ?? 0f;
        skidParticles.transform.Position = transform.Position - transform.Up * radius;
        skidParticles.Emit(1);
        if (!skidding) StartSkidTrail(radius);
        if (m_SkidTrail is not null && m_WheelCollider is not null && m_WheelCollider.GetGroundHit(out WheelHit contact))
        {
            // Under the wheel as it stands now, on the road surface the tyre last touched.
            m_WheelCollider.GetWorldPose(out Vec3 centre, out _);
            Vec3 under = centre - transform.Up * radius;
            m_SkidTrail.Position = under - contact.normal * Vec3.Dot(under - contact.point, contact.normal);
        }
    }

    private void StartSkidTrail(float radius)
    {
        skidding = true;
        if (SkidTrailPrefab is null || marks is null) return;
        m_SkidTrail = marks.Take(SkidTrailPrefab, transform).transform;
        m_SkidTrail.LocalPosition = new Vec3(0f, -radius, 0f);
    }

    public void PlayAudio()
    {
        if (m_AudioSource is not { Enabled: true }) return;
        m_AudioSource.Play();
        PlayingAudio = true;
    }

    public void StopAudio()
    {
        m_AudioSource?.Stop();
        PlayingAudio = false;
    }

    public void EndSkidTrail()
    {
        if (!skidding) return;
        skidding = false;
        if (m_SkidTrail is null || m_SkidTrail.sceneObject.IsDestroyed) return;
        m_SkidTrail.SetParent(skidTrailsDetachedParent, worldPositionStays: true);
        marks?.ReturnAfter(m_SkidTrail.sceneObject, MarkLifetime);
        m_SkidTrail = null;
    }
}
