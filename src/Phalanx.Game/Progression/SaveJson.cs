using System.Text.Json;

namespace Phalanx.Game.Progression;

/// <summary>The JSON form of saved values: fields included, numbers strict, containers by their own converters.</summary>
public static class SaveJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new PersistenceContainerConverterFactory() },
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);
}
