/*
 * Wraps SetActive's two states as static one-argument methods, so either fits a delegate taking a
 * SceneObject.
 */
using Threefold.Engine;

namespace Pavo.Utils;

public static class SceneObjectSwitches
{
    public static void ActivateSceneObject(SceneObject obj) => obj.SetActive(true);
    public static void DeactivateSceneObject(SceneObject obj) => obj.SetActive(false);
}
