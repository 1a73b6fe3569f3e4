/*
 * Turns skeleton JSON text into SkeletonData by feeding a SkeletonBuilder. Read opens the document
 * and hands its root to ReadRoot, which passes atlas, bones, slots, skins, events and animations
 * to the builder in that order and then builds; ReadAttachment and ReadKeys handle the two nested
 * parts. The small helpers at the end turn a missing member, or one of the wrong kind, into a
 * fallback or an empty list, so sparse data still loads. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// Reads skeleton data from our JSON format:
/// <code>
/// { "name", "defaultMix",
///   "atlas": { "pages": [ { "name", "width", "height", "regions": [ { "name", "x", "y", "width", "height",
///              "rotate", "offsetX", "offsetY", "originalWidth", "originalHeight" } ] } ] },
///   "bones": [ { "name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "length" } ],
///   "slots": [ { "name", "bone", "attachment", "color": "#RRGGBBAA" } ],
///   "skins": { skin: { slot: { attachment: { "type": "region"|"mesh", "region", "x", "y", "rotation",
///              "width", "height", "color", "vertices": [x, y, ...], "uvs": [u, v, ...], "triangles": [...] } } } },
///   "events": { name: { "int", "float", "string" } },
///   "animations": { name: { "duration",
///              "bones": { bone: { "rotate": [ { "time", "angle" } ], "translate"|"scale": [ { "time", "x", "y" } ] } },
///              "slots": { slot: { "attachment": [ { "time", "name" } ], "color": [ { "time", "color" } ] } },
///              "events": [ { "time", "name", "int", "float", "string" } ] } } }
/// </code>
/// Lengths are multiplied by <c>scale</c>. Unreadable text gives null and a log line.
/// </summary>
public static class SkeletonJson
{
    public static SkeletonData? Read(string json, float scale = 1f, IReadOnlyDictionary<string, Material>? pageMaterials = null)
    {
        // Only these three exception types become null: bad syntax gives JsonException, and
        // enumerating a value that is not an object gives InvalidOperationException. Anything
        // else, such as the ArgumentNullException for null text, reaches the caller.
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // The document is disposed on leaving the try block, so no JsonElement may be read
            // after ReadRoot returns.
            return ReadRoot(document.RootElement, scale, pageMaterials);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"Skeleton data could not be read: {e.Message}");
            return null;
        }
    }

    private static SkeletonData ReadRoot(JsonElement root, float scale, IReadOnlyDictionary<string, Material>? materials)
    {
        var b = new SkeletonBuilder(Str(root, "name") ?? "skeleton");
        b.DefaultMix(Num(root, "defaultMix", 0f));

        if (Obj(root, "atlas") is { } atlas)
        {
            foreach (JsonElement page in Arr(atlas, "pages"))
            {
                string pageName = Str(page, "name") ?? "page";
                // Sizes are cast to int, which cuts the fraction: 64.9 becomes 64. Without a
                // materials dictionary, or without an entry under this page name, the page gets a
                // null material.
                b.Page(pageName, (int)Num(page, "width", 1f), (int)Num(page, "height", 1f), materials?.GetValueOrDefault(pageName));
                foreach (JsonElement r in Arr(page, "regions"))
                {
                    // Atlas rectangles and offsets stay in the file's own units; scale applies to
                    // skeleton lengths only.
                    b.Region(Str(r, "name") ?? string.Empty, (int)Num(r, "x", 0f), (int)Num(r, "y", 0f), (int)Num(r, "width", 0f), (int)Num(r, "height", 0f),
                        Bool(r, "rotate"), Num(r, "offsetX", 0f), Num(r, "offsetY", 0f), (int)Num(r, "originalWidth", 0f), (int)Num(r, "originalHeight", 0f));
                }
            }
        }

        foreach (JsonElement bone in Arr(root, "bones"))
        {
            // Position and length take the scale, while angles and scale factors do not: with
            // scale 0.01, an x of 150 becomes 1.5 and a rotation of 90 stays 90. A bone without a
            // parent member passes null.
            b.Bone(Str(bone, "name") ?? string.Empty, Str(bone, "parent"), Num(bone, "x", 0f) * scale, Num(bone, "y", 0f) * scale,
                Num(bone, "rotation", 0f), Num(bone, "scaleX", 1f), Num(bone, "scaleY", 1f), Num(bone, "length", 0f) * scale);
        }

        foreach (JsonElement slot in Arr(root, "slots"))
        {
            b.Slot(Str(slot, "name") ?? string.Empty, Str(slot, "bone") ?? string.Empty, Str(slot, "attachment"), Col(slot, "color"));
        }

        foreach ((string skin, JsonElement slots) in Props(root, "skins"))
        {
            // EnumerateObject is called directly here, so a skin or slot whose value is not an
            // object throws, and Read then returns null for the whole skeleton instead of skipping
            // that entry.
            foreach (JsonProperty slot in slots.EnumerateObject())
            {
                foreach (JsonProperty a in slot.Value.EnumerateObject())
                {
                    ReadAttachment(b, skin, slot.Name, a.Name, a.Value, scale);
                }
            }
        }

        foreach ((string name, JsonElement e) in Props(root, "events"))
        {
            b.Event(name, (int)Num(e, "int", 0f), Num(e, "float", 0f), Str(e, "string"));
        }

        foreach ((string name, JsonElement a) in Props(root, "animations"))
        {
            // The callback reads elements of the open document, so the builder has to run it
            // before Read returns.
            b.Animation(name, Num(a, "duration", 0f), keys => ReadKeys(keys, a, scale));
        }

        return b.Build();
    }

    private static void ReadAttachment(SkeletonBuilder b, string skin, string slot, string name, JsonElement a, float scale)
    {
        string type = Str(a, "type") ?? "region";
        string? region = Str(a, "region");
        Color color = Col(a, "color") ?? Color.White;
        if (type == "mesh")
        {
            float[] v = Floats(a, "vertices");
            float[] uv = Floats(a, "uvs");
            // Numbers are taken in pairs and integer division drops an odd last one: 7 numbers
            // give 3 vertices.
            var vertices = new Vector2[v.Length / 2];
            var uvs = new Vector2[uv.Length / 2];
            for (int i = 0; i < vertices.Length; i++)
            {
                vertices[i] = new Vector2(v[2 * i], v[2 * i + 1]) * scale;
            }

            for (int i = 0; i < uvs.Length; i++)
            {
                // Texture coordinates are not lengths, so they are not scaled.
                uvs[i] = new Vector2(uv[2 * i], uv[2 * i + 1]);
            }

            // Indices pass through float, which holds whole numbers exactly up to 16,777,216.
            int[] triangles = Floats(a, "triangles").Select(f => (int)f).ToArray();
            b.MeshAttachment(skin, slot, name, vertices, uvs, triangles, region, color);
            return;
        }

        if (type != "region")
        {
            // An unknown type costs only this attachment; the rest of the skeleton still loads.
            Log.Warning($"Attachment '{name}' of slot '{slot}' has the unknown type '{type}'; skipped");
            return;
        }

        b.RegionAttachment(skin, slot, name, Num(a, "width", 0f) * scale, Num(a, "height", 0f) * scale, region,
            Num(a, "x", 0f) * scale, Num(a, "y", 0f) * scale, Num(a, "rotation", 0f), color);
    }

    private static void ReadKeys(AnimationBuilder keys, JsonElement a, float scale)
    {
        foreach ((string bone, JsonElement timelines) in Props(a, "bones"))
        {
            // The length pattern here and below keeps an absent or empty key list from reaching
            // the builder, so a property without keys adds nothing.
            if (Arr(timelines, "rotate").ToArray() is { Length: > 0 } rotate)
            {
                keys.Rotate(bone, rotate.Select(k => (Num(k, "time", 0f), Num(k, "angle", 0f))).ToArray());
            }

            if (Arr(timelines, "translate").ToArray() is { Length: > 0 } translate)
            {
                keys.Translate(bone, translate.Select(k => (Num(k, "time", 0f), Num(k, "x", 0f) * scale, Num(k, "y", 0f) * scale)).ToArray());
            }

            if (Arr(timelines, "scale").ToArray() is { Length: > 0 } scaleKeys)
            {
                // These are factors, so a missing axis defaults to 1, not 0, and the length scale
                // is left out.
                keys.Scale(bone, scaleKeys.Select(k => (Num(k, "time", 0f), Num(k, "x", 1f), Num(k, "y", 1f))).ToArray());
            }
        }

        foreach ((string slot, JsonElement timelines) in Props(a, "slots"))
        {
            if (Arr(timelines, "attachment").ToArray() is { Length: > 0 } attachment)
            {
                // A key without a name passes null, which as a SlotTimeline key clears the slot.
                keys.Attachment(slot, attachment.Select(k => (Num(k, "time", 0f), Str(k, "name"))).ToArray());
            }

            if (Arr(timelines, "color").ToArray() is { Length: > 0 } color)
            {
                keys.Color(slot, color.Select(k => (Num(k, "time", 0f), Col(k, "color") ?? Color.White)).ToArray());
            }
        }

        foreach (JsonElement e in Arr(a, "events"))
        {
            // Has separates an absent value from a zero: no "int" member passes null, while "int":
            // 0 passes 0.
            keys.Event(Num(e, "time", 0f), Str(e, "name") ?? string.Empty,
                Has(e, "int") ? (int)Num(e, "int", 0f) : null, Has(e, "float") ? Num(e, "float", 0f) : null, Str(e, "string"));
        }
    }

    /// <summary>
    /// Tests presence only, so a member holding JSON null counts too; Num then gives its fallback
    /// for it.
    /// </summary>
    private static bool Has(JsonElement e, string name) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out _);

    /// <summary>
    /// The object check comes first because TryGetProperty throws on any other kind. When a name is
    /// repeated, the last one is used.
    /// </summary>
    private static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A number written as a string, such as "5", gives the fallback; it is not parsed.
    /// </summary>
    private static float Num(JsonElement e, string name, float fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    private static bool Bool(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// Null covers both a missing and an unparsable colour, leaving the choice of default to the
    /// caller.
    /// </summary>
    private static Color? Col(JsonElement e, string name) => Str(e, name) is { } text && Color.TryParseHtml(text, out Color c) ? c : null;

    private static JsonElement? Obj(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Object ? v : null;

    private static IEnumerable<JsonElement> Arr(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().ToArray()
            : Array.Empty<JsonElement>();

    /// <summary>
    /// Yields members in file order, and a repeated name is yielded each time, unlike the single
    /// look-ups above.
    /// </summary>
    private static IEnumerable<(string Name, JsonElement Value)> Props(JsonElement e, string name) =>
        Obj(e, name) is { } o ? o.EnumerateObject().Select(p => (p.Name, p.Value)).ToArray() : Array.Empty<(string, JsonElement)>();

    /// <summary>
    /// Entries that are not numbers are dropped and later ones move up: [1, "a", 2] gives 1, 2.
    /// </summary>
    private static float[] Floats(JsonElement e, string name) =>
        Arr(e, name).Where(v => v.ValueKind == JsonValueKind.Number).Select(v => v.GetSingle()).ToArray();
}
