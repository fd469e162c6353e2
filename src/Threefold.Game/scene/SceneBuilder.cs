using Threefold.Engine;

namespace Pavo.SceneSetup;

internal static class SceneBuilder
{
    public static void Build(GameStartOptions options)
    {
        var canvas = SceneObject.Create("Canvas");
        canvas.Transform.SizeDelta = new System.Numerics.Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight);
        canvas.Transform.LocalScale = new System.Numerics.Vector2(1 / Camera.UnitsPerWorld);
    }
}
