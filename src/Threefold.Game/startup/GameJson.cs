using System.Text.Json;
using System.Text.Json.Serialization;
using Pavo.Scriptables;

namespace Pavo.SceneSetup;

/// <summary>Every record the game reads from its resource folder, with its reading code made
/// when the game is built (no reflection at run time, so a native build reads them too).
/// Records are written by hand: comments and trailing commas are allowed.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(LevelGrid))]
[JsonSerializable(typeof(LevelTimeData))]
[JsonSerializable(typeof(SetDifficulty))]
public sealed partial class GameJson : JsonSerializerContext;
