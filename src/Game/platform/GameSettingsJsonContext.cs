using System.Text.Json.Serialization;

namespace BusGame.Platform;

/// <summary>
/// The settings file's serialisation, generated when the game is compiled: worked out by reflection at launch, the
/// first read or write of the file cost a fresh start over a tenth of a second before the first scene could build.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(PlayerSettings))]
internal sealed partial class GameSettingsJsonContext : JsonSerializerContext
{
}
