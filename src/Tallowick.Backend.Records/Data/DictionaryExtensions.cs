using System.Text.Json;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>Moves values between records and untyped maps by way of their JSON.</summary>
public static class DictionaryExtensions
{
    /// <summary>Any value as a map from text to plain values (text, numbers, bools, maps, lists).</summary>
    public static Dictionary<string, object?>? AsDictionary(this object? value)
    {
        var json = JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), RecordJson.Settings);
        return JsonSerializer.Deserialize<Dictionary<string, object?>>(json, MapSettings);
    }

    /// <summary>The record of type <typeparamref name="T"/> that <paramref name="map"/> describes.</summary>
    public static T? ToObject<T>(this IDictionary<string, object?>? map)
    {
        var json = map is null ? "null" : JsonSerializer.Serialize(new Dictionary<string, object?>(map), MapSettings);
        return JsonSerializer.Deserialize<T>(json, RecordJson.Settings);
    }

    private static readonly JsonSerializerOptions MapSettings = RecordJson.Create(UntypedMapConverter.Singleton);
}
