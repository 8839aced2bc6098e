/*
 * Turns a die's pose into flat quads for the renderer. Record asks CubeGeometry for the faces
 * turned to the viewer, then records a shadow ellipse and one textured quad per face, farthest
 * first, so nearer faces cover farther ones without a depth test. DrawFace later emits such a face
 * quad through Rlgl and relies on the corner order Record stored.
 */
using System.Numerics;
using Ludo.Host;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using HostColor = Ludo.Host.Color;

namespace Ludo.Desktop.Render;

/// <summary>Draws the die's body: its visible faces, shaded by how they face the light, over a soft contact shadow.</summary>
internal static class CubeDrawer
{
    /// <summary>Records the die's quads (it is never painted directly: its faces are quads like any other).</summary>
    public static void Record(Renderer r, CubeRenderer cube)
    {
        var t = cube.transform;
        float edge = cube.edge * MathF.Abs(t.lossyScale.X) * r.PaintBox.Scale;
        // A die less than one pixel wide records nothing, not even its shadow.
        if (edge < 1) return;
        var c = r.ScreenOf(t);
        Span<CubeFace> faces = stackalloc CubeFace[6];
        int n = CubeGeometry.VisibleFaces(t.eulerAngles, faces);
        // A soft contact shadow under the body.
        var centre = new Vector2((int)c.X, (int)(c.Y + edge * 0.62f));
        r.Record(new Quad { kind = QuadKind.Ellipse, special = -1, dst = new Rectangle(centre.X, centre.Y, edge * 0.55f, edge * 0.12f), tint = new RColor(0, 0, 0, 60),
            bounds = new Rectangle(centre.X - edge * 0.55f - 2, centre.Y - edge * 0.12f - 2, edge * 1.1f + 4, edge * 0.24f + 4) });
        for (int i = 0; i < n; i++)
        {
            var f = faces[i];
            // A skin with too few faces, or a null entry, falls back to the classic face for that
            // value.
            var sprite = cube.faces.Length >= f.Value ? cube.faces[f.Value - 1] : null;
            var name = sprite?.name ?? DefaultFace(f.Value);
            // Perspective enlarges a face seen straight on to 6 / 5.5 = 1.09 edges, so 1.1 covers
            // it.
            var tex = r.SpriteTexture(name, edge * 1.1f, edge * 1.1f, new Vector2(1, 1));
            // Light 0 gives 0.62 and light 1 gives full colour; alpha stays unshaded.
            float shade = 0.62f + 0.38f * f.Light;
            var col = cube.color;
            var tint = Renderer.Premul(new HostColor(col.r * shade, col.g * shade, col.b * shade, col.a));
            var q = new Quad
            {
                kind = QuadKind.Face, special = -1, tex = tex.Id, texW = tex.Width, texH = tex.Height, tint = tint,
                p0 = Corner(f.TopLeft), p1 = Corner(f.BottomLeft), p2 = Corner(f.BottomRight), p3 = Corner(f.TopRight),
            };
            // A turned face can have any corner outermost, so all four are compared.
            var lo = Vector2.Min(Vector2.Min(q.p0, q.p1), Vector2.Min(q.p2, q.p3));
            var hi = Vector2.Max(Vector2.Max(q.p0, q.p1), Vector2.Max(q.p2, q.p3));
            q.bounds = new Rectangle(lo.X - 1, lo.Y - 1, hi.X - lo.X + 2, hi.Y - lo.Y + 2);
            r.Record(q);
        }

        // Geometry has y up and the screen y down, hence the minus.
        Vector2 Corner(Vector2 p) => new(c.X + p.X * edge, c.Y - p.Y * edge);
    }

    public static void DrawFace(in Quad q)
    {
        Rlgl.Begin(7); // quads
        Rlgl.SetTexture(q.tex);
        Rlgl.Color4ub(q.tint.R, q.tint.G, q.tint.B, q.tint.A);
        // Corners run top-left, bottom-left, bottom-right, top-right, matching p0 to p3;
        // reordering either side twists the picture.
        Vertex(q.p0, 0, 0);
        Vertex(q.p1, 0, 1);
        Vertex(q.p2, 1, 1);
        Vertex(q.p3, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    static readonly string[] defaultFaces = Enumerable.Range(1, 6).Select(v => Scene.SpriteNames.DiceFace(Scene.SpriteNames.ClassicSkin, v)).ToArray();
    static string DefaultFace(int v) => defaultFaces[Math.Clamp(v, 1, 6) - 1];
}
