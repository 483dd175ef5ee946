using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Draws a text's outline in one quad a glyph instead of eight or sixteen offset copies of it: software OpenGL
/// spends most of a text's time on the vertices it is sent. Each quad is the glyph's grown by the outline's width,
/// and its fragments take every copy's sample of the atlas where that copy's own quad would have covered them,
/// so the outline is the union the copies drew.
/// </summary>
internal sealed class OutlineShader : IDisposable
{
    // A glyph's box in the atlas rides in the vertices: its corner packed in z, its size in the colour's red and green.
    const int Pack = 4096;

    readonly Font _font;
    // One program for each number of copies, so the loop is a constant one the compiler can unroll.
    readonly Shader _ring, _rings;
    readonly bool _usable;
    readonly (int Color, int Radius) _ringAt, _ringsAt;
    Shader _shader;
    float _radius = float.NaN;
    int _copies;
    bool _disposed;

    public OutlineShader(Font font)
    {
        _font = font;
        _ring = Raylib.LoadShaderFromMemory(Vertex, Fragment(8));
        _rings = Raylib.LoadShaderFromMemory(Vertex, Fragment(16));
        _ringAt = (Raylib.GetShaderLocation(_ring, "u_color"), Raylib.GetShaderLocation(_ring, "u_radius"));
        _ringsAt = (Raylib.GetShaderLocation(_rings, "u_color"), Raylib.GetShaderLocation(_rings, "u_radius"));
        _usable = Loaded(_ring) && Loaded(_rings) && Fits(font);
    }

    static bool Loaded(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>False draws outlines as the copies, as a comparison or where the shader cannot.</summary>
    public bool Enabled { get; set; } = true;

    // Every glyph's box must be whole pixels that the packing can carry.
    static unsafe bool Fits(Font font)
    {
        if (font.Texture.Width > Pack || font.Texture.Height > Pack || font.Recs == null) return false;
        var pad = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            float x = r.X - pad, y = r.Y - pad, w = r.Width + 2 * pad, h = r.Height + 2 * pad;
            if (x < 0 || y < 0 || x >= Pack || y >= Pack || w > 255 || h > 255) return false;
            if (x != MathF.Floor(x) || y != MathF.Floor(y) || w != MathF.Floor(w) || h != MathF.Floor(h)) return false;
        }
        return true;
    }

    /// <summary>Starts a text's outline in <paramref name="color"/>; false when the caller must draw the copies.</summary>
    public bool BeginText(Raylib_cs.Color color)
    {
        if (!Enabled || !_usable) return false;
        _color = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        _radius = float.NaN;
        _copies = 0;
        return true;
    }

    Vector4 _color;

    /// <summary>The outline's width in atlas pixels, and how many copies it stands for, for the glyphs that follow.</summary>
    public void SetWidth(float atlasPixels, int copies)
    {
        if (atlasPixels == _radius && copies == _copies) return;
        var shader = copies > 8 ? _rings : _ring;
        if (shader.Id != _shader.Id || _copies == 0) Raylib.BeginShaderMode(shader); // draws what came before with its own shader
        else Rlgl.DrawRenderBatchActive(); // the glyphs so far are drawn at the width they were given
        _shader = shader;
        _radius = atlasPixels;
        _copies = copies;
        var r = new Vector2(atlasPixels / _font.Texture.Width, atlasPixels / _font.Texture.Height);
        var at = copies > 8 ? _ringsAt : _ringAt;
        Raylib.SetShaderValue(_shader, at.Color, _color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, at.Radius, r, ShaderUniformDataType.Vec2);
    }

    /// <summary>The outline quad of glyph <paramref name="index"/> drawn at <paramref name="position"/>, as raylib places a glyph.</summary>
    public unsafe void Glyph(int index, Vector2 position, float factor, float width)
    {
        var rec = _font.Recs[index];
        var g = _font.Glyphs[index];
        var pad = _font.GlyphPadding;
        float bx = rec.X - pad, by = rec.Y - pad, bw = rec.Width + 2 * pad, bh = rec.Height + 2 * pad;
        var grow = width / factor;
        float tw = _font.Texture.Width, th = _font.Texture.Height;
        float u0 = (bx - grow) / tw, v0 = (by - grow) / th, u1 = (bx + bw + grow) / tw, v1 = (by + bh + grow) / th;
        float x0 = position.X + (g.OffsetX - pad) * factor - width, y0 = position.Y + (g.OffsetY - pad) * factor - width;
        float x1 = x0 + bw * factor + 2 * width, y1 = y0 + bh * factor + 2 * width;
        var z = bx * Pack + by;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub((byte)bw, (byte)bh, 0, 255);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(x0, y0, z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(x0, y1, z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(x1, y1, z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(x1, y0, z);
        Rlgl.End();
    }

    /// <summary>Draws the text's outline and goes back to raylib's own shader.</summary>
    public void End()
    {
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Loaded(_ring)) Raylib.UnloadShader(_ring);
        if (Loaded(_rings)) Raylib.UnloadShader(_rings);
    }

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 v_uv;
        flat out vec4 v_box;
        uniform sampler2D texture0;
        void main()
        {
            vec2 size = vec2(textureSize(texture0, 0));
            float x = floor(vertexPosition.z / 4096.0);
            vec2 corner = vec2(x, vertexPosition.z - x * 4096.0);
            vec2 extent = floor(vertexColor.rg * 255.0 + 0.5);
            v_box = vec4(corner / size, (corner + extent) / size);
            v_uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // The copies sit on a ring at the width and, for a thick outline, a second at half of it. Each copy blended
    // over the last leaves (1 - its coverage) of what was there, so together they leave the product of those.
    static string Fragment(int copies) => "#version 330\n#define COPIES " + copies + "\n" + """
        in vec2 v_uv;
        flat in vec4 v_box;
        uniform sampler2D texture0;
        uniform vec4 u_color;
        uniform vec2 u_radius;
        out vec4 finalColor;
        const float h = 0.70710678;
        const vec2 ring[8] = vec2[8](vec2(1.0, 0.0), vec2(h, h), vec2(0.0, 1.0), vec2(-h, h),
                                     vec2(-1.0, 0.0), vec2(-h, -h), vec2(0.0, -1.0), vec2(h, -h));
        void main()
        {
            float left = 1.0;
            for (int i = 0; i < COPIES; i++)
            {
                vec2 s = v_uv - ring[i & 7] * (i < 8 ? 1.0 : 0.5) * u_radius;
                float inside = float(all(greaterThanEqual(s, v_box.xy)) && all(lessThan(s, v_box.zw)));
                left *= 1.0 - texture(texture0, s).a * inside;
            }
            // The copies' union takes the outline's opacity once: a faded outline is as faint as it says, where
            // copies each at that opacity would pile up to a dark smear.
            finalColor = vec4(u_color.rgb, (1.0 - left) * u_color.a);
        }
        """;

}
