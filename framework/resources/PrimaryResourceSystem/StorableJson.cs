/*
 * Converts an object to JSON text and back by reflection over its stored fields. ToJson passes the
 * record to WriteValue, which calls itself for list items and field values. Overwrite parses the
 * text and gives the root to OverwriteFields, which finds the field for each key and sets what
 * Read returns; Read goes back through OverwriteFields for nested objects. Fields are set one by
 * one, so a failure partway leaves the root record with the earlier keys applied.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Tetherfall.Platform.Content;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>
/// The stored text form of a record: one JSON object without white space, one key per stored field with
/// the field's own name, in declaration order. Reading overwrites the fields whose keys are present,
/// keeps the others, and ignores keys that name no field.
/// </summary>
internal static class StorableJson
{
    /// <summary>
    /// The relaxed encoder leaves non-ASCII letters and characters such as &lt; and &amp;
    /// unescaped, so the text must not be put into HTML as it is.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string ToJson(object record)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream, so this block has to end before
        // the stream is read.
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            WriteValue(writer, record, record.GetType());
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Overwrites fields of <paramref name="record"/> (boxed) from the text; throws on text that does not fit.</summary>
    public static void Overwrite(string json, object record)
    {
        using var doc = JsonDocument.Parse(json);
        // Checked before a field is touched, so a root of another kind leaves the record
        // unchanged.
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"expected a JSON object, found {doc.RootElement.ValueKind}");
        }

        OverwriteFields(doc.RootElement, record, "$");
    }

    /// <summary>
    /// The value's runtime type picks the form; what matches no case is written as an object of its
    /// stored fields.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? value, Type declared)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case int i:
                w.WriteNumberValue(i);
                return;
            case long l:
                w.WriteNumberValue(l);
                return;
            // NaN and infinity have no JSON number form, so the writer throws on them, here and
            // for double.
            case float f:
                w.WriteNumberValue(f);
                return;
            case double d:
                w.WriteNumberValue(d);
                return;
            // Stored by number: renaming a member keeps old text valid, while renumbering changes
            // its meaning.
            case Enum e:
                w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                return;
            // Covers arrays as well as lists, since arrays implement IList.
            case IList list:
                w.WriteStartArray();
                var et = ElementType(value.GetType());
                foreach (var item in list)
                {
                    WriteValue(w, item, et);
                }

                w.WriteEndArray();
                return;
        }

        w.WriteStartObject();
        foreach (var f in StoredFields.Of(value.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(value), f.FieldType);
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// A struct target must arrive boxed, because SetValue changes that box and the caller then
    /// uses it. If a key occurs twice, the later one wins.
    /// </summary>
    private static void OverwriteFields(JsonElement e, object target, string path)
    {
        var type = target.GetType();
        foreach (var p in e.EnumerateObject())
        {
            var field = StoredFields.Find(type, p.Name);
            if (field is null)
            {
                continue;
            }

            // The current value goes along so that a nested object keeps the fields its JSON
            // leaves out.
            field.SetValue(target, Read(p.Value, field.FieldType, field.GetValue(target), $"{path}.{p.Name}"));
        }
    }

    /// <summary>
    /// Gives the value to store for one element, or throws with its path. Only nested objects use
    /// the existing value; the other kinds are built from the text alone.
    /// </summary>
    private static object? Read(JsonElement e, Type type, object? existing, string path)
    {
        // Null for a plain value type is not taken here and fails below, for example an int
        // reports "expected a 32-bit whole number, found Null".
        if (e.ValueKind == JsonValueKind.Null && (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null))
        {
            return null;
        }

        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Wrong(e, path, "a string");
        }

        if (type == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Wrong(e, path, "true or false");
        }

        if (type == typeof(int))
        {
            // TryGetInt32 refuses fractions and overflow, so 1.5 and 3000000000 both throw.
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Wrong(e, path, "a 32-bit whole number");
        }

        if (type == typeof(long))
        {
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Wrong(e, path, "a whole number");
        }

        if (type == typeof(float))
        {
            return e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Wrong(e, path, "a number");
        }

        if (type == typeof(double))
        {
            return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Wrong(e, path, "a number");
        }

        if (type.IsEnum)
        {
            // Enum.ToObject does not check that the number belongs to a defined member.
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n) ? Enum.ToObject(type, n) : throw Wrong(e, path, "a whole number");
        }

        // Lists are replaced, not merged: a field holding three items ends up with one after
        // reading [5].
        if (typeof(IList).IsAssignableFrom(type))
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Wrong(e, path, "an array");
            }

            var et = ElementType(type);
            var items = new List<object?>();
            var index = 0;
            foreach (var item in e.EnumerateArray())
            {
                items.Add(Read(item, et, null, $"{path}[{index++}]"));
            }

            if (type.IsArray)
            {
                // An array's length is fixed at creation, which is why the items are gathered
                // first.
                var array = Array.CreateInstance(et, items.Count);
                for (var i = 0; i < items.Count; i++)
                {
                    array.SetValue(items[i], i);
                }

                return array;
            }

            // Needs a public parameterless constructor on the list type; otherwise this throws.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
            {
                list.Add(item);
            }

            return list;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Wrong(e, path, $"an object of {type.Name} fields");
        }

        // A fresh copy: a record the resource shares must not change if a later key fails to read.
        var copy = Copy(existing, type);
        // The copy is shallow, but objects nested deeper pass through Read and get copies of their
        // own.
        OverwriteFields(e, copy, path);
        return copy;
    }

    /// <summary>
    /// Gives an object that can be filled without touching the existing one; with none, it makes a
    /// new instance of the declared type.
    /// </summary>
    private static object Copy(object? existing, Type type)
    {
        if (existing is null)
        {
            // Non-public constructors count too. Without a parameterless one, no constructor or
            // field initializer runs and the fields start zero or null.
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
        }

        if (type.IsValueType)
        {
            // Unboxing and boxing again gives an independent copy.
            return RuntimeHelpers.GetObjectValue(existing)!;
        }

        return MemberwiseCloneMethod.Invoke(existing, null)!;
    }

    /// <summary>
    /// MemberwiseClone is protected, hence reflection; it keeps the runtime type, even when that
    /// derives from the field's type.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// int[] gives int, List&lt;string&gt; gives string, and a non-generic list type gives object.
    /// </summary>
    private static Type ElementType(Type listType)
        => listType.IsArray ? listType.GetElementType()! : listType.IsGenericType ? listType.GetGenericArguments()[0] : typeof(object);

    /// <summary>
    /// The path leads to the failing element, as in "$.m_Items[2]: expected a number, found
    /// String".
    /// </summary>
    private static FormatException Wrong(JsonElement e, string path, string expected)
        => new($"{path}: expected {expected}, found {e.ValueKind}");
}
