using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Multiplayer;

/// <summary>
/// Paints one renderer of a networked car with its owner's colours: each material slot carries a tag
/// ("CARBODY", "GLASS", "BRAKE", "RIM", or anything else for a slot left alone), and the renderer's own
/// copies of its materials take the matching colour, so the catalogue's materials and the other cars keep theirs.
/// The copies are made when the car is painted, not when it is created: until then the renderer shows the
/// catalogue's materials, which the garage's showroom car must keep following while the paint shop changes them.
/// </summary>
public sealed class KW_NetworkMaterials : Component
{
    public const string BodyTag = "CARBODY", GlassTag = "GLASS", BrakeTag = "BRAKE", RimTag = "RIM";

    public MeshRenderer? objectRef;
    public Material?[] instancedMaterials = Array.Empty<Material?>();
    public string[] playerConfigurable = Array.Empty<string>();
    public KW_NetPlayer? playerReference;
    public int slot;
    public int glassMaterial;

    protected override void OnCreate()
    {
        playerReference = sceneObject.transform.Root.sceneObject.GetComponent<KW_NetPlayer>();
        objectRef = GetComponent<MeshRenderer>();
        slot = playerReference?.slot ?? 0;
    }

    /// <summary>Sent by the car's <see cref="KW_NetPlayer"/> once its owner's colours have arrived.</summary>
    public void UpdateMaterialColors()
    {
        if (objectRef is null || playerReference is not { } player) return;
        instancedMaterials = objectRef.materials;
        for (int i = 0; i < playerConfigurable.Length && i < instancedMaterials.Length; i++)
        {
            if (instancedMaterials[i] is not { } material) continue;
            switch (playerConfigurable[i])
            {
                case BodyTag: material.color = player.carBodyColor; break;
                case GlassTag: material.color = player.carGlassColor; break;
                case BrakeTag: material.color = player.carBrakeColor; break;
                case RimTag: material.color = player.carRimColor; break;
            }
        }
    }
}
