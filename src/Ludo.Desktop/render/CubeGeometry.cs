using System.Numerics;

namespace Ludo.Desktop.Render;

/// <summary>One face of the die as the viewer sees it.</summary>
public readonly struct CubeFace
{
    /// <summary>The value the face shows (1..6).</summary>
    public readonly int Value;
    /// <summary>Corners of the face's picture on screen, relative to the die's centre, in edge lengths, y up:
    /// top-left, top-right, bottom-right, bottom-left of the picture.</summary>
    public readonly Vector2 TopLeft, TopRight, BottomRight, BottomLeft;
    /// <summary>How squarely the face looks at the viewer: 1 straight on, 0 edge on.</summary>
    public readonly float Facing;
    /// <summary>Brightness from a light above and to the left, 0..1.</summary>
    public readonly float Light;
    /// <summary>Distance of the face centre from the viewer (for painting far faces first).</summary>
    public readonly float Depth;

    public CubeFace(int value, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float facing, float light, float depth)
    {
        Value = value; TopLeft = tl; TopRight = tr; BottomRight = br; BottomLeft = bl; Facing = facing; Light = light; Depth = depth;
    }
}

/// <summary>
/// The die body in 3D. The viewer looks along +z (x right, y up); Euler angles turn the body in the
/// order z, then x, then y, as the rest of the scene does. The faces are laid out like a real die
/// (opposite faces add up to seven) so that each value's Euler angles of the dice table show that
/// value upright towards the viewer: 5 at rest, 1 and 6 by a turn about x, 2, 3 and 4 about y.
/// </summary>
public static class CubeGeometry
{
    // Per value: outward normal, then the picture's up and right, in the body's own axes.
    static readonly (Vector3 n, Vector3 up, Vector3 right)[] Faces =
    {
        (new(0, 1, 0), new(0, 0, 1), new(1, 0, 0)),    // 1 on top
        (new(0, 0, 1), new(0, 1, 0), new(-1, 0, 0)),   // 2 at the back
        (new(-1, 0, 0), new(0, 1, 0), new(0, 0, -1)),  // 3 on the left
        (new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)),    // 4 on the right
        (new(0, 0, -1), new(0, 1, 0), new(1, 0, 0)),   // 5 at the front
        (new(0, -1, 0), new(0, 0, -1), new(1, 0, 0)),  // 6 underneath
    };

    static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.45f, 0.7f, -1f));

    /// <summary>Distance from the viewer to the die's centre, in edge lengths: a gentle perspective.</summary>
    public const float ViewDistance = 6f;

    public static Vector3 Rotate(Vector3 euler, Vector3 v)
    {
        const float d = MathF.PI / 180f;
        float cx = MathF.Cos(euler.X * d), sx = MathF.Sin(euler.X * d);
        float cy = MathF.Cos(euler.Y * d), sy = MathF.Sin(euler.Y * d);
        float cz = MathF.Cos(euler.Z * d), sz = MathF.Sin(euler.Z * d);
        // z first
        v = new Vector3(cz * v.X - sz * v.Y, sz * v.X + cz * v.Y, v.Z);
        // then x
        v = new Vector3(v.X, cx * v.Y - sx * v.Z, sx * v.Y + cx * v.Z);
        // then y
        v = new Vector3(cy * v.X + sy * v.Z, v.Y, -sy * v.X + cy * v.Z);
        return v;
    }

    static Vector2 Project(Vector3 p)
    {
        float f = ViewDistance / (ViewDistance + p.Z);
        return new Vector2(p.X * f, p.Y * f);
    }

    /// <summary>
    /// The faces turned towards the viewer for a body at <paramref name="euler"/> degrees, far ones first.
    /// Writes into <paramref name="into"/> (at least 3 long) and returns how many.
    /// </summary>
    public static int VisibleFaces(Vector3 euler, Span<CubeFace> into)
    {
        int n = 0;
        for (int i = 0; i < 6; i++)
        {
            var (normal, up, right) = Faces[i];
            var nv = Rotate(euler, normal);
            if (nv.Z >= -1e-4f) continue; // turned away
            var uv = Rotate(euler, up) * 0.5f;
            var rv = Rotate(euler, right) * 0.5f;
            var c = nv * 0.5f;
            var face = new CubeFace(i + 1,
                Project(c - rv + uv), Project(c + rv + uv), Project(c + rv - uv), Project(c - rv - uv),
                -nv.Z, Math.Max(0f, Vector3.Dot(nv, LightDir)), ViewDistance + c.Z);
            if (n < into.Length) into[n++] = face;
        }
        // Insertion sort, far first (at most three faces).
        for (int i = 1; i < n; i++)
        {
            var f = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth < f.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = f;
        }
        return n;
    }

    /// <summary>The value whose face looks most squarely at the viewer.</summary>
    public static int FrontValue(Vector3 euler)
    {
        Span<CubeFace> faces = stackalloc CubeFace[6];
        int n = VisibleFaces(euler, faces);
        int best = 0;
        float facing = -1;
        for (int i = 0; i < n; i++)
            if (faces[i].Facing > facing) { facing = faces[i].Facing; best = faces[i].Value; }
        return best;
    }
}
