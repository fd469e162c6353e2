using System.Text.Json;

namespace Threefold.Engine;

/// <summary>
/// Resource assets by path under the resource folder: JSON records ("Data/Level05/Grid0" reads
/// Data/Level05/Grid0.json) and sprites ("Icons/Animals/01" names Icons/Animals/01.png).
/// A missing record is null, and an error line only where the caller needs it; a damaged one
/// writes one error line naming the file.
/// </summary>
public static class Assets
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The resource folder; by default Resources beside the program.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string FullPath(string resourcePath, string extension) =>
        Path.Combine(Root, resourcePath.Replace('/', Path.DirectorySeparatorChar) + extension);

    public static bool Exists(string resourcePath, string extension = ".json") => File.Exists(FullPath(resourcePath, extension));

    /// <summary>Loads a JSON record; null when the file is missing or damaged. A record the game
    /// cannot do without (<paramref name="required"/>) that is missing is reported as well.</summary>
    public static T? Load<T>(string resourcePath, Func<T, string?>? validate = null, bool required = false) where T : class
    {
        var file = FullPath(resourcePath, ".json");
        if (!File.Exists(file))
        {
            if (required) Log.Error($"Asset {file} is missing.");
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(file), Options);
            if (value == null) throw new JsonException("empty document");
            var problem = validate?.Invoke(value);
            if (problem != null) throw new JsonException(problem);
            return value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Asset {file} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A text resource; null (with one error line) when it is missing or unreadable.</summary>
    public static string? Text(string resourcePath, string extension = ".txt")
    {
        var file = FullPath(resourcePath, extension);
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Text {file} could not be read: {e.Message}");
            return null;
        }
    }

    public static Sprite Sprite(string resourcePath) => new(FullPath(resourcePath, ".png"));
}
