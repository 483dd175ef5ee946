/*
 * Turns one JSON file into a tree of TemplateNode objects whose components are ready-made lists of
 * members and values. Parse opens the document and ParseNode walks it, calling itself for
 * children, asking the store for a base template and passing components to ParseComponent, which
 * finds each key's member by reflection and deserializes the value to that member's type. A JSON
 * path grows along with the recursion, so bad content ends in a ContentException naming file and
 * place. No scene object is made here; the checked tree is what Template later builds copies from.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Reads the template and scene format of content/README.md and checks it.</summary>
internal static class TemplateParser
{
    /// <summary>
    /// Matched case-sensitively, so "Name" is refused. "$comment" is accepted but read by nothing.
    /// </summary>
    static readonly HashSet<string> NodeKeys = new() { "name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "$comment" };

    public static Template Parse(ResourceStore store, string path, string file)
    {
        var rel = store.Relative(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(store.ReadText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e) { throw store.Malformed(file, e); }
        // The document is disposed once the tree is built, so JSON that must outlive this call has
        // to be cloned first, as ParseComponent does for the values it hands to Maker.
        using (doc) return new Template(path, ParseNode(store, rel, doc.RootElement, "$"));
    }

    /// <summary>
    /// Place is a path from the root "$", giving for instance "Prefabs/Coin.json: at
    /// $.children[1].scale: expected an array of three numbers".
    /// </summary>
    static ContentException Fault(string file, string place, string message) => new($"{file}: at {place}: {message}");

    static TemplateNode ParseNode(ResourceStore store, string file, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fault(file, place, "an object node must be a JSON object");
        var node = new TemplateNode { File = file };
        // Checked before anything is read, so a misspelt key fails the load instead of silently
        // leaving a default.
        foreach (var p in e.EnumerateObject())
            if (!NodeKeys.Contains(p.Name)) throw Fault(file, $"{place}.{p.Name}", $"unknown key '{p.Name}' (known: {string.Join(", ", NodeKeys.Where(k => k[0] != '$'))})");

        if (e.TryGetProperty("template", out var baseRef))
        {
            if (baseRef.ValueKind != JsonValueKind.String) throw Fault(file, place + ".template", "expected a template path");
            var basePath = baseRef.GetString()!;
            Template? t;
            // Rewrapped so the message leads from the referring place to the fault inside the base
            // template.
            try { t = store.LoadTemplate(basePath); }
            catch (ContentException ex) { throw new ContentException($"{file}: at {place}.template: {ex.Message}", ex); }
            // This is the base template's own root, not a copy, so the node must not change it;
            // differences stay in this node and are applied after the base is built.
            node.Base = t?.Root ?? throw Fault(file, place + ".template", $"no template at '{basePath}'");
        }
        // The Has flags tell a written value from a default: over an inactive base, "active": true
        // must override, while a missing key must leave the base's value.
        if (e.TryGetProperty("name", out var name)) { node.Name = String(file, place + ".name", name); node.HasName = true; }
        if (e.TryGetProperty("tag", out var tag)) { node.Tag = String(file, place + ".tag", tag); node.HasTag = true; }
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fault(file, place + ".active", "expected true or false");
            node.Active = active.GetBoolean(); node.HasActive = true;
        }
        if (e.TryGetProperty("position", out var pos)) { node.Position = Vec(file, place + ".position", pos); node.HasPosition = true; }
        if (e.TryGetProperty("rotation", out var rot)) { node.Rotation = Vec(file, place + ".rotation", rot); node.HasRotation = true; }
        if (e.TryGetProperty("scale", out var scale)) { node.Scale = Vec(file, place + ".scale", scale); node.HasScale = true; }
        // With a base, these are added after the components the base builds; they don't replace
        // them.
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Fault(file, place + ".components", "expected an array");
            var i = 0;
            foreach (var c in comps.EnumerateArray()) node.Components.Add(ParseComponent(file, c, $"{place}.components[{i++}]"));
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fault(file, place + ".children", "expected an array");
            var i = 0;
            foreach (var c in children.EnumerateArray()) node.Children.Add(ParseNode(store, file, c, $"{place}.children[{i++}]"));
        }
        return node;
    }

    static string String(string file, string place, JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fault(file, place, "expected a string");

    static Vector3 Vec(string file, string place, JsonElement e)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3 || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw Fault(file, place, "expected an array of three numbers");
        var a = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        // GetSingle turns a number beyond float's range, such as 1e40, into infinity instead of
        // throwing.
        if (!a.All(float.IsFinite)) throw Fault(file, place, "a number is too large");
        return new Vector3(a[0], a[1], a[2]);
    }

    static ComponentSpec ParseComponent(string file, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Fault(file, place, "a component is an object with a \"type\"");
        var type = ComponentTypes.Resolve(typeName.GetString()!)
            ?? throw Fault(file, place + ".type", $"no component class named '{typeName.GetString()}'");
        var spec = new ComponentSpec { Type = type };
        // Values keep the order of the file, and Apply sets them in that order, so a setter that
        // depends on another member sees only what was written before it.
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is "type" or "$comment") continue;
            var member = FindMember(type, p.Name)
                ?? throw Fault(file, $"{place}.{p.Name}", $"{type.Name} has no field or property '{p.Name}'");
            var memberType = ComponentSpec.MemberType(member);
            object? value;
            // Failures caused by the written value are turned into faults at this key, cut to the
            // first line where the serializer's message may run longer.
            try { value = p.Value.Deserialize(memberType, ContentJson.Options); }
            catch (JsonException ex) { throw Fault(file, $"{place}.{p.Name}", ex.Message.Split('\n')[0]); }
            catch (ContentException ex) { throw Fault(file, $"{place}.{p.Name}", ex.Message); }
            catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or FormatException)
            { throw Fault(file, $"{place}.{p.Name}", ex.Message.Split('\n')[0]); }
            // True when every copy may receive this very value: a float or string needs no maker,
            // while a List of ints gets one so copies don't edit each other's list.
            var shared = memberType.IsValueType || memberType == typeof(string) || value is Template || (value != null && ResourceStore.HasLoader(memberType));
            // A member whose copies can share the value read at load until one changes it takes it through its shared twin.
            if (!shared && member.GetCustomAttribute<TemplateSharesAttribute>() is { } twin && value != null)
            {
                // The value was deserialized for the authored member, so the twin must accept that
                // type. A missing twin is a mistake in the component class, hence not a
                // ContentException.
                member = FindMember(type, twin.Member) ?? throw new InvalidOperationException($"{type.Name} has no member '{twin.Member}'");
                shared = true;
            }
            // A mutable value keeps the one read at load beside its maker, never handed out itself: copies are made from it.
            spec.Values.Add((member, value, shared ? null : TemplateValueCopies.Maker(value, memberType, p.Value.Clone()), $"{file}: at {place}.{p.Name}"));
        }
        return spec;
    }

    /// <summary>
    /// Non-public members count too, so a private field can be authored.
    /// </summary>
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Searches from the component's class up to, but excluding, Component. An exact name anywhere
    /// in that chain beats a match that differs in case, and within one class a field beats a
    /// property.
    /// </summary>
    static MemberInfo? FindMember(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            // DeclaredOnly with a walk up the bases is needed because reflection on a derived type
            // doesn't return its bases' private fields.
            var f = t.GetField(name, Flags | BindingFlags.DeclaredOnly);
            // Readonly and const fields are passed over, and the search goes on.
            if (f != null && !f.IsInitOnly && !f.IsLiteral) return f;
            var prop = t.GetProperty(name, Flags | BindingFlags.DeclaredOnly);
            if (prop?.SetMethod != null) return prop;
        }
        // Only properties are matched loosely: "radius" finds a settable Radius property, but
        // never a field named Radius.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var prop = t.GetProperties(Flags | BindingFlags.DeclaredOnly)
                .FirstOrDefault(x => x.SetMethod != null && string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase));
            if (prop != null) return prop;
        }
        return null;
    }
}
