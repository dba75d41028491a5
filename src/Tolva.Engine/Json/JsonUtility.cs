/*
 * Converts records to JSON text and back by walking a contract per type, which is built by
 * reflection and cached for all threads. ToJson, FromJson and FromJsonOverwrite fetch the root
 * type's Contract; Write and Read then switch on its kind and recurse through Member.Contract and
 * Contract.Element. Each Read starts with the reader on the first token of a value and leaves it
 * on the last. Kinds with no case of their own go to JsonSerializer, where FieldsOnly and
 * ByteArrayAsNumbers repeat the rules for field choice, order, defaults and bytes, so a rule
 * changed in one walk must be changed in the other.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tolva.Engine;

/// <summary>
/// JSON for plain records the way the engine serialiser treats them: public fields in declaration order, enums as
/// numbers, missing keys keep their defaults, a null nested record, list, array or string reads as an empty one,
/// byte arrays as number arrays, 64-bit integers exact. Fields marked [NonSerialized] and properties are skipped.
/// Records, arrays, lists, strings, numbers, booleans and enums are walked here over the JSON reader and writer; any
/// other field type (a dictionary, a date) goes through the library's serialiser with the same rules.
/// </summary>
public static class JsonUtility
{
    /// <summary>Records nest at most this deep, as in the library's serialiser (a cycle fails instead of recursing).</summary>
    const int kMaxDepth = 64;

    /// <summary>
    /// The reader enforces the depth limit too, which also bounds the members that ReadMembers
    /// skips and Deeper does not count.
    /// </summary>
    static readonly JsonReaderOptions s_readOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = kMaxDepth,
    };

    static readonly JsonWriterOptions s_writeOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly JsonWriterOptions s_prettyOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    /// <summary>
    /// Builds a record type's contract (a default record written and read back), so the first real read or write of
    /// it costs what later ones do. Safe on any thread (start-up runs it on a worker); a type that cannot be made or
    /// written is logged and skipped.
    /// </summary>
    public static void Prewarm(Type type)
    {
        try
        {
            // The round trip also reaches nested types, because Write replaces a null nested
            // record by a default one. An empty list still builds its element's contract, but not
            // those of the element's own fields. The buffer and writer it leaves behind serve only
            // the thread that ran it.
            var sample = Activator.CreateInstance(type);
            FromJson(ToJson(sample), type);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"JSON of {type.Name} not prepared ahead: {e.Message}");
        }
    }

    // One buffer and writer of each kind per thread, kept between calls: a save writes the same records again and again.
    [ThreadStatic] static ArrayBufferWriter<byte> t_buffer;
    [ThreadStatic] static Utf8JsonWriter t_writer, t_prettyWriter;

    /// <summary>
    /// Writes into the thread's cached buffer and decodes the UTF-8 result to a string. The root is
    /// written by its runtime type, but fields and list items by their declared type, so a derived
    /// object held in a base-typed field loses its extra fields.
    /// </summary>
    public static string ToJson(object obj, bool prettyPrint = false)
    {
        // FromJson reads this empty text as a default instance, so a null does not come back as
        // null.
        if (obj == null) return "";
        // Both are taken out while in use: a write inside this one (none today) makes its own.
        var buffer = t_buffer ?? new ArrayBufferWriter<byte>(4096);
        t_buffer = null;
        // A reference to the slot itself, so the same code empties and refills whichever writer
        // the call uses.
        ref var cached = ref prettyPrint ? ref t_prettyWriter : ref t_writer;
        var w = cached ?? new Utf8JsonWriter(buffer, prettyPrint ? s_prettyOptions : s_writeOptions);
        cached = null;
        // Stays false when writing throws, so a writer stopped in the middle of an object is
        // disposed of and not cached.
        bool keep = false;
        try
        {
            buffer.ResetWrittenCount();
            // Both writers share one buffer slot, so a cached writer may still be bound to a
            // buffer that was dropped after a large record. Reset binds it to the current one and
            // clears its state.
            w.Reset(buffer);
            Write(w, obj, ContractOf(obj.GetType()), 0);
            w.Flush();
            var text = Encoding.UTF8.GetString(buffer.WrittenSpan);
            // The limit is 262,144 bytes: a buffer at or below it is kept, and a larger one is let
            // go together with the writer used on it.
            keep = buffer.Capacity <= kKeptBufferBytes;
            return text;
        }
        finally
        {
            if (keep)
            {
                buffer.ResetWrittenCount();
                t_buffer = buffer;
                cached = w;
            }
            else w.Dispose();
        }
    }

    /// <summary>A buffer grown past this for one large record is not kept.</summary>
    const int kKeptBufferBytes = 256 * 1024;

    /// <summary>Parses a record; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T FromJson<T>(string json) where T : new()
    {
        if (string.IsNullOrWhiteSpace(json)) return new T();
        return FromJson(json, typeof(T)) is T read ? read : new T();
    }

    /// <summary>
    /// Blank text and a JSON null give a new instance from Activator, so for those inputs the type
    /// must have a public parameterless constructor or be a struct. For a value type that has its
    /// own kind, a JSON null throws in Read instead.
    /// </summary>
    public static object FromJson(string json, Type type)
    {
        if (string.IsNullOrWhiteSpace(json)) return Activator.CreateInstance(type);
        // Sized for the worst case of UTF-8: 10 characters ask for 33 bytes. The pool may return a
        // longer array with old content, so the reader gets only the span that GetBytes filled.
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            var r = new Utf8JsonReader(bytes.AsSpan(0, Encoding.UTF8.GetBytes(json, bytes)), s_readOptions);
            // A new reader stands before the first token, while Read expects to be on it.
            Next(ref r);
            var read = Read(ref r, ContractOf(type), 0);
            // Reads once more so that content after the value fails; whitespace and comments may
            // follow.
            End(ref r);
            return read ?? Activator.CreateInstance(type);
        }
        finally { ArrayPool<byte>.Shared.Return(bytes); }
    }

    /// <summary>Reads the members present in the text over an existing record; others keep their values.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        if (string.IsNullOrWhiteSpace(json)) return;
        var c = ContractOf(target.GetType());
        // The check comes before parsing because ReadMembers needs byName, which Build fills for
        // records alone.
        if (c.kind != Kind.Record) throw new ArgumentException($"{target.GetType().Name} is not a record", nameof(target));
        var r = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), s_readOptions);
        Next(ref r);
        if (r.TokenType == JsonTokenType.Null)
        {
            End(ref r);
            return;
        }
        // Read whole first: a failure halfway leaves the target as it was.
        var present = new List<(Member member, object value)>();
        // With no record given, values are collected in the list. A nested record is read as a new
        // object, so it replaces the target's nested record whole: fields missing from its text
        // get that type's defaults, not the target's old values.
        ReadMembers(ref r, c, 0, null, present);
        End(ref r);
        // Set in text order, so the last of two equal keys wins. A struct target is changed inside
        // the box the caller passed.
        foreach (var (member, value) in present) member.info.SetValue(target, value);
    }

    // ---------------------------------------------------------------- contracts

    enum Kind { Bool, Int8, UInt8, Int16, UInt16, Int32, UInt32, Int64, UInt64, Single, Double, Decimal, Char, String, Enum, Bytes, Array, List, Record, Other }

    /// <summary>
    /// One field of a record, with what the walks need prepared ahead. makeDefault stays null when
    /// a null value should remain null, which NeedsDefault decides.
    /// </summary>
    sealed class Member
    {
        public FieldInfo info;
        public string name;
        public JsonEncodedText encodedName;
        public Func<object> makeDefault;
        Contract m_contract;
        /// <summary>
        /// Resolved on first use, not in Build: a record holding a list of its own type would
        /// otherwise send Build round in circles before its contract reached the cache.
        /// </summary>
        public Contract Contract => m_contract ??= ContractOf(info.FieldType);
    }

    /// <summary>
    /// What Write and Read need to know about a type. Which members are filled depends on kind:
    /// numberKind for enums, elementType for arrays and lists, members and byName for records.
    /// Element is resolved late for the same reason as Member.Contract.
    /// </summary>
    sealed class Contract
    {
        public Type type;
        public Kind kind;
        /// <summary>Of an enum: its underlying number kind. Of an array or list: its element type.</summary>
        public Kind numberKind;
        public Type elementType;
        Contract m_element;
        public Contract Element => m_element ??= ContractOf(elementType);
        public Member[] members;
        public Dictionary<string, Member> byName;
        public bool isValueType;
    }

    static readonly ConcurrentDictionary<Type, Contract> s_contracts = new();

    /// <summary>
    /// Two threads may run Build for one type at the same time; GetOrAdd then gives both the
    /// contract that was stored. Build must therefore have no side effects.
    /// </summary>
    static Contract ContractOf(Type t) => s_contracts.GetOrAdd(t, Build);

    static Contract Build(Type t)
    {
        var c = new Contract { type = t, isValueType = t.IsValueType };
        // Enums must be tested first. Type.GetTypeCode reports an enum as its underlying type, so
        // NumberKind would class it as a plain number and Read would return a number in place of
        // an enum value.
        if (t.IsEnum)
        {
            c.kind = Kind.Enum;
            c.numberKind = NumberKind(Enum.GetUnderlyingType(t));
            return c;
        }
        var number = NumberKind(t);
        if (number != Kind.Other)
        {
            c.kind = number;
            return c;
        }
        // The order matters: byte[] comes before other arrays so that it gets its own kind, with
        // Base64 accepted and null read as empty. Arrays of more than one dimension and classes
        // derived from a list match none of these and end as Other.
        if (t == typeof(string)) c.kind = Kind.String;
        else if (t == typeof(byte[])) c.kind = Kind.Bytes;
        else if (t.IsArray && t.GetArrayRank() == 1)
        {
            c.kind = Kind.Array;
            c.elementType = t.GetElementType();
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            c.kind = Kind.List;
            c.elementType = t.GetGenericArguments()[0];
        }
        else if (IsRecord(t))
        {
            c.kind = Kind.Record;
            var fields = new List<FieldInfo>();
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsInitOnly) fields.Add(f);
            // Reflection promises no order for GetFields, so the fields are sorted to keep the
            // output stable.
            fields.Sort((a, b) => OrderOf(a).CompareTo(OrderOf(b)));
            c.members = new Member[fields.Count];
            // Ordinal comparison makes names case-sensitive, and this comparer supports the span
            // lookup that ReadMembers uses.
            c.byName = new Dictionary<string, Member>(fields.Count, StringComparer.Ordinal);
            for (int i = 0; i < fields.Count; i++)
            {
                var f = fields[i];
                // The name is escaped once here, so Write does not have to do it for every record.
                var m = new Member { info = f, name = f.Name, encodedName = JsonEncodedText.Encode(f.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) };
                if (NeedsDefault(f.FieldType)) m.makeDefault = DefaultMaker(f.FieldType);
                c.members[i] = m;
                c.byName[f.Name] = m;
            }
        }
        else c.kind = Kind.Other;
        return c;
    }

    /// <summary>
    /// Also covers bool and char. Type codes without a kind, such as those of strings and dates,
    /// give Other, which Build takes as a sign to test further.
    /// </summary>
    static Kind NumberKind(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Boolean => Kind.Bool,
        TypeCode.SByte => Kind.Int8,
        TypeCode.Byte => Kind.UInt8,
        TypeCode.Int16 => Kind.Int16,
        TypeCode.UInt16 => Kind.UInt16,
        TypeCode.Int32 => Kind.Int32,
        TypeCode.UInt32 => Kind.UInt32,
        TypeCode.Int64 => Kind.Int64,
        TypeCode.UInt64 => Kind.UInt64,
        TypeCode.Single => Kind.Single,
        TypeCode.Double => Kind.Double,
        TypeCode.Decimal => Kind.Decimal,
        TypeCode.Char => Kind.Char,
        _ => Kind.Other,
    };

    // A class or struct of our own made from its fields; collections, delegates and the library's own types are not.
    static bool IsRecord(Type t)
    {
        // Abstract types and interfaces cannot be created by Read, so they are left to the
        // library's serialiser.
        if (t.IsPrimitive || t.IsPointer || t.IsAbstract || t.IsInterface || t.IsGenericTypeDefinition) return false;
        if (t == typeof(object) || typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t)) return false;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>)) return false;
        if (t.Namespace != null && t.Namespace.StartsWith("System", StringComparison.Ordinal)) return false;
        // Read creates records through Activator, which needs a public parameterless constructor
        // for a class but none for a struct.
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null;
    }

    // Base-class fields come first, then the class's own, each in declaration order.
    static int OrderOf(FieldInfo fi)
    {
        int depth = 0;
        for (var t = fi.DeclaringType.BaseType; t != null && t != typeof(object); t = t.BaseType) depth++;
        // The token's low part grows in declaration order, and the remainder keeps it below the
        // step of 100000, so depth decides first. Row 18 of a class directly under object gives
        // 18; row 5 of its subclass gives 100005 and sorts after it.
        return depth * 100000 + (fi.MetadataToken & 0xFFFFF) % 100000;
    }

    /// <summary>
    /// Tells whether a null field of this type is replaced by an empty value. Nullable value types,
    /// interfaces, abstract types, plain object and classes without a public parameterless
    /// constructor keep their null. Strings and arrays have no such constructor either, hence their
    /// own lines.
    /// </summary>
    static bool NeedsDefault(Type t)
    {
        if (t.IsValueType) return false;
        if (t == typeof(string)) return true;
        if (t.IsArray) return true;
        if (t.IsAbstract || t.IsInterface) return false;
        if (t == typeof(object)) return false;
        return t.GetConstructor(Type.EmptyTypes) != null;
    }

    /// <summary>
    /// Returns a factory and not a value, so two records do not end up sharing one list or nested
    /// record.
    /// </summary>
    static Func<object> DefaultMaker(Type t)
    {
        if (t == typeof(string)) return () => "";
        if (t.IsArray) { var e = t.GetElementType(); return () => Array.CreateInstance(e, 0); }
        return () => Activator.CreateInstance(t);
    }

    // ---------------------------------------------------------------- writing

    static void Write(Utf8JsonWriter w, object value, Contract c, int depth)
    {
        // Reached for null items in lists and for fields without a default; other null fields were
        // replaced in the Record case before the call.
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }
        switch (c.kind)
        {
            case Kind.Bool: w.WriteBooleanValue((bool)value); return;
            case Kind.Int8: w.WriteNumberValue((sbyte)value); return;
            case Kind.UInt8: w.WriteNumberValue((byte)value); return;
            case Kind.Int16: w.WriteNumberValue((short)value); return;
            case Kind.UInt16: w.WriteNumberValue((ushort)value); return;
            case Kind.Int32: w.WriteNumberValue((int)value); return;
            case Kind.UInt32: w.WriteNumberValue((uint)value); return;
            case Kind.Int64: w.WriteNumberValue((long)value); return;
            case Kind.UInt64: w.WriteNumberValue((ulong)value); return;
            case Kind.Single:
                {
                    float f = (float)value;
                    // JSON has no number for NaN or the infinities and the writer throws on them,
                    // so they go out as the strings that NamedLiteral reads back.
                    if (float.IsFinite(f)) w.WriteNumberValue(f);
                    else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                    return;
                }
            case Kind.Double:
                {
                    double d = (double)value;
                    if (double.IsFinite(d)) w.WriteNumberValue(d);
                    else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
                    return;
                }
            case Kind.Decimal: w.WriteNumberValue((decimal)value); return;
            case Kind.Char: w.WriteStringValue(((char)value).ToString()); return;
            case Kind.String: w.WriteStringValue((string)value); return;
            case Kind.Enum:
                // An unsigned 64-bit enum can hold values above long.MaxValue, on which ToInt64
                // would overflow. The other underlying types fit in a long.
                if (c.numberKind == Kind.UInt64) w.WriteNumberValue(Convert.ToUInt64(value));
                else w.WriteNumberValue(Convert.ToInt64(value));
                return;
            case Kind.Bytes:
                w.WriteStartArray();
                foreach (var b in (byte[])value) w.WriteNumberValue(b);
                w.WriteEndArray();
                return;
            case Kind.Array:
            case Kind.List:
                {
                    // Lists count towards the limit as well as records: a record holding a list of
                    // records holding a list uses two levels per step, so 32 such steps reach 64.
                    Deeper(ref depth);
                    var element = c.Element;
                    w.WriteStartArray();
                    // When WriteScalars returns false it has written nothing, so the items can be
                    // walked from the first.
                    if (!WriteScalars(w, value)) foreach (var item in (IList)value) Write(w, item, element, depth);
                    w.WriteEndArray();
                    return;
                }
            case Kind.Record:
                Deeper(ref depth);
                w.WriteStartObject();
                foreach (var m in c.members)
                {
                    w.WritePropertyName(m.encodedName);
                    var v = m.info.GetValue(value);
                    // The default goes only into the text; the object being written keeps its
                    // null.
                    if (v == null && m.makeDefault != null) v = m.makeDefault();
                    Write(w, v, m.Contract, depth);
                }
                w.WriteEndObject();
                return;
            default:
                JsonSerializer.Serialize(w, value, c.type, Fallback);
                return;
        }
    }

    // Arrays and lists of the common scalars, written without boxing each item.
    static bool WriteScalars(Utf8JsonWriter w, object items)
    {
        switch (items)
        {
            case int[] a: foreach (var x in a) w.WriteNumberValue(x); return true;
            case List<int> l: foreach (var x in l) w.WriteNumberValue(x); return true;
            case long[] a: foreach (var x in a) w.WriteNumberValue(x); return true;
            case List<long> l: foreach (var x in l) w.WriteNumberValue(x); return true;
            case bool[] a: foreach (var x in a) w.WriteBooleanValue(x); return true;
            case List<bool> l: foreach (var x in l) w.WriteBooleanValue(x); return true;
            case string[] a: foreach (var x in a) WriteString(w, x); return true;
            case List<string> l: foreach (var x in l) WriteString(w, x); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Keeps a null item as null, unlike a null string field, which the Record case writes as
    /// empty.
    /// </summary>
    static void WriteString(Utf8JsonWriter w, string s)
    {
        if (s == null) w.WriteNullValue();
        else w.WriteStringValue(s);
    }

    /// <summary>
    /// Raises the caller's own copy of depth, since Write and Read take it by value; sibling values
    /// therefore start from the same number. Level 64 passes and level 65 throws.
    /// </summary>
    static void Deeper(ref int depth)
    {
        if (++depth > kMaxDepth) throw new JsonException($"records nest deeper than {kMaxDepth} (a cycle?)");
    }

    // ---------------------------------------------------------------- reading

    static void Next(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new JsonException("the text ends before its value");
    }

    static void End(ref Utf8JsonReader r)
    {
        if (r.Read()) throw new JsonException($"text after the value, at byte {r.TokenStartIndex}");
    }

    /// <summary>
    /// Returns the exception so that it can be used in throw expressions. The position counts UTF-8
    /// bytes, not characters.
    /// </summary>
    static JsonException Wrong(ref Utf8JsonReader r, Contract c) =>
        new($"{r.TokenType} where {c.type.Name} was expected, at byte {r.TokenStartIndex}");

    /// <summary>The value at the reader's token (left on its last token); null for a JSON null.</summary>
    static object Read(ref Utf8JsonReader r, Contract c, int depth)
    {
        // A null reference is passed up and the caller decides: ReadMembers puts in the field's
        // default, FromJson a new instance, and a list keeps the null. Other is left out because
        // the library decides there, for example for a nullable number.
        if (r.TokenType == JsonTokenType.Null && c.kind != Kind.Other)
        {
            if (c.kind == Kind.Bytes) return Array.Empty<byte>();
            if (c.isValueType) throw Wrong(ref r, c);
            return null;
        }
        try
        {
            switch (c.kind)
            {
                case Kind.Bool:
                    return r.TokenType switch
                    {
                        JsonTokenType.True => true,
                        JsonTokenType.False => false,
                        _ => throw Wrong(ref r, c),
                    };
                case Kind.Int8: return Number(ref r, c).GetSByte();
                case Kind.UInt8: return Number(ref r, c).GetByte();
                case Kind.Int16: return Number(ref r, c).GetInt16();
                case Kind.UInt16: return Number(ref r, c).GetUInt16();
                case Kind.Int32: return Number(ref r, c).GetInt32();
                case Kind.UInt32: return Number(ref r, c).GetUInt32();
                case Kind.Int64: return Number(ref r, c).GetInt64();
                case Kind.UInt64: return Number(ref r, c).GetUInt64();
                case Kind.Single:
                    // A string is accepted only for the three named values; a quoted number such
                    // as "1.5" throws.
                    if (r.TokenType == JsonTokenType.String) return (float)NamedLiteral(ref r, c);
                    return Number(ref r, c).GetSingle();
                case Kind.Double:
                    if (r.TokenType == JsonTokenType.String) return NamedLiteral(ref r, c);
                    return Number(ref r, c).GetDouble();
                case Kind.Decimal: return Number(ref r, c).GetDecimal();
                case Kind.Char:
                    {
                        var s = r.TokenType == JsonTokenType.String ? r.GetString() : throw Wrong(ref r, c);
                        return s.Length == 1 ? s[0] : throw new JsonException($"'{s}' is not one character, at byte {r.TokenStartIndex}");
                    }
                case Kind.String: return r.TokenType == JsonTokenType.String ? r.GetString() : throw Wrong(ref r, c);
                case Kind.Enum:
                    {
                        // Called only to check the token; the getters below then read at the width
                        // of the underlying type, so 300 for a byte enum fails instead of
                        // wrapping.
                        Number(ref r, c);
                        object n = c.numberKind switch
                        {
                            Kind.Int8 => r.GetSByte(),
                            Kind.UInt8 => r.GetByte(),
                            Kind.Int16 => r.GetInt16(),
                            Kind.UInt16 => r.GetUInt16(),
                            Kind.Int32 => r.GetInt32(),
                            Kind.UInt32 => r.GetUInt32(),
                            Kind.UInt64 => r.GetUInt64(),
                            _ => r.GetInt64(),
                        };
                        // ToObject accepts numbers that have no named member, so such values
                        // survive a read and a write.
                        return Enum.ToObject(c.type, n);
                    }
                case Kind.Bytes:
                    {
                        // Base64 text is accepted on reading although Write produces numbers.
                        if (r.TokenType == JsonTokenType.String) return r.GetBytesFromBase64();
                        if (r.TokenType != JsonTokenType.StartArray) throw Wrong(ref r, c);
                        var bytes = new List<byte>();
                        while (Advance(ref r) != JsonTokenType.EndArray) bytes.Add(Number(ref r, c).GetByte());
                        return bytes.ToArray();
                    }
                case Kind.Array:
                case Kind.List:
                    {
                        if (r.TokenType != JsonTokenType.StartArray) throw Wrong(ref r, c);
                        Deeper(ref depth);
                        var element = c.Element;
                        // A null result means no token was consumed, so the loop below still
                        // starts at the first item.
                        if (ReadScalars(ref r, c, element) is { } scalars) return scalars;
                        // An array's length is unknown until its end, so items are gathered first
                        // and then copied into an array of the exact element type, which the field
                        // needs.
                        var list = c.kind == Kind.List ? (IList)Activator.CreateInstance(c.type) : new List<object>();
                        while (Advance(ref r) != JsonTokenType.EndArray) list.Add(Read(ref r, element, depth));
                        if (c.kind == Kind.List) return list;
                        var array = Array.CreateInstance(c.elementType, list.Count);
                        for (int i = 0; i < list.Count; i++) array.SetValue(list[i], i);
                        return array;
                    }
                case Kind.Record:
                    {
                        if (r.TokenType != JsonTokenType.StartObject) throw Wrong(ref r, c);
                        // The constructor and field initialisers supply the values of keys missing
                        // from the text. A struct comes back boxed, and ReadMembers fills that
                        // box.
                        var record = Activator.CreateInstance(c.type);
                        ReadMembers(ref r, c, depth, record, null);
                        return record;
                    }
                default:
                    return JsonSerializer.Deserialize(ref r, c.type, Fallback);
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            // The getters throw FormatException for a number that does not fit, such as 300 for a
            // byte. Callers get JsonException instead, and as that type is not caught here, the
            // message keeps the innermost type and position.
            throw new JsonException($"{e.Message} ({c.type.Name}, at byte {r.TokenStartIndex})", e);
        }
    }

    // Arrays and lists of ints, longs and strings, read without boxing each item; null for any other.
    static object ReadScalars(ref Utf8JsonReader r, Contract c, Contract element)
    {
        bool array = c.kind == Kind.Array;
        // Chosen by the element's kind, so enum items do not match here and take the general path
        // in Read.
        switch (element.kind)
        {
            case Kind.Int32:
                {
                    var l = new List<int>();
                    while (Advance(ref r) != JsonTokenType.EndArray) l.Add(Number(ref r, element).GetInt32());
                    return array ? l.ToArray() : l;
                }
            case Kind.Int64:
                {
                    var l = new List<long>();
                    while (Advance(ref r) != JsonTokenType.EndArray) l.Add(Number(ref r, element).GetInt64());
                    return array ? l.ToArray() : l;
                }
            case Kind.String:
                {
                    var l = new List<string>();
                    while (Advance(ref r) != JsonTokenType.EndArray)
                        l.Add(r.TokenType switch
                        {
                            JsonTokenType.String => r.GetString(),
                            JsonTokenType.Null => null,
                            _ => throw Wrong(ref r, element),
                        });
                    return array ? l.ToArray() : l;
                }
            default: return null;
        }
    }

    /// <summary>
    /// Reads an object's members at the reader's start of object into the record, or, without one, into the list of
    /// members found with their values.
    /// </summary>
    static void ReadMembers(ref Utf8JsonReader r, Contract c, int depth, object record, List<(Member, object)> found)
    {
        // Repeats the check in Read because FromJsonOverwrite calls this method directly.
        if (r.TokenType != JsonTokenType.StartObject) throw Wrong(ref r, c);
        Deeper(ref depth);
        var byName = c.byName.GetAlternateLookup<ReadOnlySpan<char>>();
        // Allocated outside the loop, since stack space is freed only on return. It takes 256
        // bytes a level, or 16 KB at the full 64 levels.
        Span<char> scratch = stackalloc char[128];
        while (Advance(ref r) != JsonTokenType.EndObject)
        {
            // Names are matched without making a string of each.
            int length = r.HasValueSequence ? checked((int)r.ValueSequence.Length) : r.ValueSpan.Length;
            // The length is in UTF-8 bytes before unescaping, and the decoded name never has more
            // characters than that, so 128 bytes or fewer are sure to fit. A longer name costs a
            // string.
            var name = length <= scratch.Length ? scratch[..r.CopyString(scratch)] : r.GetString().AsSpan();
            bool known = byName.TryGetValue(name, out var m);
            Next(ref r);
            if (!known)
            {
                // Passes over a whole object or array and stays on its last token, so the next
                // Advance lands on the following name or the end.
                r.Skip();
                continue;
            }
            var v = Read(ref r, m.Contract, depth);
            // An explicit null thus gives an empty string, list or record, even where the
            // constructor had set something else.
            if (v == null && m.makeDefault != null) v = m.makeDefault();
            if (found != null) found.Add((m, v));
            else m.info.SetValue(record, v);
        }
    }

    static JsonTokenType Advance(ref Utf8JsonReader r)
    {
        Next(ref r);
        return r.TokenType;
    }

    /// <summary>
    /// Checks the token and returns the same reader by reference, so a getter can be chained
    /// without copying the struct. Numbers in quotes are refused.
    /// </summary>
    static ref Utf8JsonReader Number(ref Utf8JsonReader r, Contract c)
    {
        if (r.TokenType != JsonTokenType.Number) throw Wrong(ref r, c);
        return ref r;
    }

    static double NamedLiteral(ref Utf8JsonReader r, Contract c) => r.GetString() switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => throw Wrong(ref r, c),
    };

    // ---------------------------------------------------------------- other field types

    static JsonSerializerOptions s_fallback;

    /// <summary>The library's serialiser under the same rules, for field types walked nowhere above (made on first use).</summary>
    static JsonSerializerOptions Fallback => s_fallback ??= BuildFallback();

    /// <summary>
    /// Each option mirrors a rule of the walk above: comments and trailing commas accepted, unknown
    /// members skipped, and NaN and the infinities as strings.
    /// </summary>
    static JsonSerializerOptions BuildFallback()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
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
    /// Runs as a modifier when the library builds a type's contract, and reduces it to the fields
    /// that Build would pick.
    /// </summary>
    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            var member = p.AttributeProvider as MemberInfo;
            if (member is not FieldInfo fi || fi.IsDefined(typeof(NonSerializedAttribute), false) || fi.IsInitOnly || fi.IsStatic)
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            // The library writes members by ascending Order, so this key gives the same sequence
            // as the sort in Build.
            p.Order = OrderOf(fi);
            var t = p.PropertyType;
            var setter = p.Set;
            if (setter != null && NeedsDefault(t))
            {
                // The setter was copied to a local beforehand: a lambda that called p.Set would
                // call itself once assigned. The getter below is kept for the same reason.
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

    /// <summary>Byte arrays as arrays of numbers (the default would be Base64 text).</summary>
    sealed class ByteArrayAsNumbers : JsonConverter<byte[]>
    {
        public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return Array.Empty<byte>();
            if (reader.TokenType == JsonTokenType.String) return reader.GetBytesFromBase64();
            // Starts on the opening bracket and stops on the closing one, where the library
            // expects a converter to leave the reader.
            var list = new List<byte>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(reader.GetByte());
            return list.ToArray();
        }

        public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
        {
            // Used for byte arrays inside types left to the library, such as the values of a
            // dictionary; direct fields take the Bytes case in Write.
            writer.WriteStartArray();
            foreach (var b in value) writer.WriteNumberValue(b);
            writer.WriteEndArray();
        }
    }
}
