using System.Runtime.CompilerServices;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material i. The materials in
/// <see cref="sharedMaterials"/> may be shared with other renderers; the first read of <see cref="material"/>
/// or <see cref="materials"/> swaps them for copies that belong to this renderer alone, so recolouring one
/// car does not recolour every car built from the same template.
/// </summary>
public sealed class MeshRenderer : Component
{
    // Which renderer made each copy. Kept outside the component so a copied template does not inherit the
    // ownership of the original's copies.
    private static readonly ConditionalWeakTable<Material, MeshRenderer> copyOwners = new();

    public Material?[] sharedMaterials = Array.Empty<Material?>();
    /// <summary>Whether a soft shadow is laid on the ground under this renderer.</summary>
    public bool castShadows = true;
    /// <summary>Whether the renderer's opaque surfaces cast the sun's shadow where the quality level draws one (off for ground and roads, which only receive it).</summary>
    public bool castsSunShadow = true;

    /// <summary>The first shared material.</summary>
    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
        }
    }

    /// <summary>This renderer's own first material, copied from the shared one on first use.</summary>
    public Material? material
    {
        get
        {
            MakeOwnCopies();
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            if (value is not null) copyOwners.AddOrUpdate(value, this);
        }
    }

    /// <summary>This renderer's own materials, copied from the shared ones on first use.</summary>
    public Material?[] materials
    {
        get
        {
            MakeOwnCopies();
            return sharedMaterials;
        }
        set
        {
            sharedMaterials = value;
            foreach (Material? m in value)
                if (m is not null) copyOwners.AddOrUpdate(m, this);
        }
    }

    private void MakeOwnCopies()
    {
        for (int i = 0; i < sharedMaterials.Length; i++)
        {
            Material? shared = sharedMaterials[i];
            if (shared is null || IsOwnCopy(shared)) continue;
            var copy = new Material(shared) { name = shared.name + " (Instance)", sharedOriginal = shared.sharedOriginal ?? shared };
            copyOwners.AddOrUpdate(copy, this);
            sharedMaterials[i] = copy;
        }
    }

    private bool IsOwnCopy(Material m) => copyOwners.TryGetValue(m, out MeshRenderer? owner) && owner == this;

    protected internal override void OnActivate() => Runtime.Rendering.Register(this);
    protected internal override void OnDeactivate() => Runtime.Rendering.Unregister(this);
}
