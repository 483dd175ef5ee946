/*
 * Turns a file's bytes into a broken version for `FuzzPlan.Make`. `Apply` cuts or flips raw bytes
 * directly and sends files that are not JSON to `Text`. For the rest it parses a tree, has `Walk`
 * flatten it into slots, edits one slot, writes the tree out and lets `Swap` put in what the tree
 * could not hold. Null means this kind found nothing to break, and the caller then tries another
 * file or draws again. The choices come from the caller's `Random`, so adding, removing or
 * reordering a draw changes what a given seed and index produce.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bench.Fuzz;

/// <summary>The ways the fuzzer breaks a file.</summary>
public enum MutationKind
{
    /// <summary>
    /// Order matters: `FuzzPlan` takes the kind at index modulo the count, so with these 13 content
    /// case 14 is `FlipBytes`. Inserting or moving a kind renumbers the cases.
    /// </summary>
    Truncate,
    FlipBytes,
    DropMember,
    DuplicateMember,
    NumberType,
    NumberSign,
    HugeNumber,
    NotANumber,
    EmptyArray,
    /// <summary>
    /// Left out of the save and settings cases, which therefore cycle through the other 12 kinds.
    /// </summary>
    MissingReference,
    DeepNesting,
    LongString,
    InvalidUtf8,
}

/// <summary>One broken file: which, how, and its new bytes.</summary>
public sealed record Mutation(MutationKind Kind, string File, string What, byte[] Bytes);

/// <summary>
/// Breaks one file in one way, the same way every time for the same random generator. Structural changes go
/// through a JSON tree; what a tree cannot hold (a bare NaN, a duplicate key, bytes that are not UTF-8) is written
/// as a placeholder and swapped in after the tree is written out.
/// </summary>
public static class Mutator
{
    const string Raw = "@@raw";
    /// <summary>
    /// Follows a key to make it distinct while the tree is built, since a `JsonObject` holds a key
    /// once; `Swap` strips it again.
    /// </summary>
    const string Dup = "@@dup";

    /// <summary>
    /// Kept as text because values such as 1e400 fit no double. Others sit just past a type's
    /// range: 2147483648 is one above the largest int.
    /// </summary>
    static readonly string[] HugeNumbers =
        ["1e39", "-1e39", "1e308", "1e400", "-1e400", "2147483648", "-2147483649", "9223372036854775808", "1e-50", "123456789012345678901234567890", "4294967296"];
    /// <summary>
    /// The quoted entries are valid JSON strings standing where a number was; the bare ones are not
    /// JSON at all.
    /// </summary>
    static readonly string[] NotNumbers = ["NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "nan"];
    static readonly byte[][] BadUtf8 =
        [[0xFF], [0xC3, 0x28], [0xE2, 0x28, 0xA1], [0xED, 0xA0, 0x80], [0xF0, 0x28, 0x8C, 0x28], [0xC0, 0xAF], [0x80], [0xF8, 0x88, 0x80, 0x80, 0x80]];

    /// <summary>The kinds that apply to a file of this name.</summary>
    public static bool Applies(MutationKind kind, string file) =>
        file.EndsWith(".json", StringComparison.Ordinal)
        || kind is MutationKind.Truncate or MutationKind.FlipBytes or MutationKind.LongString or MutationKind.InvalidUtf8;

    /// <summary>Breaks <paramref name="original"/>; null when the file has nothing this kind can break.</summary>
    /// <param name="exists">Whether a resource path names a file of the content, for <see cref="MutationKind.MissingReference"/>.</param>
    public static Mutation? Apply(MutationKind kind, string file, byte[] original, Random rng, Func<string, bool> exists)
    {
        // These two kinds need no tree, so they come before the parse and also work on a file that
        // is not valid JSON.
        switch (kind)
        {
            case MutationKind.Truncate:
            {
                if (original.Length == 0) return null;
                // The upper bound is exclusive, so at least one byte is lost; 0 leaves an empty
                // file.
                var at = rng.Next(original.Length);
                return new(kind, file, $"cut at byte {at} of {original.Length}", original[..at]);
            }
            case MutationKind.FlipBytes:
            {
                if (original.Length == 0) return null;
                var bytes = (byte[])original.Clone();
                // One to four flips, as the upper bound is exclusive.
                var n = rng.Next(1, 5);
                var at = new List<int>();
                for (var i = 0; i < n; i++)
                {
                    var p = rng.Next(bytes.Length);
                    bytes[p] ^= (byte)(1 << rng.Next(8));
                    at.Add(p);
                }
                return new(kind, file, $"bits flipped at bytes {string.Join(",", at)}", bytes);
            }
        }
        if (!file.EndsWith(".json", StringComparison.Ordinal)) return Text(kind, file, original, rng);

        JsonNode? root;
        // Comments and trailing commas are accepted but do not survive the rewrite. A file that
        // does not parse gives null, like one with nothing to break.
        try { root = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return null; }
        // A file holding only the literal `null` parses to a null node.
        if (root == null) return null;
        var slots = new List<Slot>();
        Walk(root, "$", null, null, slots);
        var raws = new List<(byte[], bool)>();
        // `whole` says whether the quotes around the mark are replaced too: true for a bare value,
        // false for bytes that stay inside a string.
        string Placeholder(byte[] raw, bool whole = true) { raws.Add((raw, whole)); return $"{Raw}{raws.Count - 1}@@"; }
        string? what = null;

        // Draws from the generator only when some slot fits.
        Slot? Pick(Func<Slot, bool> fits)
        {
            var candidates = slots.Where(fits).ToList();
            return candidates.Count == 0 ? null : candidates[rng.Next(candidates.Count)];
        }

        switch (kind)
        {
            case MutationKind.DropMember:
            {
                // The root and array elements have no object as parent, so they are not picked.
                if (Pick(s => s.Parent is JsonObject) is not { } s) return null;
                ((JsonObject)s.Parent!).Remove(s.Key!);
                what = $"{s.Place} dropped";
                break;
            }
            case MutationKind.DuplicateMember:
            {
                if (Pick(s => s.Parent is JsonObject) is not { } s) return null;
                var parent = (JsonObject)s.Parent!;
                // Either the same member twice, or the key again with some other value of the file.
                var other = rng.Next(2) == 0 ? s.Node : slots[rng.Next(slots.Count)].Node;
                var members = parent.ToList();
                parent.Clear();
                foreach (var (k, v) in members)
                {
                    parent[k] = v;
                    // The count only supplies the digits `Swap` looks for. The value is cloned
                    // because a node can have just one parent.
                    if (k == s.Key) parent[k + Dup + members.Count + "@@"] = other?.DeepClone();
                }
                what = $"{s.Place} given twice{(ReferenceEquals(other, s.Node) ? "" : ", the second time another value")}";
                break;
            }
            case MutationKind.NumberType:
            {
                if (Pick(IsNumber) is not { } s) return null;
                var text = s.Node!.ToJsonString();
                // A 5 becomes "5", true, null, [5] or {"value":5}. The last two parse the text
                // again because the old node still belongs to the tree.
                JsonNode? replacement = rng.Next(5) switch
                {
                    0 => JsonValue.Create(text),
                    1 => JsonValue.Create(true),
                    2 => null,
                    3 => new JsonArray(JsonNode.Parse(text)),
                    _ => new JsonObject { ["value"] = JsonNode.Parse(text) },
                };
                Replace(s, replacement);
                what = $"{s.Place} ({text}) now {(replacement == null ? "null" : replacement.ToJsonString())}";
                break;
            }
            case MutationKind.NumberSign:
            {
                if (Pick(IsNumber) is not { } s) return null;
                var text = s.Node!.ToJsonString();
                // -3 becomes 3 and 2.5 becomes -2.5; zero becomes -1, since a sign alone would
                // leave its value the same.
                var flipped = text.StartsWith('-') ? text[1..] : text is "0" or "0.0" ? "-1" : "-" + text;
                Replace(s, JsonValue.Create(Placeholder(Encoding.UTF8.GetBytes(flipped))));
                what = $"{s.Place} {text} now {flipped}";
                break;
            }
            case MutationKind.HugeNumber:
            case MutationKind.NotANumber:
            {
                if (Pick(IsNumber) is not { } s) return null;
                var pool = kind == MutationKind.HugeNumber ? HugeNumbers : NotNumbers;
                var text = pool[rng.Next(pool.Length)];
                // Goes through a placeholder because the tree cannot write a bare NaN or 1e400.
                // The swap takes the mark's quotes away, so the quoted entries bring their own.
                Replace(s, JsonValue.Create(Placeholder(Encoding.UTF8.GetBytes(text))));
                what = $"{s.Place} now {text}";
                break;
            }
            case MutationKind.EmptyArray:
            {
                // Clearing works in place, so a root array can be picked as well.
                if (Pick(s => s.Node is JsonArray { Count: > 0 }) is not { } s) return null;
                ((JsonArray)s.Node!).Clear();
                what = $"{s.Place} emptied";
                break;
            }
            case MutationKind.MissingReference:
            {
                if (Pick(s => s.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is var p
                        && p.Contains('/') && exists(p)) is not { } s) return null;
                var path = s.Node!.GetValue<string>();
                // Keeps the folder and changes the last part: `Prefabs/Barrel` could become
                // `Prefabs/Missing417`.
                var missing = path[..(path.LastIndexOf('/') + 1)] + "Missing" + rng.Next(1000);
                Replace(s, JsonValue.Create(missing));
                what = $"{s.Place} '{path}' now '{missing}'";
                break;
            }
            case MutationKind.DeepNesting:
            {
                var s = slots[rng.Next(slots.Count)];
                // 65 is one past the default depth limit of `System.Text.Json`, which is 64.
                var depth = new[] { 65, 200, 5000, 200000 }[rng.Next(4)];
                var asObjects = rng.Next(2) == 0;
                // A JSON null is a null node in the tree, so its text has to be supplied.
                var inner = Encoding.UTF8.GetBytes(s.Node?.ToJsonString() ?? "null");
                var open = Encoding.UTF8.GetBytes(asObjects ? "{\"a\":" : "[");
                var close = Encoding.UTF8.GetBytes(asObjects ? "}" : "]");
                // The added 1 is the closing byte of each level.
                var raw = new List<byte>(depth * (open.Length + 1) + inner.Length);
                for (var i = 0; i < depth; i++) raw.AddRange(open);
                raw.AddRange(inner);
                for (var i = 0; i < depth; i++) raw.AddRange(close);
                // The root has no parent to hold a replacement, so the nested bytes become the
                // whole file without passing through `Swap`.
                if (s.Parent == null) return new(kind, file, $"$ nested {depth} deep in {(asObjects ? "objects" : "arrays")}", raw.ToArray());
                Replace(s, JsonValue.Create(Placeholder(raw.ToArray())));
                what = $"{s.Place} nested {depth} deep in {(asObjects ? "objects" : "arrays")}";
                break;
            }
            case MutationKind.LongString:
            {
                var length = new[] { 5000, 100_000, 3_000_000 }[rng.Next(3)];
                var text = LongText(rng, length);
                // Without a string in the file any slot will do, but the root cannot be replaced
                // and gives null.
                var s = Pick(x => x.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String) ?? slots[rng.Next(slots.Count)];
                if (s.Parent == null) return null;
                Replace(s, JsonValue.Create(text));
                what = $"{s.Place} now a string of {length} characters";
                break;
            }
            case MutationKind.InvalidUtf8:
            {
                var bad = BadUtf8[rng.Next(BadUtf8.Length)];
                // With no string to break, or one time in four otherwise, the bytes go anywhere in
                // the file, even between tokens. `Text` then draws its own sequence and position.
                if (Pick(x => x.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String) is not { } s || rng.Next(4) == 0)
                    return Text(kind, file, original, rng);
                var value = s.Node!.GetValue<string>();
                // The added 1 allows the end of the string, and lets an empty string take the
                // bytes at 0.
                var at = rng.Next(value.Length + 1);
                var placeholder = Placeholder(bad, whole: false);
                Replace(s, JsonValue.Create(value[..at] + placeholder + value[at..]));
                what = $"{s.Place} holds the bytes {Convert.ToHexString(bad)} at character {at}";
                break;
            }
        }

        // The relaxed encoder keeps letters outside ASCII as they are, where the default one would
        // write them as escapes. The whole file is laid out anew, not just the broken spot.
        var json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        return new(kind, file, what!, Swap(json, raws));
    }

    /// <summary>Breaks a text file, which has no tree.</summary>
    static Mutation? Text(MutationKind kind, string file, byte[] original, Random rng)
    {
        // The end of the file counts as a position, so an empty file works too.
        var at = rng.Next(original.Length + 1);
        switch (kind)
        {
            case MutationKind.LongString:
            {
                var length = new[] { 5000, 100_000, 3_000_000 }[rng.Next(3)];
                var line = Encoding.UTF8.GetBytes(LongText(rng, length) + "\n");
                // The text joins whatever stands before it on that line, and the rest of the old
                // line moves to the next.
                return new(kind, file, $"a line of {length} characters at byte {at}", [.. original[..at], .. line, .. original[at..]]);
            }
            case MutationKind.InvalidUtf8:
            {
                var bad = BadUtf8[rng.Next(BadUtf8.Length)];
                return new(kind, file, $"the bytes {Convert.ToHexString(bad)} at byte {at}", [.. original[..at], .. bad, .. original[at..]]);
            }
            default: return null;
        }
    }

    /// <summary>
    /// Lowercase ASCII only, so characters equal bytes, nothing needs escaping and no mark can
    /// appear by chance.
    /// </summary>
    static string LongText(Random rng, int length)
    {
        var chars = new char[length];
        for (var i = 0; i < length; i++) chars[i] = (char)('a' + rng.Next(26));
        return new string(chars);
    }

    static bool IsNumber(Slot s) => s.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    /// <summary>
    /// The root has no parent and matches neither branch, so the call leaves the tree unchanged.
    /// The slot keeps its old node, which is why callers can still describe it afterwards.
    /// </summary>
    static void Replace(Slot s, JsonNode? node)
    {
        switch (s.Parent)
        {
            case JsonObject o: o[s.Key!] = node; break;
            case JsonArray a: a[s.Index] = node; break;
        }
    }

    /// <summary>Writes out the placeholders: a whole value as its raw bytes, a mark inside a string as its bytes, a duplicate key's mark as nothing.</summary>
    static byte[] Swap(string json, List<(byte[] Bytes, bool Whole)> raws)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        for (var i = 0; i < raws.Count; i++)
        {
            // The closing `@@` ends the number, so mark 1 does not match inside mark 10.
            var mark = Encoding.UTF8.GetBytes(raws[i].Whole ? $"\"{Raw}{i}@@\"" : $"{Raw}{i}@@");
            bytes = ReplaceBytes(bytes, mark, raws[i].Bytes);
        }
        var text = Encoding.Latin1.GetString(bytes); // byte for byte, so the raw bytes survive
        text = System.Text.RegularExpressions.Regex.Replace(text, Dup + "[0-9]+@@", "");
        return Encoding.Latin1.GetBytes(text);
    }

    /// <summary>
    /// Replaces the first match only. A mark that is not found throws, rather than passing off a
    /// file without its intended damage as a case.
    /// </summary>
    static byte[] ReplaceBytes(byte[] bytes, byte[] mark, byte[] with)
    {
        var at = bytes.AsSpan().IndexOf(mark);
        if (at < 0) throw new InvalidOperationException("a placeholder went missing");
        return [.. bytes[..at], .. with, .. bytes[(at + mark.Length)..]];
    }

    /// <summary>
    /// One value and where it hangs: `Key` applies under an object, `Index` under an array, and the
    /// root has neither parent nor key. `Place` is a path such as `$.items[2].name`, used in the
    /// description.
    /// </summary>
    sealed record Slot(JsonNode? Node, JsonNode? Parent, string? Key, int Index, string Place);

    /// <summary>
    /// Lists a parent before its children, so the root is slot 0 and the list is never empty. Nulls
    /// get a slot too. The order decides which slot a drawn number selects.
    /// </summary>
    static void Walk(JsonNode? node, string place, JsonNode? parent, string? key, List<Slot> slots, int index = 0)
    {
        slots.Add(new Slot(node, parent, key, index, place));
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o) Walk(v, $"{place}.{k}", o, k, slots);
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++) Walk(a[i], $"{place}[{i}]", a, null, slots, i);
                break;
        }
    }
}
