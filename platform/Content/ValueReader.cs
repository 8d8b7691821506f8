/*
 * Reads parsed JSON into the stored fields of records, components and other content objects.
 * SetFields matches each property to a field and passes its value to TryRead, which calls Read.
 * Read picks a form by the declared type and comes back to SetFields for nested records and to
 * TryRead for array and list items. A value that does not fit is reported to the FileContext with
 * its JSON path and answered with false, so reading goes on and one pass can report many mistakes.
 * References are looked up through the same context, so the objects they name must exist before
 * the fields are read. The only state held here is lookup data worked out from types.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Content;

/// <summary>
/// Turns JSON values into field values of the declared C# type, reporting what does not fit.
/// Forms: numbers, booleans and strings as themselves; enums by name (or number); vectors as arrays;
/// rotations as Euler degrees [x, y, z]; colours as "#RRGGBB(AA)" or [r, g, b(, a)]; lists as arrays;
/// plain records as objects of their fields (with "type" for a derived class); references as
/// {"ref": "Root/Child", "component": "Type"} inside the file or {"asset": "path"} to a record or template.
/// </summary>
internal static class ValueReader
{
    /// <summary>
    /// Fills target in the order of the file's properties. An unknown key or a bad value is
    /// reported and passed over, and the other keys are still set. A key given twice is set twice,
    /// so the last one wins. A struct arrives boxed and is changed inside its box, so the caller
    /// must go on using the object it passed in.
    /// </summary>
    public static void SetFields(FileContext ctx, object target, JsonElement element, JsonPath jsonPath, KeySet skip)
    {
        var type = target.GetType();
        var at = jsonPath.Fixed();
        foreach (var p in element.EnumerateObject())
        {
            // Keys the caller has dealt with itself, such as the "type" that chose a derived
            // class. Without this they would be reported as unknown fields.
            if (skip.Contains(p))
            {
                continue;
            }

            var path = at.Key(p);
            var field = FindField(type, p);
            if (field is null)
            {
                ctx.Error(path, $"unknown field '{p.Name}' on {type.Name}{DidYouMean.Hint(p.Name, StoredFields.Of(type).Select(f => f.Name))}");
                continue;
            }

            // Only a plain record is read into the value the field holds; for the rest the value is not read.
            var existing = ReadsIntoExisting(field.FieldType) ? field.GetValue(target) : null;
            // The field is written only when both checks pass; otherwise it keeps the value it
            // had. Mistakes inside a nested record do not count here: they are reported one level
            // down, and the record is still stored with the fields that could be read.
            if (TryRead(ctx, p.Value, field.FieldType, path, existing, out var value) && CheckPicture(ctx, field, value, path))
            {
                field.SetValue(target, value);
            }
        }

        // The validator is only noted here with its path, not run. Nested records come through
        // this method too, inside the loop above, so they are noted before the object that holds
        // them.
        if (target is IContentValidator)
        {
            ctx.Validators.Add((target, at));
        }
    }

    // The stored fields of each type with their names in UTF-8, to match a property's name as the file has it.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (System.Reflection.FieldInfo Field, byte[] Name)[]> FieldNames = new();

    /// <summary>
    /// Finds the stored field for a property by comparing UTF-8 bytes, which needs no string for
    /// the property's name. Case counts: "Speed" does not find a field speed. StoredFields lists
    /// base class fields first, so when a base and a derived class both store a field of one name,
    /// the base's is found.
    /// </summary>
    private static System.Reflection.FieldInfo? FindField(Type type, JsonProperty p)
    {
        var fields = FieldNames.GetOrAdd(type, static t => StoredFields.Of(t).Select(f => (f, System.Text.Encoding.UTF8.GetBytes(f.Name))).ToArray());
        foreach (var (field, name) in fields)
        {
            if (p.NameEquals(name))
            {
                return field;
            }
        }

        return null;
    }

    /// <summary>
    /// The answer depends on the type alone, so it is worked out once per type and shared by all
    /// loads.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> IntoExisting = new();

    /// <summary>Whether values of the type are plain records, read into the record a field already holds.</summary>
    private static bool ReadsIntoExisting(Type type) => IntoExisting.GetOrAdd(type, static t =>
    {
        // Gives a nullable type the answer of the type inside it, as TryRead also unwraps it
        // before reading.
        t = Nullable.GetUnderlyingType(t) ?? t;
        // Lists the types Read handles before it reaches its plain-record branch, so the two must
        // be kept in step. A type missing here only has its old value fetched for nothing; a plain
        // record wrongly added here would be built afresh and lose the values its owner had set.
        return !(t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Imaging.Sprite)
            || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect)
            || t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) || IsReferenceType(t));
    });

    /// <summary>A field marked as a picture must name a PNG inside the content folder.</summary>
    private static bool CheckPicture(FileContext ctx, System.Reflection.FieldInfo field, object? value, JsonPath path)
    {
        // Only a non-empty string in a marked field is checked, and only when the loader has a
        // content folder. A marked list or array of strings passes unchecked, because its value is
        // not itself a string.
        if (value is not string { Length: > 0 } picture || ctx.Loader.Root is not { } root || !field.IsDefined(typeof(PictureAttribute), false))
        {
            return true;
        }

        if (ContentPaths.PictureProblem(root, picture) is { } problem)
        {
            ctx.Error(path, problem);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Reads one value of any field type. True with a null value means null was accepted. On false
    /// the value may still be part-filled, as with an array that has one bad item, so callers must
    /// go by the result.
    /// </summary>
    public static bool TryRead(FileContext ctx, JsonElement e, Type type, JsonPath path, object? existing, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // Null is accepted here for a type such as int?; for a plain int it goes on to Read,
            // which reports it.
            if (e.ValueKind == JsonValueKind.Null)
            {
                return true;
            }

            type = underlying;
        }

        // Turns conversion failures into content errors at this path. For example, 300 for a byte
        // field is a valid whole number, but Convert.ChangeType throws OverflowException for it.
        // Other exception types pass through to the caller.
        try
        {
            return Read(ctx, e, type, path, existing, out value);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or InvalidOperationException)
        {
            ctx.Error(path, $"cannot read {Describe(e)} as {type.Name}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Tries the known types one by one, leaving the plain record as the last resort. Null depends
    /// on the type: strings, pictures, references and class records become null, arrays and lists
    /// become empty, and booleans, enums, numbers, vectors and struct records report an error. Only
    /// the plain record uses existing.
    /// </summary>
    private static bool Read(FileContext ctx, JsonElement e, Type type, JsonPath path, object? existing, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null)
            {
                return true;
            }

            return Expect(ctx, e, JsonValueKind.String, path, "a string") && Set(ContentStrings.Of(e), out value);
        }

        if (type == typeof(Imaging.Sprite))
        {
            // A picture is named by its content path; a missing one is a content error, not a blank face.
            if (e.ValueKind == JsonValueKind.Null)
            {
                return true;
            }

            if (!Expect(ctx, e, JsonValueKind.String, path, "the content path of a picture"))
            {
                return false;
            }

            var picture = e.GetString()!;
            var root = ctx.Loader.Root;
            // Without a content folder no picture can be found, so every name is an error. With
            // one, the path is checked before the picture is loaded.
            var problem = root is null ? $"no picture at '{picture}'" : ContentPaths.PictureProblem(root, picture);
            if (problem is not null)
            {
                ctx.Error(path, problem);
                return false;
            }

            value = Imaging.SpriteFiles.Current.Load(picture);
            if (value is null)
            {
                ctx.Error(path, $"'{picture}' is not a picture the game can read");
                return false;
            }

            return true;
        }

        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = e.GetBoolean();
                return true;
            }

            ctx.Error(path, $"expected true or false, found {Describe(e)}");
            return false;
        }

        if (type.IsEnum)
        {
            return ReadEnum(ctx, e, type, path, out value);
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint) || type == typeof(ushort) || type == typeof(ulong) || type == typeof(sbyte))
        {
            // TryGetInt64 takes only numbers written whole, so 1.5, 1.0 and 1e3 are all refused.
            // Every integer type passes through a long, so even a ulong field takes at most
            // 9223372036854775807.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var l))
            {
                ctx.Error(path, $"expected a whole number, found {Describe(e)}");
                return false;
            }

            // This is also the range check of the narrower types: -1 for a byte throws
            // OverflowException, which TryRead reports.
            value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            return true;
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (e.ValueKind != JsonValueKind.Number)
            {
                ctx.Error(path, $"expected a number, found {Describe(e)}");
                return false;
            }

            if (type == typeof(float))
            {
                if (!FiniteSingle(ctx, e, path, out var single))
                {
                    return false;
                }

                value = single;
                return true;
            }

            // A decimal also goes through a double, so it keeps about 15 significant digits. One
            // out of decimal's range throws and is reported by TryRead.
            value = Convert.ChangeType(e.GetDouble(), type, CultureInfo.InvariantCulture);
            return true;
        }

        // Scratch space for the vector-like types below. ReadFloats fills it from the front and
        // never writes more than four numbers.
        Span<float> f = stackalloc float[4];
        if (type == typeof(Vector2))
        {
            return ReadFloats(ctx, e, path, 2, 2, f, out _) && Set(new Vector2(f[0], f[1]), out value);
        }

        if (type == typeof(Vector3))
        {
            return ReadFloats(ctx, e, path, 3, 3, f, out _) && Set(new Vector3(f[0], f[1], f[2]), out value);
        }

        if (type == typeof(Vector4))
        {
            return ReadFloats(ctx, e, path, 4, 4, f, out _) && Set(new Vector4(f[0], f[1], f[2], f[3]), out value);
        }

        if (type == typeof(Quaternion))
        {
            if (!ReadFloats(ctx, e, path, 3, 4, f, out var n))
            {
                return false;
            }

            // Three numbers are Euler degrees, four are the quaternion itself, scaled to length 1:
            // [0, 0, 0, 2] becomes (0, 0, 0, 1). TryReadRotation follows the same rule, so change
            // both together.
            value = n == 3 ? Euler.FromEuler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
            return true;
        }

        if (type == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                if (Color.TryParseHex(e.GetString()!, out var c))
                {
                    value = c;
                    return true;
                }

                ctx.Error(path, $"expected a colour like \"#RRGGBB\" or \"#RRGGBBAA\", found \"{e.GetString()}\"");
                return false;
            }

            // Alpha is 1 when only three numbers are given, so [1, 0, 0] is opaque red. In the
            // object form the keys are x, y, z and w here too, not r, g, b and a.
            return ReadFloats(ctx, e, path, 3, 4, f, out var n) && Set(new Color(f[0], f[1], f[2], n > 3 ? f[3] : 1f), out value);
        }

        if (type == typeof(Rect))
        {
            return ReadFloats(ctx, e, path, 4, 4, f, out _) && Set(new Rect(f[0], f[1], f[2], f[3]), out value);
        }

        if (type.IsArray)
        {
            var et = type.GetElementType()!;
            if (e.ValueKind == JsonValueKind.Null)
            {
                value = Array.CreateInstance(et, 0);
                return true;
            }

            if (!Expect(ctx, e, JsonValueKind.Array, path, "an array"))
            {
                return false;
            }

            // The array is always new, so content replaces what the field held and never merges
            // with it. A bad item leaves its slot at the default, the rest are still read so that
            // each mistake is reported, and the false at the end keeps the array out of the field.
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            var i = 0;
            var ok = true;
            var at = path.Fixed();
            foreach (var item in e.EnumerateArray())
            {
                if (TryRead(ctx, item, et, at.Item(i), null, out var v))
                {
                    arr.SetValue(v, i);
                }
                else
                {
                    ok = false;
                }

                i++;
            }

            value = arr;
            return ok;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = FieldCopier.ElementOf(type);
            // GetArrayLength throws on anything but an array, so the length is asked only of one.
            // The list is made before the null check because null yields an empty list.
            var list = FieldCopier.MakeList(type, e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0);
            if (e.ValueKind == JsonValueKind.Null)
            {
                value = list;
                return true;
            }

            if (!Expect(ctx, e, JsonValueKind.Array, path, "an array"))
            {
                return false;
            }

            var i = 0;
            var ok = true;
            var at = path.Fixed();
            foreach (var item in e.EnumerateArray())
            {
                if (TryRead(ctx, item, et, at.Item(i), null, out var v))
                {
                    list.Add(v);
                }
                else
                {
                    ok = false;
                }

                // Counts the items of the file, not of the list: a bad item is left out of the
                // list, yet the paths of later errors still point at the right place.
                i++;
            }

            value = list;
            return ok;
        }

        if (IsReferenceType(type))
        {
            return ReadReference(ctx, e, type, path, out value);
        }

        // A plain record: an object of its fields.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
            {
                ctx.Error(path, $"{type.Name} cannot be null");
                return false;
            }

            return true;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(path, $"expected an object of {type.Name} fields, found {Describe(e)}");
            return false;
        }

        var concrete = type;
        // "type" names a derived class only when the record has no stored field called type; if it
        // has one, the key is ordinary data.
        if (e.TryGetProperty("type", out var tn) && StoredFields.Find(type, "type") is null)
        {
            var t = ctx.ResolveType(ContentStrings.Of(tn) ?? "", type, path, "type");
            if (t is null)
            {
                return false;
            }

            concrete = t;
        }

        // Checked after "type" has been applied, so a field may be declared with an abstract class
        // as long as the content names a concrete one.
        if (concrete.IsAbstract || concrete.IsInterface)
        {
            ctx.Error(path, $"{concrete.Name} is abstract; name a concrete type with \"type\"");
            return false;
        }

        // A record of exactly the right class is filled in place, so fields the content leaves out
        // keep their values: if the owner set speed 5 and range 10, { "speed": 7 } gives 7 and 10.
        // Another class, or no record yet, starts from a new one.
        var target = existing is not null && existing.GetType() == concrete ? existing : Cloner.CreatePlain(concrete);
        // The two types differ only when "type" chose a derived class, and then that key must be
        // skipped because no field bears its name.
        SetFields(ctx, target, e, path, concrete == type ? KeySet.Empty : TypeKey);
        value = target;
        return true;
    }

    private static readonly KeySet TypeKey = new("type");

    /// <summary>
    /// A field typed as an interface or as object takes only a reference; an object written out in
    /// place is not read as a record for it.
    /// </summary>
    public static bool IsReferenceType(Type type)
        => typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface || type == typeof(object);

    /// <summary>
    /// Reads a link to something that exists elsewhere instead of building a value. Null clears the
    /// field. When both "ref" and "asset" are given, "ref" wins. "component" picks a component on
    /// an object or template and has no effect on a record.
    /// </summary>
    private static bool ReadReference(FileContext ctx, JsonElement e, Type type, JsonPath path, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null)
        {
            return true;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(path, $"expected a reference {{\"ref\": ...}} or {{\"asset\": ...}} for {type.Name}, found {Describe(e)}");
            return false;
        }

        string? componentName = null;
        if (e.TryGetProperty("component", out var cn))
        {
            componentName = ContentStrings.Of(cn);
        }

        if (e.TryGetProperty("ref", out var r))
        {
            var refPath = ContentStrings.Of(r) ?? "";
            // Looked up at once, not later. SceneBuilder calls ResolvePending only after its last
            // root object is built, so a reference can point at an object further down the file.
            var target = ctx.FindByPath(refPath);
            if (target is null)
            {
                ctx.Error(path, $"no object at '{refPath}' in this file");
                return false;
            }

            return PickFromObject(ctx, target, type, componentName, path, refPath, false, out value);
        }

        if (e.TryGetProperty("asset", out var a))
        {
            var assetPath = ContentStrings.Of(a) ?? "";
            // The ending of the path alone decides between template and record, and its case
            // counts.
            if (assetPath.EndsWith(ContentPaths.TemplateSuffix, StringComparison.Ordinal))
            {
                var template = ctx.Loader.LoadTemplateFor(ctx, assetPath, path);
                if (template is null)
                {
                    return false;
                }

                return PickFromObject(ctx, template, type, componentName, path, assetPath, true, out value);
            }

            if (assetPath.EndsWith(ContentPaths.RecordSuffix, StringComparison.Ordinal))
            {
                var record = ctx.Loader.LoadRecordFor(ctx, assetPath, path);
                if (record is null)
                {
                    return false;
                }

                // A record is loaded by path without regard to the field, so its class is compared
                // here before it is stored.
                if (!type.IsInstanceOfType(record))
                {
                    ctx.Error(path, $"record '{assetPath}' is a {record.GetType().Name}, not a {type.Name}");
                    return false;
                }

                value = record;
                return true;
            }

            ctx.Error(path, $"asset path '{assetPath}' must end in {ContentPaths.RecordSuffix} or {ContentPaths.TemplateSuffix}");
            return false;
        }

        ctx.Error(path, $"a reference needs \"ref\" (an object in this file) or \"asset\" (a record or template)");
        return false;
    }

    /// <summary>The object, or its component of the wanted type; <paramref name="name"/> is what named it (a template's path when <paramref name="template"/>), for an error.</summary>
    private static bool PickFromObject(FileContext ctx, SceneObject target, Type type, string? componentName, JsonPath path, string name, bool template, out object? value)
    {
        value = null;
        // With no component named, a field that can hold a SceneObject gets the object itself. A
        // field of type object does too, in the branch further down. For other types the field's
        // own type says which component to look for.
        if (componentName is null && type.IsAssignableFrom(typeof(SceneObject)) && type != typeof(object))
        {
            value = target;
            return true;
        }

        var want = type;
        if (componentName is not null)
        {
            var t = ctx.ResolveType(componentName, typeof(Component), path, "component");
            if (t is null)
            {
                return false;
            }

            want = t;
        }
        else if (type == typeof(object))
        {
            value = target;
            return true;
        }

        var c = target.GetComponent(want);
        // A component named in the content can be present and still not fit the field's declared
        // type, so both are checked.
        if (c is null || !type.IsInstanceOfType(c))
        {
            ctx.Error(path, $"object {(template ? $"template '{name}'" : $"'{name}'")} has no {want.Name} component");
            return false;
        }

        value = c;
        return true;
    }

    /// <summary>
    /// Accepts a number, a name in its exact case or, for a flags enum, an array of names.
    /// </summary>
    private static bool ReadEnum(FileContext ctx, JsonElement e, Type type, JsonPath path, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            // A number must name a value of the enum (or, for flags, only defined bits), as a name must.
            var number = Enum.ToObject(type, n);
            // For flags, any bit outside the defined ones refuses the number. With flags 1, 2 and
            // 4 the mask is 7: 5 leaves nothing over and passes, 8 leaves 8 and fails. 0 passes
            // even when no flag is named for it.
            if (Enum.IsDefined(type, number) || (type.IsDefined(typeof(FlagsAttribute), false) && (n & ~AllFlags(type)) == 0))
            {
                value = number;
                return true;
            }

            ctx.Error(path, $"{n} is not a {type.Name}: expected one of {string.Join(", ", Enum.GetNames(type))}");
            return false;
        }

        // TryParse also accepts digits and comma-separated names, so IsDefined is needed to refuse
        // a string such as "99" that matches no value.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, ContentStrings.Of(e), false, out var parsed) && Enum.IsDefined(type, parsed!))
        {
            value = parsed;
            return true;
        }

        if (e.ValueKind == JsonValueKind.Array && type.IsDefined(typeof(FlagsAttribute), false))
        {
            long bits = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || !Enum.TryParse(type, ContentStrings.Of(item), false, out var flag))
                {
                    ctx.Error(path, $"unknown {type.Name} flag {Describe(item)}");
                    return false;
                }

                // Joins the names bit by bit: flags worth 1 and 4 give 5. An empty array gives 0.
                bits |= Convert.ToInt64(flag, CultureInfo.InvariantCulture);
            }

            value = Enum.ToObject(type, bits);
            return true;
        }

        ctx.Error(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Describe(e)}");
        return false;
    }

    private static long AllFlags(Type type)
    {
        long all = 0;
        foreach (var v in Enum.GetValues(type))
        {
            all |= Convert.ToInt64(v, CultureInfo.InvariantCulture);
        }

        return all;
    }

    // An object's position, rotation, scale and rectangle, read as Read reads them but without the box of
    // an object: a level reads them for most of its hundreds of objects.
    internal static bool TryReadVector2(FileContext ctx, JsonElement e, JsonPath path, out Vector2 value)
    {
        Span<float> f = stackalloc float[4];
        var ok = ReadFloats(ctx, e, path, 2, 2, f, out _);
        // The error is already reported when this is false, and the default is only a filler. Null
        // is an error here as well, since ReadFloats takes only arrays and objects.
        value = ok ? new Vector2(f[0], f[1]) : default;
        return ok;
    }

    internal static bool TryReadVector3(FileContext ctx, JsonElement e, JsonPath path, out Vector3 value)
    {
        Span<float> f = stackalloc float[4];
        var ok = ReadFloats(ctx, e, path, 3, 3, f, out _);
        value = ok ? new Vector3(f[0], f[1], f[2]) : default;
        return ok;
    }

    internal static bool TryReadRotation(FileContext ctx, JsonElement e, JsonPath path, out Quaternion value)
    {
        Span<float> f = stackalloc float[4];
        var ok = ReadFloats(ctx, e, path, 3, 4, f, out var n);
        // The default on failure is (0, 0, 0, 0), which is not a rotation, so callers must check
        // the result before using it.
        value = !ok ? default : n == 3 ? Euler.FromEuler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        return ok;
    }

    /// <summary>
    /// The order matters: the place of a name here is the place of its number in the values, and
    /// the first max names are the ones looked for.
    /// </summary>
    private static readonly string[] AxisNames = { "x", "y", "z", "w" };

    /// <summary>Reads <paramref name="min"/> to <paramref name="max"/> numbers (at most 4) into <paramref name="values"/>.</summary>
    private static bool ReadFloats(FileContext ctx, JsonElement e, JsonPath path, int min, int max, Span<float> values, out int count)
    {
        count = 0;
        // The object form, such as {"x": 1, "y": 2}. The first min names must be present as
        // numbers; one after them may be missing, so a rotation without "w" ends with a count of 3
        // and is read as Euler degrees. Names past max are not looked at.
        if (e.ValueKind == JsonValueKind.Object)
        {
            for (var k = 0; k < max; k++)
            {
                var n = AxisNames[k];
                if (e.TryGetProperty(n, out var v) && v.ValueKind == JsonValueKind.Number)
                {
                    // The place of a number is made only for an error: a level reads thousands of them.
                    var f = (float)v.GetDouble();
                    // Tested after the cast, because 1e39 is finite as a double and becomes
                    // infinite only as a float.
                    if (!float.IsFinite(f))
                    {
                        TooLarge(ctx, v, path.Key(n));
                        return false;
                    }

                    values[count++] = f;
                }
                else if (count < min)
                {
                    ctx.Error(path, $"missing number '{n}'");
                    return false;
                }
            }

            return true;
        }

        // The length is checked before anything is written, which keeps the index below inside the
        // four-number buffer.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
        {
            var want = min == max ? $"{min}" : $"{min} to {max}";
            ctx.Error(path, $"expected an array of {want} numbers, found {Describe(e)}");
            return false;
        }

        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                ctx.Error(path.Item(i), $"expected a number, found {Describe(item)}");
                return false;
            }

            values[i] = (float)item.GetDouble();
            // The number is already in the buffer when it is refused, so after a false the buffer
            // holds leftovers and must not be used.
            if (!float.IsFinite(values[i]))
            {
                TooLarge(ctx, item, path.Item(i));
                return false;
            }

            i++;
        }

        count = i;
        return true;
    }

    /// <summary>A number the game keeps as a 32-bit float: one too large for that (1e39, 1e308) would be infinite.</summary>
    private static bool FiniteSingle(FileContext ctx, JsonElement e, JsonPath path, out float value)
    {
        // Only size is refused: a number too small for a float, such as 1e-50, becomes 0 and is
        // accepted.
        value = (float)e.GetDouble();
        if (float.IsFinite(value))
        {
            return true;
        }

        TooLarge(ctx, e, path);
        return false;
    }

    /// <summary>
    /// Quotes the number as the file writes it, since the converted value would only say infinity.
    /// The limit is shown as 3.4E+38.
    /// </summary>
    private static void TooLarge(FileContext ctx, JsonElement e, JsonPath path)
        => ctx.Error(path, $"{e.GetRawText()} is too large: numbers here must stay within ±{float.MaxValue.ToString("G3", CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Reports the mismatch itself, so a caller only has to return false.
    /// </summary>
    private static bool Expect(FileContext ctx, JsonElement e, JsonValueKind kind, JsonPath path, string what)
    {
        if (e.ValueKind == kind)
        {
            return true;
        }

        ctx.Error(path, $"expected {what}, found {Describe(e)}");
        return false;
    }

    /// <summary>
    /// Always true, so it can follow a check with &amp;&amp; in one return statement. When the
    /// check fails it is not run, and the value stays null.
    /// </summary>
    private static bool Set(object? v, out object? value)
    {
        value = v;
        return true;
    }

    /// <summary>
    /// Words a JSON value for an error message. Arrays and objects are named by kind only, so a
    /// large one does not fill the message with its contents.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Truncate(e.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// A string of 40 characters stays whole; one of 41 is cut to its first 40 and three dots.
    /// </summary>
    private static string Truncate(string s) => s.Length > 40 ? s[..40] + "..." : s;

}
