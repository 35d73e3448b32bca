using System.Text.Json.Serialization;
using System.Text.Json;

namespace CityMissions.Engine.Platform;

/// <summary>The settings file's reader and writer, made at compile time: no reflection on the start-up path.</summary>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;
