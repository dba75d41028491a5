using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tolva.Engine;

/// <summary>
/// JSON for plain records the way the engine serialiser treats them: public fields in declaration order, enums as
/// numbers, missing keys keep their defaults, a null nested record, list, array or string reads as an empty one,
/// byte arrays as number arrays, 64-bit integers exact. Fields marked [NonSerialized] and properties are skipped.
/// </summary>
public static class JsonUtility
{
    public static readonly JsonSerializerOptions Options = Build(false);
    public static readonly JsonSerializerOptions PrettyOptions = Build(true);

    static JsonSerializerOptions Build(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        o.Converters.Add(new ByteArrayAsNumbers());
        return o;
    }

    /// <summary>
    /// Builds a record type's contract and its readers and writers (a default record written and read back), so the
    /// first real read or write of it costs what later ones do. Safe on any thread (start-up runs it on a worker);
    /// a type that cannot be made or written is logged and skipped.
    /// </summary>
    public static void Prewarm(Type type)
    {
        try
        {
            var sample = Activator.CreateInstance(type);
            var json = JsonSerializer.Serialize(sample, type, Options);
            JsonSerializer.Deserialize(json, type, Options);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"JSON of {type.Name} not prepared ahead: {e.Message}");
        }
    }

    public static string ToJson(object obj, bool prettyPrint = false)
    {
        if (obj == null) return "";
        return JsonSerializer.Serialize(obj, obj.GetType(), prettyPrint ? PrettyOptions : Options);
    }

    /// <summary>Parses a record; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T FromJson<T>(string json) where T : new()
    {
        if (string.IsNullOrWhiteSpace(json)) return new T();
        var r = JsonSerializer.Deserialize<T>(json, Options);
        return r == null ? new T() : r;
    }

    public static object FromJson(string json, Type type)
    {
        if (string.IsNullOrWhiteSpace(json)) return Activator.CreateInstance(type);
        return JsonSerializer.Deserialize(json, type, Options) ?? Activator.CreateInstance(type);
    }

    /// <summary>Reads the members present in the text over an existing record; others keep their values.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        if (string.IsNullOrWhiteSpace(json)) return;
        var fresh = JsonSerializer.Deserialize(json, target.GetType(), Options);
        if (fresh == null) return;
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var f in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsInitOnly) continue;
            if (doc.RootElement.TryGetProperty(f.Name, out _)) f.SetValue(target, f.GetValue(fresh));
        }
    }

    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            var member = p.AttributeProvider as MemberInfo;
            if (member is not FieldInfo fi || fi.IsDefined(typeof(NonSerializedAttribute), false) || fi.IsInitOnly || fi.IsStatic)
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            p.Order = OrderOf(fi);
            var t = p.PropertyType;
            var setter = p.Set;
            if (setter != null && NeedsDefault(t))
            {
                var make = DefaultMaker(t);
                p.Set = (obj, value) => setter(obj, value ?? make());
            }
            if (p.Get != null && NeedsDefault(t))
            {
                var getter = p.Get;
                var make = DefaultMaker(t);
                p.Get = obj => getter(obj) ?? make();
            }
        }
    }

    // Base-class fields come first, then the class's own, each in declaration order.
    static int OrderOf(FieldInfo fi)
    {
        int depth = 0;
        for (var t = fi.DeclaringType.BaseType; t != null && t != typeof(object); t = t.BaseType) depth++;
        return depth * 100000 + (fi.MetadataToken & 0xFFFFF) % 100000;
    }

    static bool NeedsDefault(Type t)
    {
        if (t.IsValueType) return false;
        if (t == typeof(string)) return true;
        if (t.IsArray) return true;
        if (t.IsAbstract || t.IsInterface) return false;
        if (t == typeof(object)) return false;
        return t.GetConstructor(Type.EmptyTypes) != null;
    }

    static Func<object> DefaultMaker(Type t)
    {
        if (t == typeof(string)) return () => "";
        if (t.IsArray) { var e = t.GetElementType(); return () => Array.CreateInstance(e, 0); }
        return () => Activator.CreateInstance(t);
    }

    /// <summary>Byte arrays as arrays of numbers (the default would be Base64 text).</summary>
    sealed class ByteArrayAsNumbers : JsonConverter<byte[]>
    {
        public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return Array.Empty<byte>();
            if (reader.TokenType == JsonTokenType.String) return reader.GetBytesFromBase64();
            var list = new List<byte>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(reader.GetByte());
            return list.ToArray();
        }

        public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var b in value) writer.WriteNumberValue(b);
            writer.WriteEndArray();
        }
    }
}
