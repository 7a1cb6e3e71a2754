namespace KwRacer.Engine.Objects;

/// <summary>
/// A named template object built on first use from its builder and then kept, so data assets can name
/// templates without building them all up front.
/// </summary>
public sealed class SpawnTemplate : EngineObject
{
    private readonly Func<SceneObject> build;
    private SceneObject? root;

    public SpawnTemplate(string templateName, Func<SceneObject> build)
    {
        name = templateName;
        this.build = build;
    }

    /// <summary>The detached template tree.</summary>
    public SceneObject Root
    {
        get
        {
            if (root is not null) return root;
            root = build();
            if (root.Runtime is not null) throw new InvalidOperationException($"The template {name} must be built outside any scene.");
            return root;
        }
    }

    public bool IsBuilt => root is not null;
}
