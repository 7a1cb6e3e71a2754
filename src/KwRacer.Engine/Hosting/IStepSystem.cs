namespace KwRacer.Engine.Hosting;

/// <summary>A world-wide system advanced once per physics step, after the components' physics-step work (the physics world).</summary>
public interface IStepSystem
{
    void Step(float deltaTime);
}
