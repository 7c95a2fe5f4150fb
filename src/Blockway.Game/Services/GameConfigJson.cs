using System.Text.Json;
using System.Text.Json.Serialization;

namespace Blockway.Game;

[JsonSourceGenerationOptions(JsonSerializerDefaults.Strict)]
[JsonSerializable(typeof(GameConfig))]
internal sealed partial class GameConfigJson : JsonSerializerContext
{
}
