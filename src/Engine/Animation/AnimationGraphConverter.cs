/*
 * Builds an AnimationGraph from JSON by one of two routes. A string is looked up through
 * AnimationGraph.Named, while an object is read into a GraphDocument whose parts go to the graph's
 * constructor. It only reads: Write throws.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Reads a graph from content: a registered graph's name, or the graph written out.</summary>
internal sealed class AnimationGraphConverter : JsonConverter<AnimationGraph>
{
    public override AnimationGraph? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType == JsonTokenType.String)
        {
            var name = reader.GetString()!;
            return AnimationGraph.Named(name) ?? throw new JsonException($"no animation graph named '{name}'");
        }
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("an animation graph is a graph's name or an object with parameters, states and transitions");
        // Reading into the private document class keeps this call from asking for an
        // AnimationGraph again and so re-entering this converter.
        var doc = JsonSerializer.Deserialize<GraphDocument>(ref reader, options)!;
        try
        {
            // Absent lists become empty ones. An ArgumentException from the constructor is
            // rethrown as a JsonException, so bad content surfaces as one exception type.
            return new AnimationGraph(doc.Parameters ?? [], doc.States ?? [], doc.Transitions ?? [], doc.Default);
        }
        catch (ArgumentException e) { throw new JsonException(e.Message); }
    }

    public override void Write(Utf8JsonWriter writer, AnimationGraph value, JsonSerializerOptions options) =>
        throw new NotSupportedException();

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed class GraphDocument
    {
        public List<AnimationParameter>? Parameters { get; set; }
        public List<AnimationState>? States { get; set; }
        public List<AnimationTransition>? Transitions { get; set; }
        public string? Default { get; set; }
    }
}
