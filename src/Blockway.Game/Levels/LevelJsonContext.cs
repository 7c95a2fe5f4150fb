using System.Text.Json;
using System.Text.Json.Serialization;

namespace Blockway.Game;

/// <summary>Reads level files strictly: exact member names, no unknown or duplicate members, no nulls.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Strict, WriteIndented = false)]
[JsonSerializable(typeof(LevelModel))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}
