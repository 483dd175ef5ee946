/*
 * Turns recipe text into finished pixels. Render parses the JSON and passes the root element to a
 * Reader made for that one call, which checks the header, then builds a Shape and a ShapeStyle for
 * each entry and paints them at once on a single Rasterizer. The small readers at the end (Number,
 * Point, Colour and the like) check kind and range before a value is used, and take along a place
 * string that grows with the nesting, such as shapes[2].points[5][1]. The static key tables are
 * only read, which matters because SpriteLoader.WarmUp renders recipes in parallel.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Draws a sprite from a recipe ("*.sprite.json", format in content/README.md): a size, an optional slicing border
/// and a list of shapes painted in order. Every fault names the file and the place in it.
/// </summary>
public static class SpriteRecipe
{
    /// <summary>
    /// Bounds the memory a recipe can ask for: at 4096 × 4096 the rasterizer's four floats a pixel
    /// take 256 MiB, and the array lengths still fit an int.
    /// </summary>
    const int MaxSize = 4096;

    /// <summary>
    /// Serves both as the list of known shapes and as the keys each may carry beyond the common
    /// ones. A new shape needs an entry here and an arm in Geometry's switch; with the entry alone
    /// it would be read as rays.
    /// </summary>
    static readonly Dictionary<string, string[]> KeysByShape = new()
    {
        ["rect"] = new[] { "rect", "radius" },
        ["circle"] = new[] { "center", "radius" },
        ["ellipse"] = new[] { "center", "radii" },
        ["ring"] = new[] { "center", "radius", "width", "arc" },
        ["star"] = new[] { "center", "points", "outer", "inner" },
        ["polygon"] = new[] { "points" },
        ["line"] = new[] { "points", "width", "smooth", "closed" },
        ["rays"] = new[] { "center", "count", "inner", "outer", "spread" },
        ["union"] = new[] { "shapes" },
    };

    /// <summary>
    /// A union is painted as one silhouette, so its parts may not carry fill, outline, shadow,
    /// opacity or erase; CheckKeys rejects those on a part.
    /// </summary>
    static readonly string[] PartKeys = { "shape", "rotate", "around", "round", "$comment" };

    /// <summary>
    /// For shapes listed directly in the recipe. Both lists accept $comment with any value, and it
    /// is not read.
    /// </summary>
    static readonly string[] CommonKeys = { "shape", "fill", "outline", "shadow", "rotate", "around", "round", "opacity", "erase", "$comment" };
    static readonly string[] TopKeys = { "size", "border", "supersample", "shapes", "$comment" };

    /// <summary>Renders the recipe in <paramref name="json"/>; <paramref name="file"/> names it in error messages.</summary>
    public static Sprite Render(string name, string json, string file)
    {
        // Declared outside the try so that only parsing is covered by the catch; faults the Reader
        // raises pass through as they are.
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // JsonException counts lines and positions from zero, hence the + 1. The position
            // counts bytes, so after a non-ASCII character it runs ahead of the column an editor
            // shows. Only the first line of the parser's message is kept.
            throw new ContentException($"{file}: line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {e.Message.Split('\n')[0]}", e);
        }
        // Elements are views into the document and cannot be read once it is disposed, so all
        // reading and drawing must end inside this using. The sprite keeps only its own bytes and
        // numbers.
        using (doc) return new Reader(file).Sprite(name, doc.RootElement);
    }

    /// <summary>
    /// Some methods here share their names with types (Sprite, Shape, Paint), which is why the
    /// static members of Paint are reached through global::Engine.
    /// </summary>
    sealed class Reader(string file)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)"
        /// inside expressions and the compiler sees that the path ends there.
        /// </summary>
        ContentException Fault(string place, string message) => new($"{file}: at {place}: {message}");

        public Sprite Sprite(string name, JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fault("$", "a sprite recipe is a JSON object");
            // Runs before any value is read, so a misspelt key is reported as unknown and not as a
            // missing one.
            CheckKeys(root, "$", TopKeys);
            var size = Required(root, "size", "$");
            // Read before the check that size is a two-element array. Int gives 0 for an absent
            // element instead of failing, so a size such as "big" or [64] reaches the clearer
            // message on the next line.
            var (w, h) = (Int(size, 0, "size"), Int(size, 1, "size"));
            if (size.ValueKind != JsonValueKind.Array || size.GetArrayLength() != 2) throw Fault("size", "expected [width, height]");
            if (w < 1 || h < 1 || w > MaxSize || h > MaxSize) throw Fault("size", $"width and height must be 1 to {MaxSize}");
            // Samples along each side of an edge pixel, so the default 4 means 16 samples. A
            // fraction is cut off after the range check: 2.7 becomes 2.
            var supersample = root.TryGetProperty("supersample", out var ss) ? (int)Number(ss, "supersample", 1, 8) : 4;

            (int, int, int, int) border = default;
            if (root.TryGetProperty("border", out var b))
            {
                // Checked before the elements are read, so Int's fallback of 0 cannot hide a
                // missing side.
                if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4) throw Fault("border", "expected [left, top, right, bottom]");
                border = (Int(b, 0, "border"), Int(b, 1, "border"), Int(b, 2, "border"), Int(b, 3, "border"));
                // A sliced image stretches the middle row and column, so at least one pixel of each must be left.
                if (border.Item1 < 0 || border.Item2 < 0 || border.Item3 < 0 || border.Item4 < 0
                    || border.Item1 + border.Item3 >= w || border.Item2 + border.Item4 >= h)
                    throw Fault("border", "the border must be non-negative and leave a middle row and column");
            }

            var shapes = Required(root, "shapes", "$");
            if (shapes.ValueKind != JsonValueKind.Array) throw Fault("shapes", "expected an array of shapes");
            // One canvas for the whole recipe: each shape is painted over the earlier ones, and an
            // erasing shape cuts into whatever has been painted before it.
            var raster = new Rasterizer(w, h, supersample);
            var i = 0;
            foreach (var s in shapes.EnumerateArray())
            {
                // Counts from zero, so the first shape is reported as shapes[0].
                var place = $"shapes[{i++}]";
                var (shape, style) = Shape(s, place);
                raster.Draw(shape, style);
            }
            return new Sprite(name, w, h, raster.ToBytes()) { Border = border };
        }

        (Shape, ShapeStyle) Shape(JsonElement e, string place) => (Geometry(e, place, CommonKeys), Style(e, place));

        /// <summary>A shape's outline in the picture; parts of a union carry geometry only.</summary>
        Shape Geometry(JsonElement e, string place, string[] commonKeys)
        {
            // TryGetProperty and EnumerateObject throw on anything but an object, so this test
            // must come before Required and CheckKeys.
            if (e.ValueKind != JsonValueKind.Object) throw Fault(place, "a shape is a JSON object");
            var kindElement = Required(e, "shape", place);
            // A value that is not a string becomes the empty name, which is not in the table, so
            // it is reported as an unknown shape.
            var kind = kindElement.ValueKind == JsonValueKind.String ? kindElement.GetString()! : "";
            if (!KeysByShape.TryGetValue(kind, out var keys))
                throw Fault(place + ".shape", $"unknown shape '{kind}' (known: {string.Join(", ", KeysByShape.Keys)})");
            // The allowed keys depend on the kind: "width" is accepted on a line but is a fault on
            // a circle.
            CheckKeys(e, place, commonKeys.Concat(keys).ToArray());

            // The kind is already known to be in KeysByShape, so the last arm is reached only by
            // "rays".
            Shape shape = kind switch
            {
                "rect" => Rect(e, place),
                "circle" => new CircleShape { At = Point(Required(e, "center", place), place + ".center"), Radius = Number(Required(e, "radius", place), place + ".radius", 0) },
                "ellipse" => new EllipseShape { At = Point(Required(e, "center", place), place + ".center"), Radii = Positive(Point(Required(e, "radii", place), place + ".radii"), place + ".radii") },
                "ring" => Ring(e, place),
                "star" => Star(e, place),
                "polygon" => new PolygonShape { Points = Points(e, place, 3) },
                "line" => Line(e, place),
                "union" => Union(e, place),
                _ => Rays(e, place),
            };
            // Must follow the geometry, because the default pivot is the middle of the shape's
            // bounds. That is not always its "center": a five-pointed star with outer 10 and a
            // small inner radius reaches 10 up but only about 8.1 down, so it turns about a point
            // roughly 0.95 above its centre.
            shape.Around = e.TryGetProperty("around", out var around) ? Point(around, place + ".around") : shape.Center;
            if (e.TryGetProperty("rotate", out var rot)) shape.Rotate = Number(rot, place + ".rotate");
            if (e.TryGetProperty("round", out var round)) shape.Round = Number(round, place + ".round", 0);
            return shape;
        }

        /// <summary>
        /// Parts go back through Geometry, so they may be unions themselves. Each part keeps its
        /// own rotate, around and round; those of the union then act on the whole.
        /// </summary>
        Shape Union(JsonElement e, string place)
        {
            var parts = Required(e, "shapes", place);
            if (parts.ValueKind != JsonValueKind.Array || parts.GetArrayLength() == 0) throw Fault(place + ".shapes", "expected an array of shapes");
            return new UnionShape { Parts = parts.EnumerateArray().Select((p, k) => Geometry(p, $"{place}.shapes[{k}]", PartKeys)).ToArray() };
        }

        /// <summary>
        /// Position may be negative or fractional, but the size must be above zero.
        /// </summary>
        Shape Rect(JsonElement e, string place)
        {
            var r = Required(e, "rect", place);
            if (r.ValueKind != JsonValueKind.Array || r.GetArrayLength() != 4) throw Fault(place + ".rect", "expected [x, y, width, height]");
            var v = Enumerable.Range(0, 4).Select(k => Number(r[k], $"{place}.rect[{k}]")).ToArray();
            if (v[2] <= 0 || v[3] <= 0) throw Fault(place + ".rect", "width and height must be positive");
            var radii = Vector4.Zero;
            if (e.TryGetProperty("radius", out var rad))
            {
                // One number serves all four corners. RectShape limits a radius to half the
                // shorter side when drawing, so a radius of 8 on a 20 × 10 rectangle acts as 5.
                if (rad.ValueKind == JsonValueKind.Number) radii = new Vector4(Number(rad, place + ".radius", 0));
                else if (rad.ValueKind == JsonValueKind.Array && rad.GetArrayLength() == 4)
                {
                    var c = Enumerable.Range(0, 4).Select(k => Number(rad[k], $"{place}.radius[{k}]", 0)).ToArray();
                    radii = new Vector4(c[0], c[1], c[2], c[3]);
                }
                else throw Fault(place + ".radius", "expected a number or [top left, top right, bottom right, bottom left]");
            }
            return new RectShape { Min = new Vector2(v[0], v[1]), Size = new Vector2(v[2], v[3]), Radii = radii };
        }

        /// <summary>
        /// Width is the full thickness, half of it on each side of the radius.
        /// </summary>
        Shape Ring(JsonElement e, string place)
        {
            var ring = new RingShape
            {
                At = Point(Required(e, "center", place), place + ".center"),
                Radius = Number(Required(e, "radius", place), place + ".radius", 0),
                Width = Number(Required(e, "width", place), place + ".width", 0.01f),
            };
            if (e.TryGetProperty("arc", out var arc))
            {
                // Point is borrowed to read the pair of angles, start and end in degrees.
                var a = Point(arc, place + ".arc");
                ring.From = a.X;
                // The end may pass 360: [350, 370] gives a span of 20, and [0, 400] is cut to the
                // whole ring. [90, 30] comes out as 0 and is rejected below.
                ring.Span = Math.Clamp(a.Y - a.X, 0, 360);
                if (ring.Span <= 0) throw Fault(place + ".arc", "the arc must end after it starts");
            }
            return ring;
        }

        /// <summary>
        /// Produces a polygon of twice as many corners as points, outer and inner by turns. A
        /// fractional count is cut to a whole one.
        /// </summary>
        Shape Star(JsonElement e, string place)
        {
            var points = (int)Number(Required(e, "points", place), place + ".points", 2, 64);
            var outer = Number(Required(e, "outer", place), place + ".outer", 0.01f);
            var inner = Number(Required(e, "inner", place), place + ".inner", 0);
            return new PolygonShape { Points = PolygonShape.Star(Point(Required(e, "center", place), place + ".center"), points, outer, inner) };
        }

        Shape Line(JsonElement e, string place)
        {
            var points = Points(e, place, 2);
            var smooth = Bool(e, "smooth", place);
            var closed = Bool(e, "closed", place);
            // Smooth closes the loop itself by ending on the first point, so only a straight
            // closed line needs that point appended. Smoothing makes 16 steps a segment: three
            // points become 33 when open and 49 when closed.
            if (smooth) points = LineShape.Smooth(points, closed);
            else if (closed) points = points.Append(points[0]).ToArray();
            return new LineShape { Points = points, Width = Number(Required(e, "width", place), place + ".width", 0.01f) };
        }

        Shape Rays(JsonElement e, string place)
        {
            var rays = new RaysShape
            {
                At = Point(Required(e, "center", place), place + ".center"),
                Count = (int)Number(Required(e, "count", place), place + ".count", 1, 256),
                Inner = Number(Required(e, "inner", place), place + ".inner", 0),
                Outer = Number(Required(e, "outer", place), place + ".outer", 0.01f),
                Spread = Number(Required(e, "spread", place), place + ".spread", 0.01f, 360),
            };
            // Equal radii would leave wedges without any area.
            if (rays.Inner >= rays.Outer) throw Fault(place + ".inner", "inner must be less than outer");
            // Build computes the wedges from the fields set above, so it must come after them and
            // before drawing; without it LocalDistance would index an empty array.
            rays.Build();
            return rays;
        }

        /// <summary>
        /// An erasing shape uses only its geometry and opacity: the rasterizer then skips the
        /// shadow and ignores fill and outline colours.
        /// </summary>
        ShapeStyle Style(JsonElement e, string place)
        {
            var style = new ShapeStyle();
            // An absent fill means white, unless there is an outline, which then stands alone. An
            // explicit null means no fill in either case.
            if (e.TryGetProperty("fill", out var fill)) style.Fill = fill.ValueKind == JsonValueKind.Null ? null : Paint(fill, place + ".fill");
            else if (!e.TryGetProperty("outline", out _)) style.Fill = global::Engine.Paint.Solid(Color.White);
            if (e.TryGetProperty("outline", out var o))
            {
                if (o.ValueKind != JsonValueKind.Object) throw Fault(place + ".outline", "expected {\"color\": ..., \"width\": ...}");
                CheckKeys(o, place + ".outline", new[] { "color", "width" });
                style.OutlineColor = Colour(Required(o, "color", place + ".outline"), place + ".outline.color");
                // A width of 0 is accepted and paints no outline.
                style.OutlineWidth = Number(Required(o, "width", place + ".outline"), place + ".outline.width", 0);
            }
            if (e.TryGetProperty("shadow", out var sh))
            {
                if (sh.ValueKind != JsonValueKind.Object) throw Fault(place + ".shadow", "expected {\"color\": ..., \"offset\": [x, y], \"blur\": ...}");
                CheckKeys(sh, place + ".shadow", new[] { "color", "offset", "blur" });
                style.HasShadow = true;
                // Each shadow key has a default, so an empty object gives black at 35% opacity, 4
                // pixels down. With blur 0 its edge is anti-aliased like the shape's own.
                style.ShadowColor = sh.TryGetProperty("color", out var sc) ? Colour(sc, place + ".shadow.color") : new Color(0, 0, 0, 0.35f);
                style.ShadowOffset = sh.TryGetProperty("offset", out var so) ? Point(so, place + ".shadow.offset") : new Vector2(0, 4);
                style.ShadowBlur = sh.TryGetProperty("blur", out var sb) ? Number(sb, place + ".shadow.blur", 0) : 0;
            }
            if (e.TryGetProperty("opacity", out var op)) style.Opacity = Number(op, place + ".opacity", 0, 1);
            style.Erase = Bool(e, "erase", place);
            return style;
        }

        Paint Paint(JsonElement e, string place)
        {
            if (e.ValueKind == JsonValueKind.String) return global::Engine.Paint.Solid(Colour(e, place));
            if (e.ValueKind != JsonValueKind.Object) throw Fault(place, "expected a colour or a gradient object");
            CheckKeys(e, place, new[] { "linear", "radial", "colors", "stops" });
            var paint = new Paint();
            // If both "linear" and "radial" are given, linear is used and radial is not read.
            if (e.TryGetProperty("linear", out var lin))
            {
                if (lin.ValueKind != JsonValueKind.Array || lin.GetArrayLength() != 4) throw Fault(place + ".linear", "expected [x0, y0, x1, y1]");
                paint.Type = global::Engine.Paint.Kind.Linear;
                paint.From = new Vector2(Number(lin[0], place + ".linear[0]"), Number(lin[1], place + ".linear[1]"));
                paint.To = new Vector2(Number(lin[2], place + ".linear[2]"), Number(lin[3], place + ".linear[3]"));
            }
            else if (e.TryGetProperty("radial", out var rad))
            {
                if (rad.ValueKind != JsonValueKind.Array || rad.GetArrayLength() != 3) throw Fault(place + ".radial", "expected [centre x, centre y, radius]");
                paint.Type = global::Engine.Paint.Kind.Radial;
                // For a radial gradient From holds the centre, and To keeps its default.
                paint.From = new Vector2(Number(rad[0], place + ".radial[0]"), Number(rad[1], place + ".radial[1]"));
                paint.Radius = Number(rad[2], place + ".radial[2]", 0);
            }
            else throw Fault(place, "a gradient needs \"linear\" or \"radial\"");

            var colors = Required(e, "colors", place);
            // Two colours are also what keeps n - 1 above zero in the even spacing of stops below.
            if (colors.ValueKind != JsonValueKind.Array || colors.GetArrayLength() < 2) throw Fault(place + ".colors", "expected at least two colours");
            paint.Colors = colors.EnumerateArray().Select((c, k) => Colour(c, $"{place}.colors[{k}]")).Select(c => new Vector4(c.R, c.G, c.B, c.A)).ToArray();
            var n = paint.Colors.Length;
            if (e.TryGetProperty("stops", out var stops))
            {
                if (stops.ValueKind != JsonValueKind.Array || stops.GetArrayLength() != n) throw Fault(place + ".stops", $"expected {n} numbers, one for each colour");
                paint.Stops = stops.EnumerateArray().Select((s, k) => Number(s, $"{place}.stops[{k}]", 0, 1)).ToArray();
                // Equal neighbours are allowed; only a step backwards is a fault. Without "stops"
                // the colours are spread evenly, so three get 0, 0.5 and 1.
                for (var k = 1; k < n; k++)
                    if (paint.Stops[k] < paint.Stops[k - 1]) throw Fault($"{place}.stops[{k}]", "stops must not decrease");
            }
            else paint.Stops = Enumerable.Range(0, n).Select(k => k / (float)(n - 1)).ToArray();
            return paint;
        }

        /// <summary>
        /// The element must be an object, which callers check first. The message leaves out keys
        /// starting with $, so it does not offer $comment.
        /// </summary>
        void CheckKeys(JsonElement e, string place, string[] allowed)
        {
            foreach (var p in e.EnumerateObject())
                if (!allowed.Contains(p.Name))
                    throw Fault($"{place}.{p.Name}", $"unknown key '{p.Name}' (known: {string.Join(", ", allowed.Where(k => k[0] != '$'))})");
        }

        /// <summary>
        /// Tests presence only: a key set to null counts as present, and the reader that takes its
        /// value reports the wrong kind.
        /// </summary>
        JsonElement Required(JsonElement e, string key, string place) =>
            e.TryGetProperty(key, out var v) ? v : throw Fault(place, $"missing \"{key}\"");

        /// <summary>
        /// Both limits are inclusive.
        /// </summary>
        float Number(JsonElement e, string place, float min = float.MinValue, float max = float.MaxValue)
        {
            if (e.ValueKind != JsonValueKind.Number) throw Fault(place, "expected a number");
            var v = e.GetSingle();
            // A literal too large for a float, such as 1e39, can be read as infinity, so
            // finiteness is tested as well as the range.
            if (!float.IsFinite(v) || v < min || v > max)
                throw Fault(place, min > float.MinValue && max < float.MaxValue ? $"expected a number from {min} to {max}" : $"expected a number of at least {min}");
            return v;
        }

        /// <summary>
        /// Returns 0 when the array or the element is missing, leaving the caller to check the
        /// length. A present element must be a whole number, so 1.5 is a fault and is not rounded.
        /// </summary>
        int Int(JsonElement arr, int index, string place)
        {
            if (arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() <= index) return 0;
            var e = arr[index];
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v)) throw Fault($"{place}[{index}]", "expected a whole number");
            return v;
        }

        /// <summary>
        /// A missing key means false, but a key that is present must hold a real boolean: null and
        /// "true" in quotes are faults.
        /// </summary>
        bool Bool(JsonElement e, string key, string place)
        {
            if (!e.TryGetProperty(key, out var v)) return false;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fault($"{place}.{key}", "expected true or false"),
            };
        }

        Vector2 Point(JsonElement e, string place)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw Fault(place, "expected [x, y]");
            return new Vector2(Number(e[0], place + "[0]"), Number(e[1], place + "[1]"));
        }

        /// <summary>
        /// EllipseShape divides by both radii, so zero must not get through.
        /// </summary>
        Vector2 Positive(Vector2 v, string place) =>
            v.X > 0 && v.Y > 0 ? v : throw Fault(place, "both radii must be positive");

        /// <summary>
        /// The least count comes from the caller: 3 for a polygon, 2 for a line.
        /// </summary>
        Vector2[] Points(JsonElement e, string place, int least)
        {
            var pts = Required(e, "points", place);
            if (pts.ValueKind != JsonValueKind.Array || pts.GetArrayLength() < least) throw Fault(place + ".points", $"expected at least {least} points [x, y]");
            return pts.EnumerateArray().Select((p, k) => Point(p, $"{place}.points[{k}]")).ToArray();
        }

        Color Colour(JsonElement e, string place)
        {
            if (e.ValueKind == JsonValueKind.String && Color.TryParseHtml(e.GetString(), out var c)) return c;
            // Quotes the value as written in the recipe, whatever its kind, so a number or an
            // object shows up as it stands there.
            throw Fault(place, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {e.GetRawText()}");
        }
    }
}
