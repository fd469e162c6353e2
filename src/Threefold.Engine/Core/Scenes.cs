namespace Threefold.Engine;

public static class Scenes
{
    public static string ActiveName => Runtime.Current.Scene.Name;
    /// <summary>Reloads a scene by name at the end of the frame.</summary>
    public static void Load(string name) => Runtime.Current.RequestLoad(name);
    public static void Quit() => Runtime.Current.RequestQuit();
}
