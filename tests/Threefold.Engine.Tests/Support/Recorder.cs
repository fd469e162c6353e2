/*
 * Notes its engine callbacks as "Tag:event" strings in Journal, so that recorders given the same
 * list show the order in which they were called.
 */
namespace Threefold.Engine.Tests;

/// <summary>Writes every lifecycle call into a shared journal.</summary>
internal sealed class Recorder : Component, IFrameUpdate, IFixedStepUpdate
{
    public List<string> Journal = new();
    public string Tag = "";
    /// <summary>
    /// One value serves both the frame and the fixed-step order, so the two cannot differ within a
    /// recorder.
    /// </summary>
    public int Order;

    int IFrameUpdate.FrameOrder => Order;
    int IFixedStepUpdate.FixedStepOrder => Order;

    private void Note(string what) => Journal.Add($"{Tag}:{what}");
    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnFirstFrame() => Note("first");
    void IFrameUpdate.OnFrame() => Note("frame");
    void IFixedStepUpdate.OnFixedStep() => Note("fixed");
    protected override void OnDestroyed() => Note("destroyed");
}
