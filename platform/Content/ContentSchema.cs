using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Content;

/// <summary>
/// The JSON Schema of content files, made from the component and record types themselves: each type's
/// stored fields with their JSON types, enum names, defaults (what a new component or record holds)
/// and the doc comment of each field and type, so an editor completes and checks a field as it is typed.
/// One schema covers scenes, templates and records (a file is told apart by its keys). The same
/// description feeds the component reference page (<see cref="ReferencePage"/>).
/// </summary>
public static class ContentSchema
{
    /// <summary>Where the committed schema lives, from the top of the checkout.</summary>
    public const string CheckoutPath = "docs/content.schema.json";

    /// <summary>The key a content file names its schema by.</summary>
    public const string SchemaKey = "$schema";

    /// <summary>One stored field of a type, as a designer writes it.</summary>
    public sealed record FieldInfoDoc(string Name, Type Type, string? Doc, object? Default, bool Required);

    /// <summary>A component or record type, as a designer names it.</summary>
    /// <summary>A component or record type: the name to write (its own, or its full one when that is shared), every name content may use for it, its doc comment and fields.</summary>
    public sealed record TypeDoc(string Name, IReadOnlyList<string> Names, Type Type, bool IsRecord, string? Doc, IReadOnlyList<FieldInfoDoc> Fields);

    private static readonly string[] ComponentKeys = { "type", "enabled", "path", "comment" };
    private static readonly string[] RecordKeys = { "type", "comment", SchemaKey };

    /// <summary>Every concrete component and record type of the given assemblies, by the name content uses, in name order.</summary>
    public static IReadOnlyList<TypeDoc> Describe(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.Distinct().ToList();
        var docs = new XmlDocs(list);
        using var engine = new Engine();
        var result = new List<TypeDoc>();
        var candidates = list.SelectMany(SafeTypes)
            .Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && !t.Name.Contains('<') && t.FullName is not null
                && (typeof(AssetRecord).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)))
            .ToList();

        // A type's own name stands for it only when no other type of its kind shares it (the loader
        // asks for the full name then), so names are worked out among these types alone.
        static string Simple(Type t) => t.IsNested ? t.FullName!.Split('.').Last().Replace('+', '.') : t.Name;
        var shared = candidates.GroupBy(t => (Simple(t), typeof(AssetRecord).IsAssignableFrom(t))).Where(g => g.Count() > 1).Select(g => g.Key).ToHashSet();
        foreach (var t in candidates)
        {
            if (!t.IsPublic && !t.IsNestedPublic)
            {
                continue;
            }

            var isRecord = typeof(AssetRecord).IsAssignableFrom(t);
            var full = t.FullName!.Replace('+', '.');
            var unique = !shared.Contains((Simple(t), isRecord));
            var names = new List<string>();
            if (unique)
            {
                names.Add(Simple(t));
            }

            if (!names.Contains(full))
            {
                names.Add(full);
            }

            names.AddRange(t.GetCustomAttributes<FormerNameAttribute>(inherit: false).Select(f => f.FullName));

            var sample = Sample(t);
            // Keys the loader reads itself ("type" names the component) cannot set a field of that name.
            var reserved = isRecord ? RecordKeys : ComponentKeys;
            var fields = StoredFields.Of(t).Where(f => !reserved.Contains(f.Name)).Select(f => new FieldInfoDoc(
                f.Name, f.FieldType, docs.Field(f), sample is null ? null : f.GetValue(sample), f.IsDefined(typeof(RequiredAttribute)))).ToList();
            result.Add(new TypeDoc(names[0], names, t, isRecord, docs.Type(t), fields));
        }

        return result.OrderBy(r => r.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>The schema, laid out as content is (so the committed file reads like the rest).</summary>
    public static string Generate(IEnumerable<Assembly> assemblies)
    {
        var types = Describe(assemblies);
        var defs = new JsonObject();
        var plain = new SortedDictionary<string, Type>(StringComparer.Ordinal);

        var componentNames = new JsonArray();
        var recordNames = new JsonArray();
        var componentCases = new JsonArray();
        var recordCases = new JsonArray();
        foreach (var t in types)
        {
            foreach (var name in t.Names)
            {
                (t.IsRecord ? recordNames : componentNames).Add((JsonNode)name);
            }

            var typeNames = new JsonArray(t.Names.Select(n => (JsonNode)n).ToArray());
            var props = new JsonObject { ["type"] = new JsonObject { ["enum"] = typeNames.DeepClone() } };
            if (!t.IsRecord)
            {
                props["enabled"] = new JsonObject { ["type"] = "boolean", ["description"] = "Whether the component starts switched on." };
                props["path"] = new JsonObject { ["type"] = "string", ["description"] = "In an override: the object inside the template, by names from its root (empty: the root)." };
            }

            props["comment"] = new JsonObject { ["type"] = "string" };
            if (t.IsRecord)
            {
                props[SchemaKey] = new JsonObject { ["type"] = "string" };
            }

            foreach (var f in t.Fields)
            {
                var s = ValueSchema(f.Type, plain);
                Describe(s, f.Doc, f.Default, f.Required);
                props[f.Name] = s;
            }

            defs[Key(t.Name)] = new JsonObject
            {
                ["description"] = t.Doc ?? t.Name,
                ["type"] = "object",
                ["properties"] = props,
                ["additionalProperties"] = false,
            };
            var @case = new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = typeNames.DeepClone() } }, ["required"] = new JsonArray("type") },
                ["then"] = new JsonObject { ["$ref"] = $"#/definitions/{Key(t.Name)}" },
            };
            (t.IsRecord ? recordCases : componentCases).Add((JsonNode)@case);
        }

        // Plain data classes inside fields, each once (new ones may turn up while others are described).
        var done = new HashSet<string>(StringComparer.Ordinal);
        while (plain.Keys.FirstOrDefault(k => !done.Contains(k)) is { } next)
        {
            done.Add(next);
            var type = plain[next];
            var sample = Sample(type);
            var docs = new XmlDocs(new[] { type.Assembly });
            var props = new JsonObject { ["type"] = new JsonObject { ["type"] = "string", ["description"] = "A concrete type to make, when the field's type has several." } };
            foreach (var f in StoredFields.Of(type))
            {
                var s = ValueSchema(f.FieldType, plain);
                Describe(s, docs.Field(f), sample is null ? null : f.GetValue(sample), false);
                props[f.Name] = s;
            }

            defs[next] = new JsonObject
            {
                ["description"] = docs.Type(type) ?? type.Name,
                ["type"] = "object",
                ["properties"] = props,
                ["additionalProperties"] = false,
            };
        }

        var vector = new JsonObject { ["type"] = "number" };
        var root = new JsonObject
        {
            ["$schema"] = "http://json-schema.org/draft-07/schema#",
            ["title"] = "Tetherfall content",
            ["description"] = "A scene, an object template or an asset record of the game's content folder. Made from the game's component and record types by tetherfall --schema; do not edit by hand.",
            ["oneOf"] = new JsonArray(
                new JsonObject { ["$ref"] = "#/definitions/sceneFile" },
                new JsonObject { ["$ref"] = "#/definitions/recordFile" },
                new JsonObject { ["$ref"] = "#/definitions/object" }),
            ["definitions"] = new JsonObject
            {
                ["sceneFile"] = new JsonObject
                {
                    ["description"] = "A scene: its sky colour and its root objects.",
                    ["type"] = "object",
                    ["required"] = new JsonArray("objects"),
                    ["properties"] = new JsonObject
                    {
                        ["$schema"] = new JsonObject { ["type"] = "string" },
                        ["comment"] = new JsonObject { ["type"] = "string" },
                        ["clearColor"] = new JsonObject { ["$ref"] = "#/definitions/color" },
                        ["objects"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/definitions/object" } },
                    },
                    ["additionalProperties"] = false,
                },
                ["recordFile"] = new JsonObject
                {
                    ["description"] = "An asset record: \"type\" names the record type, the other keys are its fields.",
                    ["type"] = "object",
                    ["required"] = new JsonArray("type"),
                    ["properties"] = new JsonObject { ["$schema"] = new JsonObject { ["type"] = "string" }, ["type"] = new JsonObject { ["enum"] = recordNames } },
                    ["allOf"] = recordCases,
                },
                ["object"] = new JsonObject
                {
                    ["description"] = "An object with its components and children, or an instance of a template (\"template\") with overrides.",
                    ["type"] = "object",
                    ["properties"] = new JsonObject
                    {
                        ["$schema"] = new JsonObject { ["type"] = "string" },
                        ["comment"] = new JsonObject { ["type"] = "string" },
                        ["name"] = new JsonObject { ["type"] = "string" },
                        ["tag"] = new JsonObject { ["type"] = "string" },
                        ["layer"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31, ["description"] = "Physics and camera layer, 0..31." },
                        ["active"] = new JsonObject { ["type"] = "boolean" },
                        ["buildWhenShown"] = new JsonObject { ["type"] = "boolean", ["description"] = "On an object that starts switched off: a copy makes its components and children only when it is first switched on (or something reaches into it), so a screen seldom opened costs a level's load nothing." },
                        ["position"] = new JsonObject { ["$ref"] = "#/definitions/vector3", ["description"] = "Position in units, relative to the parent (+Y up, +Z forward)." },
                        ["rotation"] = new JsonObject { ["description"] = "Euler angles in degrees (applied Z, then X, then Y), or a quaternion.", ["type"] = "array", ["items"] = vector.DeepClone(), ["minItems"] = 3, ["maxItems"] = 4 },
                        ["scale"] = new JsonObject { ["description"] = "Scale on each axis, or one number for all three (a negative one mirrors; 0 is refused).", ["oneOf"] = new JsonArray(new JsonObject { ["type"] = "number" }, new JsonObject { ["$ref"] = "#/definitions/vector3" }) },
                        ["rect"] = new JsonObject
                        {
                            ["description"] = "The interface rectangle: anchors and pivot as fractions of the parent, sizes and positions in pixels.",
                            ["type"] = "object",
                            ["properties"] = new JsonObject
                            {
                                ["anchorMin"] = new JsonObject { ["$ref"] = "#/definitions/vector2" },
                                ["anchorMax"] = new JsonObject { ["$ref"] = "#/definitions/vector2" },
                                ["pivot"] = new JsonObject { ["$ref"] = "#/definitions/vector2" },
                                ["sizeDelta"] = new JsonObject { ["$ref"] = "#/definitions/vector2" },
                                ["anchoredPosition"] = new JsonObject { ["$ref"] = "#/definitions/vector2" },
                            },
                            ["additionalProperties"] = false,
                        },
                        ["components"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/definitions/component" } },
                        ["children"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/definitions/object" } },
                        ["template"] = new JsonObject { ["type"] = "string", ["pattern"] = "\\.template\\.json$", ["description"] = "The template this object is a copy of, by its content path." },
                        ["overrides"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/definitions/override" } },
                    },
                    ["additionalProperties"] = false,
                },
                ["component"] = new JsonObject
                {
                    ["type"] = "object",
                    ["required"] = new JsonArray("type"),
                    ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = componentNames } },
                    ["allOf"] = componentCases.DeepClone(),
                },
                ["override"] = new JsonObject
                {
                    ["description"] = "A change to a template's copy: a component's fields (\"type\"), or switching a part on or off (\"active\").",
                    ["type"] = "object",
                    ["oneOf"] = new JsonArray(
                        new JsonObject
                        {
                            ["required"] = new JsonArray("active"),
                            ["not"] = new JsonObject { ["required"] = new JsonArray("type") },
                            ["properties"] = new JsonObject { ["path"] = new JsonObject { ["type"] = "string" }, ["active"] = new JsonObject { ["type"] = "boolean" }, ["comment"] = new JsonObject { ["type"] = "string" } },
                            ["additionalProperties"] = false,
                        },
                        new JsonObject { ["$ref"] = "#/definitions/component" }),
                },
                ["reference"] = new JsonObject
                {
                    ["description"] = "Another object or component (\"ref\": a path in this file, \"./Child\" from a template's root; \"component\": the component type), or a record or template file (\"asset\").",
                    ["oneOf"] = new JsonArray(
                        new JsonObject { ["type"] = "null" },
                        new JsonObject
                        {
                            ["type"] = "object", ["required"] = new JsonArray("ref"),
                            ["properties"] = new JsonObject { ["ref"] = new JsonObject { ["type"] = "string" }, ["component"] = new JsonObject { ["type"] = "string" } },
                            ["additionalProperties"] = false,
                        },
                        new JsonObject
                        {
                            ["type"] = "object", ["required"] = new JsonArray("asset"),
                            ["properties"] = new JsonObject { ["asset"] = new JsonObject { ["type"] = "string", ["pattern"] = "\\.(record|template)\\.json$" }, ["component"] = new JsonObject { ["type"] = "string" } },
                            ["additionalProperties"] = false,
                        }),
                },
                ["color"] = new JsonObject
                {
                    ["description"] = "A colour: \"#RRGGBB\" or \"#RRGGBBAA\", or 3 or 4 numbers from 0 to 1.",
                    ["oneOf"] = new JsonArray(
                        new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" },
                        new JsonObject { ["type"] = "array", ["items"] = vector.DeepClone(), ["minItems"] = 3, ["maxItems"] = 4 }),
                },
                ["vector2"] = Vector(2),
                ["vector3"] = Vector(3),
                ["vector4"] = Vector(4),
            },
        };
        foreach (var (k, v) in defs.ToList())
        {
            defs.Remove(k);
            ((JsonObject)root["definitions"]!)[k] = v;
        }

        return ContentLayout.TryFormat(root.ToJsonString(), out _, out _)!;
    }

    private static JsonObject Vector(int n) => new() { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = n, ["maxItems"] = n };

    private static string Key(string typeName) => "type:" + typeName;

    private static void Describe(JsonObject s, string? doc, object? value, bool required)
    {
        var text = doc ?? "";
        if (required)
        {
            text = (text + " Required: a level with this left empty does not pass --validate.").Trim();
        }

        if (text.Length > 0)
        {
            s["description"] = text;
        }

        if (DefaultOf(value) is { } d)
        {
            s["default"] = d;
        }
    }

    private static JsonNode? DefaultOf(object? v) => v switch
    {
        null => null,
        bool b => b,
        string str => str,
        Enum e => Enum.IsDefined(e.GetType(), e) ? e.ToString() : Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture),
        float f when float.IsFinite(f) => JsonValue.Create(Math.Round((double)f, 6)),
        double d when double.IsFinite(d) => d,
        int or long or short or byte or uint or ushort or sbyte => JsonValue.Create(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)),
        Vector2 p => new JsonArray(R(p.X), R(p.Y)),
        Vector3 p => new JsonArray(R(p.X), R(p.Y), R(p.Z)),
        Vector4 p => new JsonArray(R(p.X), R(p.Y), R(p.Z), R(p.W)),
        Color c => $"#{B(c.R)}{B(c.G)}{B(c.B)}{(c.A >= 1f ? "" : B(c.A))}",
        ICollection { Count: 0 } => new JsonArray(),
        _ => null,
    };

    private static JsonNode R(float f) => JsonValue.Create(Math.Round((double)f, 6))!;

    private static string B(float f) => Math.Clamp((int)MathF.Round(f * 255f), 0, 255).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);

    private static JsonObject ValueSchema(Type type, SortedDictionary<string, Type> plain)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return new JsonObject { ["anyOf"] = new JsonArray(ValueSchema(inner, plain), new JsonObject { ["type"] = "null" }) };
        }

        if (type == typeof(string))
        {
            return new JsonObject { ["type"] = new JsonArray("string", "null") };
        }

        if (type == typeof(Imaging.Sprite))
        {
            return new JsonObject { ["type"] = new JsonArray("string", "null"), ["pattern"] = "\\.png$", ["description"] = "A picture, by its content path." };
        }

        if (type == typeof(bool))
        {
            return new JsonObject { ["type"] = "boolean" };
        }

        if (type.IsEnum)
        {
            var names = new JsonArray(Enum.GetNames(type).Select(n => (JsonNode)n).ToArray());
            var one = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["enum"] = names }, new JsonObject { ["type"] = "integer" }) };
            return type.IsDefined(typeof(FlagsAttribute), false)
                ? new JsonObject { ["anyOf"] = new JsonArray(one, new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["enum"] = names.DeepClone() } }) }
                : one;
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint) || type == typeof(ushort) || type == typeof(ulong) || type == typeof(sbyte))
        {
            return new JsonObject { ["type"] = "integer" };
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return new JsonObject { ["type"] = "number" };
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            return new JsonObject { ["$ref"] = $"#/definitions/vector{(type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4)}" };
        }

        if (type == typeof(Quaternion))
        {
            return new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 4 };
        }

        if (type == typeof(Color))
        {
            return new JsonObject { ["$ref"] = "#/definitions/color" };
        }

        if (type == typeof(Rect))
        {
            return new JsonObject { ["$ref"] = "#/definitions/vector4" };
        }

        var element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element is not null)
        {
            return new JsonObject { ["type"] = new JsonArray("array", "null"), ["items"] = ValueSchema(element, plain) };
        }

        if (ValueReader.IsReferenceType(type))
        {
            return new JsonObject { ["$ref"] = "#/definitions/reference" };
        }

        var key = "data:" + (type.FullName ?? type.Name).Replace('+', '.');
        plain[key] = type;
        return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["$ref"] = $"#/definitions/{key}" }, new JsonObject { ["type"] = "null" }) };
    }

    private static object? Sample(Type t)
    {
        try
        {
            return t.GetConstructor(Type.EmptyTypes) is null ? null : Activator.CreateInstance(t);
        }
        catch (TargetInvocationException)
        {
            return null;
        }
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }

    /// <summary>
    /// The component reference page (Markdown): what each component and record is and its fields, from
    /// the same description as the schema.
    /// </summary>
    public static string ReferencePage(IEnumerable<Assembly> assemblies)
    {
        var types = Describe(assemblies);
        var sb = new System.Text.StringBuilder();
        sb.Append("# Component reference\n\n");
        sb.Append("Every component and asset record a content file can name, with its fields: the name to write, the kind of value,\n");
        sb.Append("what a new one holds, and what it is for. Made from the game's types by `tetherfall --schema`, like\n");
        sb.Append("`docs/content.schema.json`; a test fails when either differs from the code.\n");
        foreach (var (title, records) in new[] { ("Components", false), ("Asset records", true) })
        {
            sb.Append($"\n## {title}\n");
            foreach (var t in types.Where(t => t.IsRecord == records))
            {
                sb.Append($"\n### {t.Name}\n\n");
                if (t.Doc is { } doc)
                {
                    sb.Append(doc).Append("\n\n");
                }

                if (t.Fields.Count == 0)
                {
                    sb.Append("No fields.\n");
                    continue;
                }

                sb.Append("| field | value | default | what it is |\n|---|---|---|---|\n");
                foreach (var f in t.Fields)
                {
                    var d = DefaultOf(f.Default)?.ToJsonString() ?? "";
                    var what = (f.Doc ?? "") + (f.Required ? " **Required.**" : "");
                    sb.Append($"| `{f.Name}` | {KindOf(f.Type)} | {(d.Length > 0 ? $"`{d}`" : "")} | {what.Trim().Replace("|", "\\|")} |\n");
                }
            }
        }

        return sb.ToString();
    }

    private static string KindOf(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return KindOf(inner);
        }

        if (type.IsEnum)
        {
            return string.Join(", ", Enum.GetNames(type).Select(n => $"`{n}`"));
        }

        if (type.IsArray)
        {
            return "list of " + KindOf(type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return "list of " + KindOf(type.GetGenericArguments()[0]);
        }

        return type == typeof(float) || type == typeof(double) ? "number"
            : type == typeof(int) || type == typeof(long) ? "whole number"
            : type == typeof(bool) ? "true or false"
            : type == typeof(string) ? "text"
            : type == typeof(Color) ? "colour"
            : type == typeof(Imaging.Sprite) ? "picture path"
            : ValueReader.IsReferenceType(type) ? $"reference to {type.Name}"
            : type.Name;
    }

    /// <summary>The doc comments of the given assemblies, from the XML files the build writes beside them.</summary>
    private sealed class XmlDocs
    {
        private readonly Dictionary<string, string> members = new(StringComparer.Ordinal);

        public XmlDocs(IEnumerable<Assembly> assemblies)
        {
            foreach (var a in assemblies)
            {
                var file = Path.ChangeExtension(a.Location, ".xml");
                if (!File.Exists(file))
                {
                    continue;
                }

                foreach (var m in XDocument.Load(file).Descendants("member"))
                {
                    if (m.Attribute("name")?.Value is { } name && m.Element("summary") is { } summary)
                    {
                        members[name] = Text(summary);
                    }
                }
            }
        }

        public string? Type(Type t) => members.GetValueOrDefault("T:" + t.FullName!.Replace('+', '.'));

        public string? Field(FieldInfo f) => members.GetValueOrDefault("F:" + f.DeclaringType!.FullName!.Replace('+', '.') + "." + f.Name);

        private static string Text(XElement e)
        {
            var parts = e.Nodes().Select(n => n switch
            {
                XText t => t.Value,
                XElement x when x.Attribute("cref") is { } cref => cref.Value[(cref.Value.LastIndexOf('.') + 1)..],
                XElement x when x.Attribute("name") is { } name => name.Value,
                XElement x => x.Value,
                _ => "",
            });
            return string.Join(" ", string.Concat(parts).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        }
    }
}
