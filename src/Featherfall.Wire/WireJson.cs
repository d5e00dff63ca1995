using System.Text.Json;
using System.Text.Json.Serialization;

namespace Featherfall.Wire;

/// <summary>The JSON shapes of the score server, generated at build time (camelCase names).</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, NumberHandling = JsonNumberHandling.Strict,
    RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(CreatePlayerRequest))]
[JsonSerializable(typeof(RenamePlayerRequest))]
[JsonSerializable(typeof(PlayerCreated))]
[JsonSerializable(typeof(PlayerView))]
[JsonSerializable(typeof(PostRunRequest))]
[JsonSerializable(typeof(RunAccepted))]
[JsonSerializable(typeof(RunView))]
[JsonSerializable(typeof(BoardPage))]
[JsonSerializable(typeof(AroundMe))]
[JsonSerializable(typeof(Problem))]
[JsonSerializable(typeof(ServerRules))]
public sealed partial class WireJson : JsonSerializerContext;
