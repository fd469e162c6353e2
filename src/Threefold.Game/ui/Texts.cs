using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// The player's language. Every text the player reads is written in English in the code and
/// looked up here: one table a language under <c>Resources/Texts</c>, from the English text to
/// its translation. A text a table lacks shows in English, so nothing is ever blank. The choice
/// is stored as a number (<see cref="Stored"/>): 0 follows the system's language.
/// </summary>
public static class Texts
{
    /// <summary>The languages, as the table files are named, with their own names for the
    /// Settings card; the first one is the language the texts are written in.</summary>
    public static readonly (string Code, string Name)[] Languages =
    [
        ("en", "English"), ("de", "Deutsch"), ("fr", "Français"), ("es", "Español"), ("pt-BR", "Português (Brasil)"),
    ];

    /// <summary>The stored choice: 0 follows the system, 1 to 5 a language of <see cref="Languages"/>.</summary>
    public const string StoredKey = "Language";

    // None while the texts are English (as a fresh process has them).
    private static Dictionary<string, string>? s_table;
    private static string? s_code;

    /// <summary>The language in use, as its table is named.</summary>
    public static string Code => s_code ?? "en";

    /// <summary>A language's own name.</summary>
    public static string NameOf(string code)
    {
        foreach (var (c, name) in Languages)
            if (c == code) return name;
        return code;
    }

    /// <summary>The language a system setting such as "de_DE.UTF-8", "pt-PT" or "fr" asks for:
    /// Portuguese of any region takes the Brazilian table; a language without a table, English.</summary>
    public static string ForSystem(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "en";
        var language = locale.Split('.', '@')[0].Replace('_', '-').Split('-')[0].ToLowerInvariant();
        if (language == "pt") return "pt-BR";
        foreach (var (code, _) in Languages)
            if (code == language) return code;
        return "en";
    }

    /// <summary>The language to use: the stored choice, or the system's when none is stored.</summary>
    public static string Choose(int stored, string? systemLocale) =>
        stored >= 1 && stored <= Languages.Length ? Languages[stored - 1].Code : ForSystem(systemLocale);

    /// <summary>Reads the table of <paramref name="code"/> (English needs none); a damaged table
    /// is reported once and the texts stay English.</summary>
    public static void Use(string code, AssetStore assets, Logger log)
    {
        // Every scene load asks again (leaving a level reloads the scene); the table in use is kept.
        if (code == Code && (s_table != null || code == "en")) return;
        ResetForNewProcess();
        if (code == "en") return;
        s_table = ReadTable(assets, code, log);
        if (s_table != null) s_code = code;
    }

    public static Dictionary<string, string>? ReadTable(AssetStore assets, string code, Logger log)
    {
        var path = "Texts/" + code;
        if (!File.Exists(assets.FullPath(path, ".json")))
        {
            log.Write(LogLevel.Error, $"Texts {assets.FullPath(path, ".json")} are missing; the game shows English.");
            return null;
        }
        var json = assets.Text(path, ".json");
        if (json == null) return null;
        try
        {
            var table = JsonSerializer.Deserialize(json, TextTableJson.Default.DictionaryStringString);
            if (table == null) throw new JsonException("empty document");
            return new Dictionary<string, string>(table, StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            log.Write(LogLevel.Error, $"Texts {assets.FullPath(path, ".json")} could not be read ({e.Message}); the game shows English.");
            return null;
        }
    }

    /// <summary>The player's language's text for an English one.</summary>
    public static string Get(string english) =>
        s_table != null && english.Length > 0 && s_table.TryGetValue(english, out var text) && text.Length > 0 ? text : english;

    /// <summary>A text with numbers or names in it: the English template, looked up, then filled.</summary>
    public static string Format(string english, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Get(english), args);

    /// <summary>Back to English (a new process, a new game).</summary>
    public static void ResetForNewProcess()
    {
        s_code = null;
        s_table = null;
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class TextTableJson : JsonSerializerContext;
