/*
 * Turns the UI's image, text and clip requests into Raylib calls, with y growing downwards.
 * RaylibUi hands its painter to the host's UI, which draws through it. Plain images and straight
 * bars go out as one rectangle, while a radial fill becomes a fan of sectors around the centre,
 * sent vertex by vertex. The clip stack is the state carried from one call to the next, so each
 * push needs its pop.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>Draws the UI's requests with Raylib in screen pixels.</summary>
sealed class RaylibUiPainter(FontSet fonts, ITextureSource textures) : IUiPainter
{
    readonly Stack<Rect> clips = new();

    public void DrawImage(Rect r, Texture? texture, Color color, float cornerRadius, ImageFill fill)
    {
        if (r.width <= 0 || r.height <= 0) return;
        var tint = RaylibConvert.ToRaylib(color);
        if (fill.filled && fill.method == FillMethod.Radial360)
        {
            DrawRadial(r, texture, tint, fill);
            return;
        }
        // Bars: the part of the rectangle (and of the picture) up to the fill.
        var (u0, v0, u1, v1) = (0f, 0f, 1f, 1f);
        // A horizontal fill of 0.25 on a width of 200 keeps x from 0 to 50, or from 150 to 200
        // when reversed. An amount of 0 leaves no width, and nothing is drawn.
        if (fill.filled)
        {
            float a = fill.amount;
            if (fill.method == FillMethod.Horizontal)
            {
                if (fill.reversed) u0 = 1 - a; else u1 = a;
            }
            else if (fill.reversed) v0 = 1 - a; else v1 = a;
            r = new Rect(r.x + r.width * u0, r.y + r.height * v0, r.width * (u1 - u0), r.height * (v1 - v0));
            if (r.width <= 0 || r.height <= 0) return;
        }
        var dest = new RL.Rectangle(r.x, r.y, r.width, r.height);
        if (texture is null)
        {
            if (cornerRadius > 0.5f)
            {
                // Raylib takes roundness as a share of half the shorter side: radius 10 on 100 by
                // 40 gives 20 / 40 = 0.5. The cap at 1 covers a bar cut narrower than its corners.
                float roundness = Math.Min(1f, 2 * cornerRadius / Math.Min(r.width, r.height));
                RL.Raylib.DrawRectangleRounded(dest, roundness, 8, tint);
            }
            else RL.Raylib.DrawRectangleRec(dest, tint);
            return;
        }
        var tex = textures.Texture(texture);
        if (tex.Id == 0) return;
        var src = new RL.Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        if (texture is RenderTexture) src = new RL.Rectangle(src.X, tex.Height - src.Y, src.Width, -src.Height);
        RL.Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, tint);
    }

    // A clockwise sweep from twelve o'clock, cut to the rectangle like a clock face on a card.
    void DrawRadial(Rect r, Texture? texture, RL.Color tint, ImageFill fill)
    {
        float sweep = fill.amount * MathF.Tau;
        var c = r.center;
        var angles = new List<float>();
        const int steps = 48;
        for (int i = 0; i <= steps; i++) angles.Add(sweep * i / steps);
        // The outline runs straight between neighbouring angles, so a corner inside the sweep
        // needs its own angle or it would be cut off. A reversed fill measures the mirrored
        // corner, because Edge mirrors the direction back.
        foreach (var corner in new[] { new Vector2(r.xMax, r.y), new Vector2(r.xMax, r.yMax), new Vector2(r.x, r.yMax), new Vector2(r.x, r.y) })
        {
            var d = corner - c;
            float a = ClockAngle(fill.reversed ? new Vector2(-d.X, d.Y) : d);
            if (a > 0 && a < sweep) angles.Add(a);
        }
        angles.Sort();

        uint id = texture is null ? RL.Rlgl.GetTextureIdDefault() : textures.Texture(texture).Id;
        bool flip = texture is RenderTexture;
        RL.Rlgl.SetTexture(id);
        // Quads are the batch's usual mode; each sector is one with two corners together, as Raylib draws triangles.
        RL.Rlgl.Begin((int)RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(r, c, angles[0], fill.reversed);
        for (int i = 1; i < angles.Count; i++)
        {
            var next = Edge(r, c, angles[i], fill.reversed);
            // Counter-clockwise on screen, or the sector is culled.
            var (a, b) = fill.reversed ? (prev, next) : (next, prev);
            Vertex(r, c, flip); Vertex(r, a, flip); Vertex(r, a, flip); Vertex(r, b, flip);
            prev = next;
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    static float ClockAngle(Vector2 d)
    {
        float a = MathF.Atan2(d.X, -d.Y); // 0 up, growing clockwise on a y-down screen
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>
    /// Follows the angle from the centre until it meets the nearer of the side and the top or
    /// bottom. On 200 by 100 at a quarter turn, tx is 100 and ty is float.MaxValue, which avoids
    /// dividing by almost zero, so the point lies 100 to the right.
    /// </summary>
    static Vector2 Edge(Rect r, Vector2 c, float angle, bool anticlockwise)
    {
        var dir = new Vector2(MathF.Sin(angle) * (anticlockwise ? -1 : 1), -MathF.Cos(angle));
        float hx = r.width / 2, hy = r.height / 2;
        float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(dir.X);
        float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(dir.Y);
        return c + dir * MathF.Min(tx, ty);
    }

    static void Vertex(Rect r, Vector2 p, bool flip)
    {
        // Measured against the whole rectangle, so a partial sweep uncovers the picture in place.
        float u = (p.X - r.x) / r.width, v = (p.Y - r.y) / r.height;
        RL.Rlgl.TexCoord2f(u, flip ? 1 - v : v);
        RL.Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawText(string text, Vector2 topLeft, float pixelSize, Color color, bool bold, bool italic)
    {
        if (color.a <= 0 || string.IsNullOrEmpty(text)) return;
        fonts.Draw(text, topLeft, pixelSize, color, bold, italic);
    }

    public void PushClip(Rect rect)
    {
        // Raylib holds a single scissor rectangle, so nesting is done here: each entry is already
        // cut by those below it, and PopClip need only reapply the top.
        var r = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count > 0) Scissor(clips.Peek());
        else RL.Raylib.EndScissorMode();
    }

    static void Scissor(Rect r)
    {
        // Rounds outwards to keep partly covered pixels: 10.4 to 20.2 becomes 10 to 21.
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        RL.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
