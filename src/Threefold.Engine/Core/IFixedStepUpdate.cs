namespace Threefold.Engine;

/// <summary>A component that works on every fixed step says so: the engine calls only these.</summary>
public interface IFixedStepUpdate
{
    /// <summary>Every fixed step while the component is enabled, after its first-frame call.</summary>
    void OnFixedStep();

    /// <summary>Where the component runs among the step's calls: lower first; the same value
    /// keeps the order in which the components were enabled. Read when it is enabled.</summary>
    int FixedStepOrder => 0;
}
