using System.Text.Json.Serialization.Metadata;

namespace Threefold.Engine;

/// <summary>Shortcuts to the running engine's resources. Without an engine (a tool or a test of
/// the rules alone) they read the shipped folder, and a damaged file is only passed over.</summary>
public static class Assets
{
    private static readonly AssetStore Shipped = new(AssetStore.ShippedRoot, new Logger());

    public static AssetStore Store => Runtime.HasCurrent ? Runtime.Current.Assets : Shipped;

    public static string Root => Store.Root;
    public static string FullPath(string resourcePath, string extension) => Store.FullPath(resourcePath, extension);

    public static T? Load<T>(string resourcePath, JsonTypeInfo<T> type, Func<T, string?>? validate = null, bool required = false) where T : class =>
        Store.Load(resourcePath, type, validate, required);

    public static string? Text(string resourcePath, string extension = ".txt") => Store.Text(resourcePath, extension);
    public static Sprite Sprite(string resourcePath) => Store.Sprite(resourcePath);
}
