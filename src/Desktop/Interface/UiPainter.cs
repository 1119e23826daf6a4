using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Input;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Desktop.Interface;

/// <summary>Where interface geometry goes: window pixels (y down), or a canvas placed in the world (y up).</summary>
public readonly struct UiSurface
{
    private readonly Matrix4x4 _world;
    private readonly float _unit;

    private UiSurface(bool world, Matrix4x4 m, float unit)
    {
        IsWorld = world;
        _world = m;
        _unit = unit;
    }

    public bool IsWorld { get; }

    public static UiSurface Screen => new(false, Matrix4x4.Identity, 1f);

    public static UiSurface InWorld(Matrix4x4 objectWorld, float worldUnitsPerCanvasUnit) => new(true, objectWorld, worldUnitsPerCanvasUnit);

    /// <summary>A point given from the box's top-left corner, going right and down.</summary>
    public Vector3 Map(in UiBox box, float right, float down)
    {
        if (!IsWorld)
        {
            return new Vector3(box.X + right, box.Y + down, 0f);
        }
        return Vector3.Transform(new Vector3((box.X + right) * _unit, (box.Top - down) * _unit, 0f), _world);
    }
}

/// <summary>
/// Draws the laid-out interface with raylib's batch: images (sprite or colour, rounded corners,
/// horizontal and radial fill), labels, sliders, the joystick and key hints. Geometry is emitted as
/// quads, so the same code draws on the screen and on canvases in the world.
/// </summary>
public sealed class UiPainter
{
    private readonly FontAtlas _regular;
    private readonly FontAtlas _bold;
    private readonly TextureLibrary _textures;
    private readonly List<TextLine> _lines = new();
    private readonly List<float> _angles = new();
    private uint _texture;
    private readonly Texture2D _disc;
    private readonly Texture2D _ring;

    public UiPainter(FontAtlas regular, FontAtlas bold, TextureLibrary textures)
    {
        _regular = regular;
        _bold = bold;
        _textures = textures;
        // The window has no multisampling: round edges come smoothed from these pictures instead.
        _disc = TextureLibrary.FromPixels(SpriteShapes.Disc(128, 0f), 128, repeat: false);
        _ring = TextureLibrary.FromPixels(SpriteShapes.Disc(128, 0.08f), 128, repeat: false);
    }

    /// <summary>Solid colour comes from the middle of the disc picture, so shapes and edges share one texture.</summary>
    private static readonly Vector2 _solidUv = new(0.5f, 0.5f);

    private bool Solid(uint tex) => tex == _disc.Id;

    /// <summary>The button held down under the pointer, drawn darker.</summary>
    public Button? PressedButton { get; set; }

    /// <summary>The stick the game reads, shown by the joystick's knob.</summary>
    public Vector2 Stick { get; set; }

    public int QuadCount { get; private set; }

    /// <summary>Draws the nodes of one canvas run. The caller has flushed the batch and turned off face culling.</summary>
    public void DrawRun(UiTree tree, in UiCanvasRun run, UiSurface surface)
    {
        var nodes = tree.Nodes;
        for (int i = run.First; i < run.First + run.Count; i++)
        {
            DrawNode(nodes[i], surface);
        }
        EndBatch();
    }

    private void DrawNode(in UiNode n, UiSurface surface)
    {
        var box = n.Box;
        if (box.Width <= 0.01f || box.Height <= 0.01f)
        {
            return;
        }
        float unit = MathF.Abs(n.Scale.Y);
        if (n.Image is { } image)
        {
            var color = image.Color;
            if (PressedButton != null && n.Button == PressedButton)
            {
                color = new Color4(color.R * 0.78f, color.G * 0.78f, color.B * 0.78f, color.A);
            }
            DrawImage(surface, box, image, color, image.CornerRadius * unit);
        }
        if (n.Slider is { } slider)
        {
            DrawSlider(surface, box, slider, n.Image == null);
        }
        if (n.Joystick != null)
        {
            DrawJoystick(surface, box, n.Image == null);
        }
        if (n.Text is { } text && !string.IsNullOrEmpty(text.Value))
        {
            float squash = unit > 0 ? MathF.Abs(n.Scale.X) / unit : 1f;
            float size = text.FontSize * unit;
            if (text.Outline.A > 0.001f)
            {
                // Four offset copies underneath make an outline of about a sixteenth of the letter size.
                float o = MathF.Max(size / 16f, surface.IsWorld ? 0f : 1f);
                var shade = text.Outline.WithAlpha(text.Outline.A * text.Color.A);
                DrawText(surface, Offset(box, -o, -o), text.Value, size, squash, text.Align, text.Bold, shade);
                DrawText(surface, Offset(box, o, -o), text.Value, size, squash, text.Align, text.Bold, shade);
                DrawText(surface, Offset(box, -o, o), text.Value, size, squash, text.Align, text.Bold, shade);
                DrawText(surface, Offset(box, o, o), text.Value, size, squash, text.Align, text.Bold, shade);
            }
            DrawText(surface, box, text.Value, size, squash, text.Align, text.Bold, text.Color);
        }
        if (!surface.IsWorld && n.Button is { KeyHint: { Length: > 0 } hint })
        {
            DrawKeyHint(surface, box, hint);
        }
    }

    private static UiBox Offset(UiBox b, float dx, float dy) => new(b.X + dx, b.Y + dy, b.Width, b.Height);

    private void DrawImage(UiSurface s, UiBox box, Image image, Color4 color, float radius)
    {
        uint tex = _disc.Id;
        if (image.Sprite is { Length: > 0 } sprite && _textures.Sprite(sprite) is { } t)
        {
            tex = t.Id;
            radius = 0f;
        }
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        switch (image.Fill)
        {
            case FillMethod.Horizontal:
                if (fill > 0f)
                {
                    RoundedRect(s, box, 0, 0, box.Width * fill, box.Height, radius, color, tex);
                }
                break;
            case FillMethod.Radial:
                if (fill > 0f)
                {
                    // A round image clips its sweep to the disc, so a cooldown darkens the button, not its box.
                    bool round = Solid(tex) && radius >= MathF.Min(box.Width, box.Height) * 0.5f - 0.5f;
                    Pie(s, box, fill, color, tex, round);
                }
                break;
            default:
                RoundedRect(s, box, 0, 0, box.Width, box.Height, radius, color, tex);
                break;
        }
    }

    private void DrawSlider(UiSurface s, UiBox box, Slider slider, bool drawTrack)
    {
        float range = slider.MaxValue - slider.MinValue;
        float t = range > 0 ? Math.Clamp((slider.Value - slider.MinValue) / range, 0f, 1f) : 0f;
        float h = box.Height;
        float trackH = h * 0.3f;
        float y0 = (h - trackH) * 0.5f;
        uint white = _disc.Id;
        if (drawTrack)
        {
            RoundedRect(s, box, 0, y0, box.Width, trackH, trackH * 0.5f, new Color4(0.1f, 0.1f, 0.12f, 0.55f), white);
        }
        RoundedRect(s, box, 0, y0, box.Width * t, trackH, trackH * 0.5f, new Color4(1f, 0.82f, 0.3f, 0.95f), white);
        Disc(s, box, box.Width * t, h * 0.5f, h * 0.45f, new Color4(1f, 1f, 1f, 1f));
    }

    private void DrawJoystick(UiSurface s, UiBox box, bool drawBase)
    {
        float r = MathF.Min(box.Width, box.Height) * 0.5f;
        float cx = box.Width * 0.5f, cy = box.Height * 0.5f;
        if (drawBase)
        {
            // Dark under the white, so that the stick still shows over snow, sand and sky.
            Disc(s, box, cx, cy, r, new Color4(0f, 0f, 0f, 0.18f));
            Ring(s, box, cx, cy, r * 1.03f, new Color4(0f, 0f, 0f, 0.4f));
            Ring(s, box, cx, cy, r, new Color4(1f, 1f, 1f, 0.6f));
        }
        var k = Stick;
        if (k.LengthSquared() > 1f)
        {
            k = Vector2.Normalize(k);
        }
        float knob = r * 0.38f;
        // Stick y is up; the box frame goes down.
        float kx = cx + k.X * (r - knob), ky = cy - k.Y * (r - knob);
        Disc(s, box, kx, ky, knob * 1.12f, new Color4(0f, 0f, 0f, 0.4f));
        Disc(s, box, kx, ky, knob, new Color4(1f, 1f, 1f, 0.85f));
    }

    private void DrawKeyHint(UiSurface s, UiBox box, string hint)
    {
        float size = Math.Clamp(box.Height * 0.2f, 11f, 20f);
        float w = TextLayout.Measure(hint, 0, hint.Length, size, _bold) + size * 0.7f;
        float h = size * 1.35f;
        // A badge on the top-right corner, mostly outside, so the button's own picture and label stay clear.
        float x = box.Width - w * 0.6f;
        float y = -h * 0.4f;
        RoundedRect(s, box, x, y, w, h, h * 0.3f, new Color4(0.05f, 0.05f, 0.07f, 0.78f), _disc.Id);
        var pill = new UiBox(box.X + x, box.Y + y, w, h);
        DrawText(s, pill, hint, size, 1f, TextAlign.Center, true, new Color4(1f, 1f, 1f, 0.95f), wrap: false);
    }

    /// <summary>A label in its box: wrapped at spaces, centred vertically, aligned left, centre or right.</summary>
    public void DrawText(UiSurface s, UiBox box, string value, float size, float squash, TextAlign align, bool bold, Color4 color, bool wrap = true)
    {
        if (size <= 0.5f)
        {
            return;
        }
        var font = bold ? _bold : _regular;
        float sx = size * squash;
        TextLayout.Wrap(value, sx, wrap ? box.Width : float.MaxValue, font, _lines);
        float spacing = size * font.LineSpacing;
        float total = (_lines.Count - 1) * spacing + size;
        float top = (box.Height - total) * 0.5f;
        float k = size / font.Size;
        float kx = k * squash;
        var c = ToColor(color);
        SetTexture(font.Font.Texture.Id);
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float x = align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => box.Width - line.Width,
                _ => (box.Width - line.Width) * 0.5f,
            };
            float y = top + li * spacing;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                char ch = value[i];
                if (ch == '\r')
                {
                    continue;
                }
                int g = font.GlyphOf(ch);
                if (ch != ' ')
                {
                    Glyph(s, box, font.Font, g, x, y, kx, k, c);
                }
                x += font.Advance(ch) * sx;
            }
        }
    }

    private unsafe void Glyph(UiSurface s, UiBox box, Font font, int g, float x, float y, float kx, float k, Color c)
    {
        var rec = font.Recs[g];
        var info = font.Glyphs[g];
        float pad = font.GlyphPadding;
        float x0 = x + (info.OffsetX - pad) * kx;
        float y0 = y + (info.OffsetY - pad) * k;
        float x1 = x0 + (rec.Width + 2 * pad) * kx;
        float y1 = y0 + (rec.Height + 2 * pad) * k;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
        float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        Quad(s.Map(box, x0, y0), s.Map(box, x0, y1), s.Map(box, x1, y1), s.Map(box, x1, y0),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), c);
    }

    /// <summary>Texture coordinates of a point of the box: the image spans the whole box, so a fill shows its part.</summary>
    private readonly struct UvMap(float width, float height, bool solid)
    {
        public Vector2 At(float x, float y) => solid ? _solidUv : new(width > 0 ? x / width : 0f, height > 0 ? y / height : 0f);
    }

    /// <summary>A rectangle of the box (from its top-left, going right and down) with rounded corners.</summary>
    private void RoundedRect(UiSurface s, UiBox box, float x, float y, float w, float h, float r, Color4 color, uint tex)
    {
        if (w <= 0f || h <= 0f)
        {
            return;
        }
        SetTexture(tex);
        var c = ToColor(color);
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f);
        var uv = new UvMap(box.Width, box.Height, Solid(tex));
        if (r < 0.5f || !Solid(tex))
        {
            RectQuad(s, box, x, y, x + w, y + h, c, uv);
            return;
        }
        RectQuad(s, box, x + r, y, x + w - r, y + h, c, uv);
        RectQuad(s, box, x, y + r, x + r, y + h - r, c, uv);
        RectQuad(s, box, x + w - r, y + r, x + w, y + h - r, c, uv);
        // Each corner is a quarter of the disc picture.
        Corner(s, box, x, y, r, 0f, 0f, c);
        Corner(s, box, x + w - r, y, r, 0.5f, 0f, c);
        Corner(s, box, x + w - r, y + h - r, r, 0.5f, 0.5f, c);
        Corner(s, box, x, y + h - r, r, 0f, 0.5f, c);
    }

    private void RectQuad(UiSurface s, UiBox box, float x0, float y0, float x1, float y1, Color c, UvMap uv)
    {
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        Quad(s.Map(box, x0, y0), s.Map(box, x0, y1), s.Map(box, x1, y1), s.Map(box, x1, y0),
            uv.At(x0, y0), uv.At(x0, y1), uv.At(x1, y1), uv.At(x1, y0), c);
    }

    /// <summary>An r x r square at (x, y) showing the quarter of the disc picture that starts at (u, v).</summary>
    private void Corner(UiSurface s, UiBox box, float x, float y, float r, float u, float v, Color c)
    {
        Quad(s.Map(box, x, y), s.Map(box, x, y + r), s.Map(box, x + r, y + r), s.Map(box, x + r, y),
            new Vector2(u, v), new Vector2(u, v + 0.5f), new Vector2(u + 0.5f, v + 0.5f), new Vector2(u + 0.5f, v), c);
    }

    private void Disc(UiSurface s, UiBox box, float cx, float cy, float r, Color4 color) => Picture(s, box, _disc.Id, cx, cy, r, color);

    private void Ring(UiSurface s, UiBox box, float cx, float cy, float r, Color4 color) => Picture(s, box, _ring.Id, cx, cy, r, color);

    private void Picture(UiSurface s, UiBox box, uint tex, float cx, float cy, float r, Color4 color)
    {
        SetTexture(tex);
        Quad(s.Map(box, cx - r, cy - r), s.Map(box, cx - r, cy + r), s.Map(box, cx + r, cy + r), s.Map(box, cx + r, cy - r),
            new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), ToColor(color));
    }

    /// <summary>The radial fill: the part of the box swept clockwise from twelve o'clock by <paramref name="fill"/> of a turn.</summary>
    private void Pie(UiSurface s, UiBox box, float fill, Color4 color, uint tex, bool round = false)
    {
        SetTexture(tex);
        var c = ToColor(color);
        float hw = box.Width * 0.5f, hh = box.Height * 0.5f;
        float end = MathF.Tau * fill;
        _angles.Clear();
        // Steps of at most 10 degrees, plus the corners so the outline follows the box exactly.
        int steps = Math.Max(1, (int)MathF.Ceiling(end / (MathF.PI / 18f)));
        for (int i = 0; i <= steps; i++)
        {
            _angles.Add(end * i / steps);
        }
        float corner = MathF.Atan2(hw, hh);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        foreach (float a in corners)
        {
            if (a < end)
            {
                _angles.Add(a);
            }
        }
        _angles.Sort();
        var center = s.Map(box, hw, hh);
        var uv = new UvMap(box.Width, box.Height, Solid(tex) && !round);
        for (int i = 0; i + 1 < _angles.Count; i++)
        {
            var (x0, y0) = Edge(_angles[i], hw, hh);
            var (x1, y1) = Edge(_angles[i + 1], hw, hh);
            var p1 = s.Map(box, x1, y1);
            Quad(center, s.Map(box, x0, y0), p1, p1, uv.At(hw, hh), uv.At(x0, y0), uv.At(x1, y1), uv.At(x1, y1), c);
        }
    }

    /// <summary>Where a ray from the box centre at a clockwise angle from up leaves the box.</summary>
    private static (float X, float Y) Edge(float angle, float hw, float hh)
    {
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return (hw + dx * t, hh + dy * t);
    }

    private void SetTexture(uint id)
    {
        if (id == _texture)
        {
            return;
        }
        if (_texture != 0)
        {
            Rlgl.End();
        }
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        _texture = id;
    }

    /// <summary>Closes the open quad run; call before changing any drawing state.</summary>
    public void EndBatch()
    {
        if (_texture != 0)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            _texture = 0;
        }
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color col)
    {
        QuadCount++;
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(ua.X, ua.Y);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(ub.X, ub.Y);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(uc.X, uc.Y);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(ud.X, ud.Y);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    public void ResetStats() => QuadCount = 0;

    public static Color ToColor(Color4 c) => new(CpuMesh.ToByte(c.R), CpuMesh.ToByte(c.G), CpuMesh.ToByte(c.B), CpuMesh.ToByte(c.A));
}
