namespace KwRacer.Engine.Hosting;

/// <summary>
/// A step system that shows its objects between physics steps: it puts them back on their simulated poses
/// before a frame's steps, and in between the last two poses after them.
/// </summary>
public interface IInterpolatingStepSystem : IStepSystem
{
    /// <summary>Before the first physics step of a frame: objects back on their simulated poses.</summary>
    void BeforeSteps();

    /// <summary>After the frame's physics steps: objects shown <paramref name="fraction"/> of a step past their previous pose.</summary>
    void AfterSteps(float fraction);
}
