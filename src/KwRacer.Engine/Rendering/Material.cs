using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Rendering;

/// <summary>How a material's surface is shaded.</summary>
public enum SurfaceKind
{
    /// <summary>Lit, opaque.</summary>
    Opaque,
    /// <summary>Lit, alpha blended and drawn after opaque geometry (glass, tinted windows).</summary>
    Transparent,
    /// <summary>Not lit: full colour regardless of the sun (lamps, sky, markers).</summary>
    Unlit,
}

/// <summary>
/// Surface look shared by the renderers that use it: main colour, emission (shown only while the
/// "_EMISSION" keyword is on), specular strength and surface kind. Renderers that need a colour of their
/// own take a copy (see the render model's per-renderer materials).
/// </summary>
public sealed class Material : EngineObject
{
    public const string EmissionKeyword = "_EMISSION";

    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Rgba color = Rgba.white;
    public Rgba emissionColor = Rgba.black;
    /// <summary>0 for matt surfaces up to 1 for polished paint and glass.</summary>
    public float specular = 0.2f;
    public SurfaceKind surface = SurfaceKind.Opaque;
    public Texture? mainTexture;
    /// <summary>A camera's picture shown instead of <see cref="mainTexture"/> (mirrors, screens).</summary>
    public RenderTexture? renderTexture;
    /// <summary>
    /// Fine surface detail for ground that is coloured by its vertices: four grey layers, one in each of the
    /// texture's channels (0.5 leaves the colour as it is), laid over the world's ground plane every
    /// <see cref="detailTiling"/> metres and again at an eighth of that frequency for broad patches. On an
    /// opaque surface the vertex colour's alpha picks the layer: 0, ⅓, ⅔ and 1 for red, green, blue and alpha,
    /// blending between neighbours.
    /// </summary>
    public Texture? detailTexture;
    /// <summary>The ground covered by one repeat of <see cref="detailTexture"/>, in metres.</summary>
    public float detailTiling = 4f;

    /// <summary>The shared material a renderer's own copy was made from (see <see cref="MeshRenderer.materials"/>); null for any other material.</summary>
    public Material? sharedOriginal { get; internal set; }

    public Material(string materialName = "Material") => name = materialName;

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        emissionColor = source.emissionColor;
        specular = source.specular;
        surface = source.surface;
        mainTexture = source.mainTexture;
        renderTexture = source.renderTexture;
        detailTexture = source.detailTexture;
        detailTiling = source.detailTiling;
        keywords.UnionWith(source.keywords);
    }

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The emission that actually shows: the emission colour while emission is on, else black.</summary>
    public Rgba EffectiveEmission => keywords.Contains(EmissionKeyword) ? emissionColor : Rgba.black;
}
