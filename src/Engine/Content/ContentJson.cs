/*
 * Builds the one set of serializer options for content files, along with the converters it relies
 * on. The serializer picks a converter by the type of the member being read; vectors, rotations
 * and array colours then share ReadNumbers, while materials and other resources given as strings
 * are looked up in ResourceStore.Reading. Malformed values and paths that find nothing are raised
 * as JsonException. Materials and resources can only be read: their Write methods throw.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// How content files spell values: vectors as arrays of numbers, colours as "#RRGGBB[AA]" or [r, g, b, a],
/// rotations as Euler angles in degrees, resources (templates, materials, sprites, clips) by their path.
/// </summary>
public static class ContentJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>
    /// The serializer locks its options at first use, so a new converter has to be added here.
    /// </summary>
    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new FiniteSingleConverter());
        o.Converters.Add(new FiniteDoubleConverter());
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new QuaternionConverter());
        o.Converters.Add(new ColorConverter());
        o.Converters.Add(new MaterialConverter());
        // The first converter that accepts a type wins. The factory stands last so that Material
        // goes to its own converter, which also takes the inline form, even if the store has a
        // loader for it.
        o.Converters.Add(new ResourceConverterFactory());
        return o;
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, where the
    /// serializer requires a converter to stop.
    /// </summary>
    static float[] ReadNumbers(ref Utf8JsonReader r, int min, int max, string what)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {what} as an array of numbers");
        var list = new List<float>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // Nulls, quoted numbers and nested arrays all end here.
            if (r.TokenType != JsonTokenType.Number) throw new JsonException($"expected a number in {what}");
            list.Add(Finite(r.GetSingle()));
        }
        // With limits 3 and 4 the message reads "a colour needs 3 to 4 numbers, found 2"; with
        // equal limits the range is left out.
        if (list.Count < min || list.Count > max) throw new JsonException($"{what} needs {min}{(max > min ? $" to {max}" : "")} numbers, found {list.Count}");
        return list.ToArray();
    }

    /// <summary>
    /// A number too large for a float reads as infinity, which no position, speed or size survives (the physics
    /// refuses it outright): it is a fault of the file, reported where it stands.
    /// </summary>
    internal static float Finite(float v) => float.IsFinite(v) ? v : throw new JsonException("the number is too large");

    /// <summary>
    /// Gives plain float members the same check that ReadNumbers applies to array elements.
    /// </summary>
    sealed class FiniteSingleConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType != JsonTokenType.Number) throw new JsonException("expected a number");
            return Finite(r.GetSingle());
        }
        public override void Write(Utf8JsonWriter w, float v, JsonSerializerOptions o) => w.WriteNumberValue(v);
    }

    sealed class FiniteDoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType != JsonTokenType.Number) throw new JsonException("expected a number");
            var v = r.GetDouble();
            // Finite cannot serve here: 1e300 is a valid double but would turn into infinity as a
            // float.
            return double.IsFinite(v) ? v : throw new JsonException("the number is too large");
        }
        public override void Write(Utf8JsonWriter w, double v, JsonSerializerOptions o) => w.WriteNumberValue(v);
    }

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        { var n = ReadNumbers(ref r, 2, 2, "a 2D vector"); return new Vector2(n[0], n[1]); }
        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o)
        { w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteEndArray(); }
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        { var n = ReadNumbers(ref r, 3, 3, "a 3D vector"); return new Vector3(n[0], n[1], n[2]); }
        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o)
        { w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteEndArray(); }
    }

    sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        /// <summary>
        /// Takes three angles in degrees; the four raw components of a quaternion are refused by
        /// the count.
        /// </summary>
        public override Quaternion Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        { var n = ReadNumbers(ref r, 3, 3, "Euler angles"); return Rotations.FromEuler(n[0], n[1], n[2]); }
        /// <summary>
        /// Goes through Euler angles so that the output has the three-number form Read accepts.
        /// </summary>
        public override void Write(Utf8JsonWriter w, Quaternion q, JsonSerializerOptions o)
            => new Vector3Converter().Write(w, Rotations.ToEuler(q), o);
    }

    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType == JsonTokenType.String)
            {
                var s = r.GetString();
                if (!Color.TryParseHtml(s, out var c)) throw new JsonException($"'{s}' is not a colour");
                return c;
            }
            // Array channels are used as they stand, not divided by 255, and may exceed 1; without
            // a fourth number the colour is opaque.
            var n = ReadNumbers(ref r, 3, 4, "a colour");
            return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f);
        }
        /// <summary>
        /// Numbers rather than hex keep channels above 1 and fractions that a byte would round.
        /// </summary>
        public override void Write(Utf8JsonWriter w, Color c, JsonSerializerOptions o)
        { w.WriteStartArray(); w.WriteNumberValue(c.R); w.WriteNumberValue(c.G); w.WriteNumberValue(c.B); w.WriteNumberValue(c.A); w.WriteEndArray(); }
    }

    /// <summary>A material inline ({"shader": "lit", "_Color": "#ff0000"}) or shared by path.</summary>
    sealed class MaterialConverter : JsonConverter<Material>
    {
        public override Material? Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType == JsonTokenType.String)
            {
                var path = r.GetString()!;
                return ResourceStore.Reading.LoadMaterial(path) ?? throw new JsonException($"no material at '{path}'");
            }
            // ParseValue consumes the whole object and leaves the reader at its end. The document
            // is disposed on return, so ParseMaterial must copy values out and keep no
            // JsonElement.
            using var doc = JsonDocument.ParseValue(ref r);
            return ParseMaterial(doc.RootElement, o);
        }
        public override void Write(Utf8JsonWriter w, Material m, JsonSerializerOptions o) => throw new NotSupportedException();
    }

    /// <summary>
    /// Every property other than "name" and "shader" is a shader parameter: a number is set as a
    /// float, anything else must read as a colour. {"shader": "lit", "_Color": "#ff0000"} sets the
    /// shader and then the colour (1, 0, 0, 1). These two names are matched in exact case, unlike
    /// members that the serializer binds.
    /// </summary>
    internal static Material ParseMaterial(JsonElement e, JsonSerializerOptions o)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new JsonException("a material is an object or a path");
        var m = new Material();
        foreach (var p in e.EnumerateObject())
        {
            // Adds the property name to a fault and keeps the first line of its message, as in "at
            // _Color: 'reddish' is not a colour".
            try
            {
                switch (p.Name)
                {
                    // A null name keeps the one the new material came with, while a null shader
                    // means "lit".
                    case "name": m.Name = Text(p.Value) ?? m.Name; break;
                    case "shader": m.Shader = Text(p.Value) ?? "lit"; break;
                    default:
                        if (p.Value.ValueKind == JsonValueKind.Number) m.SetFloat(p.Name, Finite(p.Value.GetSingle()));
                        else m.SetColor(p.Name, p.Value.Deserialize<Color>(o));
                        break;
                }
            }
            catch (JsonException x) { throw new JsonException($"at {p.Name}: {x.Message.Split('\n')[0]}"); }
        }
        return m;
    }

    /// <summary>
    /// Null is passed on so that the caller can choose its fallback; a number, object, array or
    /// boolean is a fault.
    /// </summary>
    static string? Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => throw new JsonException("expected a string"),
    };

    /// <summary>Any type with a loader registered in the resource store is written as its path.</summary>
    sealed class ResourceConverterFactory : JsonConverterFactory
    {
        /// <summary>
        /// The serializer remembers the converter chosen for a type, so a loader has to be
        /// registered before its type is first read. Template is named apart because it loads
        /// through LoadTemplate.
        /// </summary>
        public override bool CanConvert(Type t) => t == typeof(Template) || ResourceStore.HasLoader(t);
        /// <summary>
        /// The type is known only at run time, so the generic converter is closed over it by
        /// reflection; it must be a class to meet the constraint on T.
        /// </summary>
        public override JsonConverter CreateConverter(Type t, JsonSerializerOptions o) =>
            (JsonConverter)Activator.CreateInstance(typeof(ResourceConverter<>).MakeGenericType(t))!;
    }

    sealed class ResourceConverter<T> : JsonConverter<T> where T : class
    {
        public override T? Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType == JsonTokenType.Null) return null;
            if (r.TokenType != JsonTokenType.String) throw new JsonException($"expected the path of a {typeof(T).Name}");
            var path = r.GetString()!;
            // The store is fetched on each read because this converter lives on in the shared
            // options.
            var store = ResourceStore.Reading;
            // The compiler cannot tell that T is Template in the first branch, hence the "as"
            // cast.
            var value = typeof(T) == typeof(Template) ? store.LoadTemplate(path) as T : store.Load<T>(path);
            return value ?? throw new JsonException($"no {typeof(T).Name} at '{path}'");
        }
        public override void Write(Utf8JsonWriter w, T v, JsonSerializerOptions o) => throw new NotSupportedException();
    }
}
