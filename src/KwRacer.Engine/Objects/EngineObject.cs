namespace KwRacer.Engine.Objects;

/// <summary>Anything the engine can destroy: scene objects, components and shared resources.</summary>
public abstract class EngineObject
{
    public string name = "";

    /// <summary>True once the object has been destroyed; a destroyed object must not be used again.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Destroys a shared resource (a data asset, material or clip) at once.</summary>
    public static void DestroyResource(EngineObject resource)
    {
        if (resource is SceneObject or Component)
            throw new ArgumentException("Scene objects and components are destroyed through their runtime.", nameof(resource));
        resource.MarkDestroyed();
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
