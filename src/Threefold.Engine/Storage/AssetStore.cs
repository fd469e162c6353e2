using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Threefold.Engine;

/// <summary>
/// Resource assets by path under one resource folder: JSON records ("Data/Level05/Grid0" reads
/// Data/Level05/Grid0.json) and sprites ("Icons/Animals/01" names Icons/Animals/01.png).
/// A missing record is null, and an error line only where the caller needs it; a damaged one
/// writes one error line naming the file.
/// </summary>
public sealed class AssetStore
{
    private readonly Logger _log;

    /// <summary>The folder shipped beside the program.</summary>
    public static string ShippedRoot { get; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public AssetStore(string root, Logger log)
    {
        Root = root;
        _log = log;
    }

    public string Root { get; }

    public string FullPath(string resourcePath, string extension) =>
        Path.Combine(Root, resourcePath.Replace('/', Path.DirectorySeparatorChar) + extension);

    /// <summary>Loads a JSON record with the reader made for its type at build time
    /// (<paramref name="type"/>); null when the file is missing or damaged. A record the game
    /// cannot do without (<paramref name="required"/>) that is missing is reported as well.</summary>
    public T? Load<T>(string resourcePath, JsonTypeInfo<T> type, Func<T, string?>? validate = null, bool required = false) where T : class
    {
        var file = FullPath(resourcePath, ".json");
        if (!File.Exists(file))
        {
            if (required) _log.Write(LogLevel.Error, $"Asset {file} is missing.");
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize(File.ReadAllText(file), type);
            if (value == null) throw new JsonException("empty document");
            var problem = validate?.Invoke(value);
            if (problem != null) throw new JsonException(problem);
            return value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Write(LogLevel.Error, $"Asset {file} could not be read: {e.Message}");
            return null;
        }
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A text resource; null (with one error line) when it is missing, unreadable or
    /// not UTF-8 text (a damaged file would otherwise show as a screenful of stand-in marks).</summary>
    public string? Text(string resourcePath, string extension = ".txt")
    {
        var file = FullPath(resourcePath, extension);
        try
        {
            var bytes = File.ReadAllBytes(file);
            var text = StrictUtf8.GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"Text {file} could not be read: {e.Message}");
            return null;
        }
        catch (System.Text.DecoderFallbackException)
        {
            _log.Write(LogLevel.Error, $"Text {file} could not be read: it is not UTF-8 text.");
            return null;
        }
    }

    public Sprite Sprite(string resourcePath) => new(FullPath(resourcePath, ".png"));
}
