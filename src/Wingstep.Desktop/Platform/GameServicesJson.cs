using System.Text.Json.Serialization;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// The game services file's JSON, described at build time: the first unlock in a game then writes the file without
/// building the serializer's description of the record by reflection on the loop's thread (about 140 KB and a
/// hitch in the middle of play).
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(GameServicesRecord))]
internal sealed partial class GameServicesJson : JsonSerializerContext;
