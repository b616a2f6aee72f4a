/*
 * Turns JSON text into records and back through the caller's type metadata, and blanks chosen
 * values in JSON text. CreateOptions sets up strict reading in which only null is forgiven,
 * through the two private NullTolerant converters. The public Lenient and Optional converters are
 * not registered there; they suit single members whose bad values must not reject the whole
 * record. The number converters share ReadNumber and WriteNumber, so both must know the same
 * types. Nothing here keeps state between calls.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Wrenmark.Engine.Data;

/// <summary>JSON records in and out through source-generated metadata; parsing never throws.</summary>
public static class Json
{
    public static bool TryParse<T>(string? text, JsonTypeInfo<T> info, out T? value)
    {
        // Every failing path leaves the default in value, so a caller never sees a half-read
        // record.
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            value = JsonSerializer.Deserialize(text, info);
            // The text "null" is valid JSON but gives no record, so it counts as a failure for
            // reference types.
            return value is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>The record <paramref name="info"/> describes, or null when the text is not one.</summary>
    public static object? TryParse(string? text, JsonTypeInfo info)
    {
        // Blank text, a failed parse and the JSON text "null" all give null, so the caller cannot
        // tell them apart.
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonSerializer.Deserialize(text, info); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// Unlike the parses, this lets failures reach the caller; a float or double holding NaN or
    /// infinity, for example, throws in WriteNumber under these options.
    /// </summary>
    public static string ToJson<T>(T value, JsonTypeInfo<T> info) => JsonSerializer.Serialize(value, info);

    /// <summary>
    /// Options for the game's contexts: fields included, unknown keys skipped, exact key names, a null
    /// value leaves the field at its default. A number sent as text (or text as a number) fails the parse.
    /// </summary>
    public static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
#pragma warning disable SYSLIB0020 // the only switch that skips null tokens on read for reference and nullable members
        // This works in both directions: null members are also left out when writing. It cannot be
        // combined with DefaultIgnoreCondition, which the serializer refuses when both are set.
        options.IgnoreNullValues = true;
#pragma warning restore SYSLIB0020
        // Plain value-type members cannot be skipped that way; these read a null as the default instead.
        options.Converters.Add(new NullTolerantNumber<int>());
        // A null overwrites an initial value here: an int field that starts at 5 becomes 0, while
        // a nullable or reference member keeps what it had. Number types not listed, such as
        // sbyte, keep the library's converter, which rejects null.
        options.Converters.Add(new NullTolerantNumber<long>());
        options.Converters.Add(new NullTolerantNumber<uint>());
        options.Converters.Add(new NullTolerantNumber<ulong>());
        options.Converters.Add(new NullTolerantNumber<short>());
        options.Converters.Add(new NullTolerantNumber<ushort>());
        options.Converters.Add(new NullTolerantNumber<byte>());
        options.Converters.Add(new NullTolerantNumber<float>());
        options.Converters.Add(new NullTolerantNumber<double>());
        options.Converters.Add(new NullTolerantNumber<decimal>());
        options.Converters.Add(new NullTolerantBool());
        return options;
    }

    /// <summary>The JSON text with the values of the given keys (at any depth) replaced by "***"; non-JSON comes back unchanged.</summary>
    public static string Redacted(string json, params string[] keys)
    {
        if (string.IsNullOrEmpty(json) || keys.Length == 0) return json;
        try
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(json);
            // The text is rebuilt token by token, so comments and spacing are lost, and a string's
            // escapes may be written differently though its value is the same.
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            var output = new ArrayBufferWriter<byte>(bytes.Length);
            // The writer must be disposed before output is read, since disposing flushes its last
            // bytes.
            using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = false }))
            {
                while (reader.Read())
                {
                    switch (reader.TokenType)
                    {
                        case JsonTokenType.PropertyName:
                            var name = reader.GetString()!;
                            writer.WritePropertyName(name);
                            // Letter case is ignored here, although the records themselves need
                            // exact key names.
                            if (keys.Contains(name, StringComparer.OrdinalIgnoreCase))
                            {
                                // Read steps from the name to its value, and Skip then passes over
                                // a whole object or array, or does nothing on a simple value. With
                                // the key "token", {"Token":{"a":1},"n":2} becomes
                                // {"Token":"***","n":2}.
                                reader.Read();
                                reader.Skip();
                                writer.WriteStringValue("***");
                            }
                            break;
                        case JsonTokenType.StartObject: writer.WriteStartObject(); break;
                        case JsonTokenType.EndObject: writer.WriteEndObject(); break;
                        case JsonTokenType.StartArray: writer.WriteStartArray(); break;
                        case JsonTokenType.EndArray: writer.WriteEndArray(); break;
                        case JsonTokenType.String: writer.WriteStringValue(reader.GetString()); break;
                        case JsonTokenType.Number:
                        case JsonTokenType.True:
                        case JsonTokenType.False:
                        case JsonTokenType.Null:
                            // Copies the bytes as they stood, so 1.50 does not turn into 1.5; the
                            // reader has already checked them.
                            writer.WriteRawValue(reader.ValueSpan, skipInputValidation: true); break;
                    }
                }
            }
            return System.Text.Encoding.UTF8.GetString(output.WrittenSpan);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return json;
        }
    }

    /// <summary>
    /// Strict apart from null: text, true or an object throws JsonException, and so the parse of
    /// the whole record fails.
    /// </summary>
    private sealed class NullTolerantNumber<T> : JsonConverter<T> where T : struct, System.Numerics.INumber<T>
    {
        public override bool HandleNull => true;

        /// <summary>
        /// A number that does not fit also fails the record: 3000000000 or 2.5 for an int makes
        /// ReadNumber throw FormatException, which TryParse turns into a failed parse.
        /// </summary>
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => default,
                JsonTokenType.Number => ReadNumber<T>(ref reader),
                _ => throw new JsonException($"Expected a number, found {reader.TokenType}."),
            };

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => WriteNumber(writer, value);
    }

    /// <summary>
    /// For a number the game never acts on: a number, a number sent as text, or anything else (read as 0)
    /// never rejects the record around it.
    /// </summary>
    public sealed class LenientNumber<T> : JsonConverter<T> where T : struct, System.Numerics.INumber<T>
    {
        /// <summary>
        /// Asks for null tokens to be passed to Read, where they take the default branch and become
        /// 0.
        /// </summary>
        public override bool HandleNull => true;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Number:
                    // Only the misfit is swallowed, so 2.5 for an int reads as 0. A type
                    // ReadNumber does not know still throws JsonException.
                    try { return ReadNumber<T>(ref reader); }
                    catch (FormatException) { return default; }
                case JsonTokenType.String:
                    // The invariant culture makes the point the decimal sign on every machine. For
                    // an int, "12" gives 12 and "1.5" gives 0, but "1e3" gives 1000 where the bare
                    // number 1e3 gives 0, because GetInt32 takes no exponent.
                    return T.TryParse(reader.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)
                        ? v
                        : default;
                default:
                    // A converter must leave the reader on the last token of its value, or the
                    // serializer throws; Skip moves to the closing bracket of an object or array
                    // and stays put on true, false or null.
                    reader.Skip();
                    return default;
            }
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => WriteNumber(writer, value);
    }

    /// <summary>
    /// For a number the game acts on only when it is there: a number that fits the type, else null (absent,
    /// null, text, a fraction, out of range, any other kind) without rejecting the record around it.
    /// </summary>
    public sealed class OptionalNumber<T> : JsonConverter<T?> where T : struct, System.Numerics.INumber<T>
    {
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Only a real number token counts: "7" in quotes is null here, whereas LenientNumber
            // reads it as 7.
            if (reader.TokenType != JsonTokenType.Number)
            {
                reader.Skip();
                return null;
            }
            // A misfit becomes null rather than 0, so the caller can tell a missing number from a
            // zero that was sent.
            try { return ReadNumber<T>(ref reader); }
            catch (FormatException) { return null; }
        }

        public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
        {
            if (value is { } v) WriteNumber(writer, v);
            else writer.WriteNullValue();
        }
    }

    /// <summary>For a text the game never acts on: a string, a number or true/false as its text, anything else null.</summary>
    public sealed class LenientText : JsonConverter<string?>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    return reader.GetString();
                case JsonTokenType.Number:
                case JsonTokenType.True:
                case JsonTokenType.False:
                    // These tokens hold no escapes, so their raw bytes are the text: 1.50 gives
                    // "1.50" and true gives "true". ValueSpan holds the value when the input is
                    // one contiguous block, as it is when parsing from a string.
                    return System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
                default:
                    reader.Skip();
                    return null;
            }
        }

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options)
        {
            if (value is null) writer.WriteNullValue();
            else writer.WriteStringValue(value);
        }
    }

    /// <summary>For a flag the game never acts on: true/false, or their text; anything else false.</summary>
    public sealed class LenientBool : JsonConverter<bool>
    {
        public override bool HandleNull => true;

        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.True:
                    return true;
                case JsonTokenType.String:
                    // Letter case and surrounding spaces do not matter, so " True " is true, but
                    // "1" is false.
                    return bool.TryParse(reader.GetString(), out var v) && v;
                default:
                    // Also reached by false, null and numbers, where Skip does nothing; the number
                    // 1 therefore reads as false.
                    reader.Skip();
                    return false;
            }
        }

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
    }

    /// <summary>
    /// For a nested record the game never acts on: an object is read by the record's own rules (whose
    /// fields should then be lenient too), anything else is null.
    /// </summary>
    public sealed class LenientRecord<T> : JsonConverter<T?> where T : class
    {
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                return null;
            }
            // Use this converter on a member, not on T itself or in the options' converters: the
            // metadata looked up here would then lead back to it without end. A bad field inside
            // the object still throws and rejects the outer record, as does a T for which the
            // options have no metadata.
            return JsonSerializer.Deserialize(ref reader, (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)));
        }

        public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
        {
            if (value is null) writer.WriteNullValue();
            else JsonSerializer.Serialize(writer, value, (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)));
        }
    }

    // A number that does not fit its type fails as FormatException, as the reader reports it.
    private static T ReadNumber<T>(ref Utf8JsonReader reader) where T : struct, System.Numerics.INumber<T>
    {
        // The cast goes through object because C# has no direct conversion from int to an open T.
        // The typed getters check the range, so 300 for a byte throws FormatException.
        if (typeof(T) == typeof(int)) return (T)(object)reader.GetInt32();
        if (typeof(T) == typeof(long)) return (T)(object)reader.GetInt64();
        if (typeof(T) == typeof(uint)) return (T)(object)reader.GetUInt32();
        if (typeof(T) == typeof(ulong)) return (T)(object)reader.GetUInt64();
        if (typeof(T) == typeof(short)) return (T)(object)reader.GetInt16();
        if (typeof(T) == typeof(ushort)) return (T)(object)reader.GetUInt16();
        if (typeof(T) == typeof(byte)) return (T)(object)reader.GetByte();
        if (typeof(T) == typeof(float)) return (T)(object)reader.GetSingle();
        if (typeof(T) == typeof(double)) return (T)(object)reader.GetDouble();
        if (typeof(T) == typeof(decimal)) return (T)(object)reader.GetDecimal();
        // The lenient converters do not catch this, so an unlisted type fails the record instead
        // of reading as 0.
        throw new JsonException($"No reader for {typeof(T).Name}.");
    }

    private static void WriteNumber<T>(Utf8JsonWriter writer, T value) where T : struct, System.Numerics.INumber<T>
    {
        // Must list the same ten types as ReadNumber, because a type without a case writes
        // nothing. The short, ushort and byte values widen to int on the way out.
        switch (value)
        {
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case uint u: writer.WriteNumberValue(u); break;
            case ulong ul: writer.WriteNumberValue(ul); break;
            case short sh: writer.WriteNumberValue(sh); break;
            case ushort us: writer.WriteNumberValue(us); break;
            case byte by: writer.WriteNumberValue(by); break;
            case float f: writer.WriteNumberValue(f); break;
            case double d: writer.WriteNumberValue(d); break;
            case decimal m: writer.WriteNumberValue(m); break;
        }
    }

    private sealed class NullTolerantBool : JsonConverter<bool>
    {
        public override bool HandleNull => true;

        /// <summary>
        /// Stricter than LenientBool: the text "true" or the number 1 throws and fails the record,
        /// and only null is read as false.
        /// </summary>
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.Null => false,
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw new JsonException($"Expected true or false, found {reader.TokenType}."),
        };

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
    }
}
