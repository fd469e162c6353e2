[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Threefold.Engine.Tests;

/// <summary>A running engine with an empty scene and a canvas, for tests of the engine alone.</summary>
internal sealed class TestScene
{
    public Runtime Runtime { get; }
    public SceneObject Canvas { get; private set; } = null!;
    public List<LogLine> Log { get; } = new();

    public TestScene(Action<SceneObject>? build = null)
    {
        Runtime = new Runtime(1, new MemoryPreferences());
        Runtime.Log.AddSink(Log.Add);
        Runtime.RegisterScene("Test", () =>
        {
            Canvas = SceneObject.Create("Canvas");
            Canvas.Transform.SizeDelta = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight);
            Canvas.Transform.LocalScale = new Vector2(1 / Camera.UnitsPerWorld);
            build?.Invoke(Canvas);
        });
        Runtime.LoadSceneNow("Test");
    }

    public void Frame(float dt = 1f / 60f) => Runtime.Step(dt);

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++) Frame(dt);
    }

    /// <summary>A rectangle of w × h with its lower-left corner at canvas (x, y).</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.AnchorMin = o.Transform.AnchorMax = Vector2.Zero;
        o.Transform.Pivot = Vector2.Zero;
        o.Transform.SizeDelta = new Vector2(w, h);
        o.Transform.AnchoredPosition = new Vector2(x, y);
        return o;
    }
}
