namespace Engine;

/// <summary>
/// A per-scene service that the frame loop drives (the physics world is one). Created on first
/// request with <see cref="Scene.GetSystem{T}"/> and disposed with its scene.
/// </summary>
public abstract class SceneSystem : IDisposable
{
    public Scene Scene { get; private set; } = null!;

    internal void Bind(Scene scene) => Scene = scene;

    /// <summary>Runs once per physics step, after the behaviours' physics updates: step the world, deliver contacts.</summary>
    public virtual void PhysicsStep(float dt) { }

    /// <summary>A component was added to an object of the scene (after its object's build, before its creation hook).</summary>
    public virtual void ComponentAdded(Component component) { }

    /// <summary>A component is being removed or its object destroyed; it still holds its object.</summary>
    public virtual void ComponentRemoved(Component component) { }

    /// <summary>An object became active or inactive in the hierarchy (called for it and each descendant whose state changed).</summary>
    public virtual void ActivityChanged(GameObject obj, bool active) { }

    /// <summary>A behaviour or collider was enabled or disabled.</summary>
    public virtual void EnabledChanged(Component component) { }

    /// <summary>An object's layer changed.</summary>
    public virtual void LayerChanged(GameObject obj) { }

    public virtual void Dispose() { }
}
