/*
 * Turns the JSON form of an object, and recursively its children, into a detached SceneObject
 * tree. Build creates the object or copies its template, attaches it to the parent, then applies
 * header, overrides, components and children in that order, so an override meets only what the
 * template supplied. Components are created at once, but their fields are only queued on the
 * context's Pending list, to be read when every object of the file exists. The queued entries hold
 * JsonElements, so the JSON document must stay undisposed until they are read. Bad input is
 * reported to the FileContext with its place, and building goes on with the rest.
 */
using System.Numerics;
using System.Text.Json;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Content;

/// <summary>
/// Builds detached object trees from the object form of content files:
/// <code>
/// { "name": "Player", "tag": "Player", "layer": 8, "active": true,
///   "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///   "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "sizeDelta": [0, 0], "anchoredPosition": [0, 0] },
///   "components": [ { "type": "PlayerMovement", "speed": 3, "enabled": true } ],
///   "children": [ ... ] }
/// </code>
/// or an instance of a template with changes:
/// <code>
/// { "template": "templates/Enemy.template.json", "name": "Enemy 2", "position": [4, 0, 9],
///   "overrides": [ { "path": "Body", "type": "Rigidbody", "mass": 2 } ], "components": [...], "children": [...] }
/// </code>
/// </summary>
internal static class ObjectBuilder
{
    /// <summary>
    /// The order here is the order in which the error message lists the keys. A key handled in
    /// Build or ApplyHeader must stand here too, or it is reported as unknown even though it is
    /// applied.
    /// </summary>
    private static readonly KeySet ObjectKeys = new(
        "name", "tag", "layer", "active", "buildWhenShown", "position", "rotation", "scale", "rect", "components", "children", "template", "overrides", "comment", ContentSchema.SchemaKey);

    /// <summary>
    /// ApplyRect's last branch takes whatever key the others did not match, so a key added here
    /// needs a branch of its own there.
    /// </summary>
    private static readonly KeySet RectKeys = new("anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition");

    /// <summary>
    /// Keys this class has already dealt with by the time a component's fields are queued; they
    /// travel with the queued entry as its SkipKeys.
    /// </summary>
    private static readonly KeySet ComponentSkip = new("type", "enabled", "comment");
    private static readonly KeySet OverrideSkip = new("type", "enabled", "path", "comment");

    // Components that are not behaviours but can be switched off: their public Enabled property, by type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.PropertyInfo?> EnabledProperties = new();

    /// <summary>
    /// Returns null only when the element is not a JSON object; other mistakes still give an
    /// object, if an incomplete one. With a null parent the result hangs on nothing, and it is not
    /// added to the context's Roots here, so the caller has to keep it.
    /// </summary>
    public static SceneObject? Build(FileContext ctx, JsonElement e, JsonPath path, Transform? parent)
    {
        // Many places are named below this one; fixing it first lets them share one step object
        // instead of each making its own.
        path = path.Fixed();
        if (e.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(path, $"expected an object, found {ValueReader.Describe(e)}");
            return null;
        }

        // Unknown keys are reported without stopping the build. For "postion" (7 letters) the hint
        // allows max(2, 7 / 3) = 2 edits; "position" is 1 away, so it is suggested.
        foreach (var p in e.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p))
            {
                ctx.Error(path.Key(p), $"unknown key '{p.Name}' on an object{DidYouMean.Hint(p.Name, ObjectKeys.Names)} (expected one of {string.Join(", ", ObjectKeys.Names.Where(k => k != "comment" && k != ContentSchema.SchemaKey))})");
            }
        }

        SceneObject obj;
        if (e.TryGetProperty("template", out var tpl))
        {
            // A null source means either a value of the wrong kind, reported just below, or a
            // template the loader did not supply.
            var source = tpl.ValueKind == JsonValueKind.String ? ctx.Loader.LoadTemplateFor(ctx, ContentStrings.Of(tpl)!, path.Key("template")) : null;
            if (tpl.ValueKind != JsonValueKind.String)
            {
                ctx.Error(path.Key("template"), "expected the content path of a template");
            }

            if (source is null)
            {
                obj = new SceneObject(Str(e, "name") ?? "Missing template", null, false);
            }
            else
            {
                // The map is only borrowed for the copy and must not be used once it is returned.
                var map = Cloner.RentMap();
                obj = Cloner.CopyTree(source, map);
                Cloner.ReturnMap(map);
                // Set before the header is applied, so an "active" key in the file has the last
                // word over the template's state.
                obj.SetActive(source.ActiveSelf);
            }
        }
        else
        {
            // Counts the transform plus the listed components: three listed give 1 + 3 = 4. A
            // value that is not an array counts as 0 here and is reported further down.
            var own = e.TryGetProperty("components", out var listed) && listed.ValueKind == JsonValueKind.Array ? listed.GetArrayLength() : 0;
            // The mere presence of "rect" settles the kind of transform now, because ApplyHeader
            // can only fill in a RectTransform that already exists.
            obj = new SceneObject(Str(e, "name") ?? "SceneObject", null, e.TryGetProperty("rect", out _), 1 + own);
        }

        if (parent is not null)
        {
            // Attached before anything is read into it, so the parent holds the child whatever
            // errors follow.
            obj.Transform.AttachRaw(parent);
        }

        obj.Source = new ContentSource(ctx.File, path);
        ApplyHeader(ctx, obj, e, path);

        if (e.TryGetProperty("overrides", out var overrides))
        {
            if (!e.TryGetProperty("template", out _))
            {
                ctx.Error(path.Key("overrides"), "overrides belong to template instances");
            }
            else if (overrides.ValueKind != JsonValueKind.Array)
            {
                ctx.Error(path.Key("overrides"), "expected an array of overrides");
            }
            else
            {
                var i = 0;
                foreach (var o in overrides.EnumerateArray())
                {
                    ApplyOverride(ctx, obj, o, path.Item("overrides", i++));
                }
            }
        }

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
            {
                ctx.Error(path.Key("components"), "expected an array of components");
            }
            else
            {
                var i = 0;
                foreach (var c in comps.EnumerateArray())
                {
                    AddComponent(ctx, obj, c, path.Item("components", i++));
                }
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                ctx.Error(path.Key("children"), "expected an array of objects");
            }
            else
            {
                var i = 0;
                obj.Transform.ReserveChildren(children.GetArrayLength());
                foreach (var c in children.EnumerateArray())
                {
                    // The result can be dropped: the child has attached itself, or was reported
                    // and left out. On a template instance these children join the copied ones
                    // rather than replace them.
                    Build(ctx, c, path.Item("children", i++), obj.Transform);
                }
            }
        }

        return obj;
    }

    /// <summary>
    /// Applies only the keys that are present, so an instance keeps its template's value for a key
    /// the file leaves out. A value of the wrong kind is reported and the former value stays.
    /// </summary>
    private static void ApplyHeader(FileContext ctx, SceneObject obj, JsonElement e, JsonPath path)
    {
        if (e.TryGetProperty("name", out var n))
        {
            if (n.ValueKind == JsonValueKind.String)
            {
                obj.Name = ContentStrings.Of(n)!;
            }
            else
            {
                ctx.Error(path.Key("name"), "expected a string");
            }
        }

        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String)
            {
                obj.Tag = ContentStrings.Of(tag)!;
            }
            else
            {
                ctx.Error(path.Key("tag"), "expected a string");
            }
        }

        if (e.TryGetProperty("layer", out var layer))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. For
            // 8.5 it returns false, and 32 fails the range, so both end in the error.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) && l is >= 0 and < 32)
            {
                obj.Layer = l;
            }
            else
            {
                ctx.Error(path.Key("layer"), "expected a layer number from 0 to 31");
            }
        }

        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                obj.SetActive(active.GetBoolean());
            }
            else
            {
                ctx.Error(path.Key("active"), "expected true or false");
            }
        }

        // Must come after "active": the check below reads ActiveSelf, which by now holds the
        // file's value or, without one, the template's. An instance of a switched-off template can
        // therefore ask for this without repeating "active": false.
        if (e.TryGetProperty("buildWhenShown", out var deferred))
        {
            if (deferred.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                ctx.Error(path.Key("buildWhenShown"), "expected true or false");
            }
            else if (deferred.GetBoolean() && obj.ActiveSelf)
            {
                ctx.Error(path.Key("buildWhenShown"), "only an object that starts switched off (\"active\": false) can be built when first shown");
            }
            else
            {
                obj.BuildsWhenShown = deferred.GetBoolean();
            }
        }

        var t = obj.Transform;
        if (e.TryGetProperty("position", out var pos) && ValueReader.TryReadVector3(ctx, pos, path.Key("position"), out var pv))
        {
            t.LocalPosition = pv;
        }

        if (e.TryGetProperty("rotation", out var rot) && ValueReader.TryReadRotation(ctx, rot, path.Key("rotation"), out var rv))
        {
            t.LocalRotation = rv;
        }

        if (e.TryGetProperty("scale", out var scale))
        {
            Vector3 s;
            bool read;
            // A single number scales evenly: 2 becomes (2, 2, 2).
            if (scale.ValueKind == JsonValueKind.Number)
            {
                read = ValueReader.TryRead(ctx, scale, typeof(float), path.Key("scale"), null, out var sv);
                s = read ? new Vector3((float)sv!) : default;
            }
            else
            {
                read = ValueReader.TryReadVector3(ctx, scale, path.Key("scale"), out s);
            }

            // The read result is tested first, since a failed number leaves s at zero and would
            // otherwise draw a second, misleading error about a flat scale.
            if (read && CheckScale(ctx, t, s, path.Key("scale")))
            {
                t.LocalScale = s;
            }
        }

        if (e.TryGetProperty("rect", out var rect))
        {
            // Reached with a plain transform when the template's root has one, because "rect" on
            // an instance does not change the copied kind.
            if (t is not RectTransform rt)
            {
                ctx.Error(path.Key("rect"), "this object has a plain transform (a template instance keeps its template's kind)");
            }
            else if (rect.ValueKind != JsonValueKind.Object)
            {
                ctx.Error(path.Key("rect"), "expected an object");
            }
            else
            {
                ApplyRect(ctx, rt, rect, path.Key("rect"));
            }
        }
    }

    /// <summary>
    /// A world object scaled to 0 along an axis is flat: it cannot be drawn, hit or collided, and its
    /// children's positions collapse. A negative scale mirrors, which drawing and physics handle.
    /// Interface elements may start at 0 (to pop in), so only plain transforms are checked.
    /// </summary>
    private static bool CheckScale(FileContext ctx, Transform t, Vector3 scale, JsonPath path)
    {
        // The comparison is exact: [1, 0, 1] is refused and the object keeps its former scale,
        // while 0.001 or -1 passes.
        if (t is RectTransform || (scale.X != 0f && scale.Y != 0f && scale.Z != 0f))
        {
            return true;
        }

        ctx.Error(path, "a scale of 0 flattens the object: it could not be drawn, hit or collided (a negative scale mirrors it)");
        return false;
    }

    /// <summary>
    /// Works through the properties in file order, so if a key is repeated the last readable value
    /// stands. A bad entry is passed over and the others still apply.
    /// </summary>
    private static void ApplyRect(FileContext ctx, RectTransform rt, JsonElement rect, JsonPath path)
    {
        path = path.Fixed();
        foreach (var p in rect.EnumerateObject())
        {
            if (!RectKeys.Contains(p))
            {
                ctx.Error(path.Key(p), $"unknown key '{p.Name}' (expected one of {string.Join(", ", RectKeys.Names)})");
                continue;
            }

            if (!ValueReader.TryReadVector2(ctx, p.Value, path.Key(p), out var vec))
            {
                continue;
            }

            if (p.NameEquals("anchorMin"u8))
            {
                rt.AnchorMin = vec;
            }
            else if (p.NameEquals("anchorMax"u8))
            {
                rt.AnchorMax = vec;
            }
            else if (p.NameEquals("pivot"u8))
            {
                rt.Pivot = vec;
            }
            else if (p.NameEquals("sizeDelta"u8))
            {
                rt.SizeDelta = vec;
            }
            else
            {
                // Only "anchoredPosition" can get here, as RectKeys has already turned away
                // unknown names.
                rt.AnchoredPosition = vec;
            }
        }
    }

    /// <summary>
    /// Each early return leaves the object without this component but lets its siblings be built.
    /// </summary>
    private static void AddComponent(FileContext ctx, SceneObject obj, JsonElement c, JsonPath path)
    {
        path = path.Fixed();
        if (c.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(path, "expected a component object with a \"type\"");
            return;
        }

        if (!c.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
        {
            ctx.Error(path, "a component needs \"type\"");
            return;
        }

        var type = ctx.ResolveType(ContentStrings.Of(tn)!, typeof(Component), path.Key("type"));
        if (type is null)
        {
            // ResolveType has already reported the error, so nothing is added here.
            return;
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            ctx.Error(path.Key("type"), "the transform comes with the object; set position, rotation, scale or rect on the object");
            return;
        }

        Component comp;
        try
        {
            comp = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception ex)
        {
            // An exception thrown by the constructor arrives wrapped by reflection, so the inner
            // message names the real cause. A type without a parameterless constructor fails with
            // no inner exception, and the outer message serves.
            ctx.Error(path, $"{type.Name} could not be created: {ex.InnerException?.Message ?? ex.Message}");
            return;
        }

        // Hooks stay off because the component's fields are still unread; a hook running now would
        // see defaults instead of the file's values.
        obj.Attach(comp, runHooks: false);
        ApplyEnabled(ctx, comp, c, path);
        ctx.Pending.Add(new PendingFields(comp, c, path, ComponentSkip));
    }

    /// <summary>
    /// Takes two forms: with "type" it changes a component, and without it "active" switches a
    /// whole part. An absent or empty "path" means the instance's root.
    /// </summary>
    private static void ApplyOverride(FileContext ctx, SceneObject root, JsonElement o, JsonPath path)
    {
        path = path.Fixed();
        if (o.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(path, "expected an override object with \"type\" (and \"path\" below the instance)");
            return;
        }

        var target = root;
        if (o.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String && ContentStrings.Of(p) is { Length: > 0 } childPath)
        {
            // The path starts below the root and leaves out the root's name: "Body", not "Enemy
            // 2/Body".
            var t = root.Transform.Find(childPath);
            if (t is null)
            {
                ctx.Error(path.Key("path"), $"the template has no child '{childPath}'");
                return;
            }

            target = t.SceneObject;
        }

        // { "path": "Child", "active": false } switches a part of the template on or off.
        if (!o.TryGetProperty("type", out var tn) && o.TryGetProperty("active", out var active))
        {
            // This form names no component, so there are no fields to queue and the method ends
            // here either way.
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                target.SetActive(active.GetBoolean());
            }
            else
            {
                ctx.Error(path.Key("active"), "expected true or false");
            }

            return;
        }

        // When "type" is missing, tn is a default element of kind Undefined, so this one test
        // catches both a missing and a wrongly typed value.
        if (tn.ValueKind != JsonValueKind.String)
        {
            ctx.Error(path, "an override needs \"type\": the component to change (or \"active\": the part to switch)");
            return;
        }

        var type = ctx.ResolveType(ContentStrings.Of(tn)!, typeof(Component), path.Key("type"));
        if (type is null)
        {
            return;
        }

        var comp = target.GetComponent(type);
        if (comp is null)
        {
            ctx.Error(path.Key("type"), $"'{target.Name}' has no {type.Name} component to override");
            return;
        }

        ApplyEnabled(ctx, comp, o, path);
        // The component belongs to the instance's copy, so the template itself is not changed.
        // Overrides are queued ahead of the components the same object adds.
        ctx.Pending.Add(new PendingFields(comp, o, path, OverrideSkip));
    }

    /// <summary>
    /// Sets the flag straight away instead of queueing it, which is why "enabled" is in both skip
    /// sets. Without the key the component keeps its present state.
    /// </summary>
    private static void ApplyEnabled(FileContext ctx, Component comp, JsonElement c, JsonPath path)
    {
        if (!c.TryGetProperty("enabled", out var en))
        {
            return;
        }

        if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            ctx.Error(path.Key("enabled"), "expected true or false");
            return;
        }

        if (comp is Behaviour b)
        {
            b.SetEnabledSilently(en.GetBoolean());
            return;
        }

        // Other switchable components (colliders) offer an Enabled property; the object is still detached.
        var prop = EnabledProperties.GetOrAdd(comp.GetType(), static t => t.GetProperty("Enabled", typeof(bool)));
        // A type without such a property is cached as null, so reflection looks only once per type
        // in the normal case. The setter is checked apart because a public property may have a
        // private one.
        if (prop?.SetMethod is { IsPublic: true })
        {
            prop.SetValue(comp, en.GetBoolean());
        }
        else
        {
            ctx.Error(path.Key("enabled"), $"{comp.GetType().Name} has no enabled flag");
        }
    }

    /// <summary>
    /// Gives null without an error for a missing or wrongly typed value; ApplyHeader reads "name"
    /// again and reports it, so the mistake is listed once.
    /// </summary>
    private static string? Str(JsonElement e, string key)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
