/*
 * Paints the confetti, sparkles and coins of a ParticleEffect straight into the current frame.
 * While a frame is recorded, the renderer calls Bounds to learn which part of the screen an effect
 * may touch; when the frame is played, it calls Draw, which picks a painter by kind. The painters
 * place each particle in the effect's local units, map it through the transform and PaintBox, and
 * size it in pixels. Bounds repeats the painters' extremes, so a change to a size or path there
 * must be matched in it.
 */
using System.Numerics;
using Ludo.Host;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ludo.Desktop.Render;

/// <summary>
/// Particle effects painted without state: every particle's path follows from the effect's seed,
/// its index and the time since the effect started, so a frame can be drawn at any moment.
/// Kinds: "confetti" (falling, fluttering paper), "sparkles" (twinkling stars over the area),
/// "coins" (a trail of coins flying from the effect towards <c>area</c> away).
/// </summary>
internal static class Particles
{
    static readonly RColor[] ConfettiColours =
    {
        new(0x25, 0x7C, 0xE8, 255), new(0xE5, 0x3B, 0x3B, 255), new(0x2E, 0xAE, 0x4F, 255),
        new(0xF5, 0xC2, 0x1B, 255), new(0x8E, 0x5B, 0xE8, 255), new(0xFF, 0x8A, 0x3D, 255),
    };

    /// <summary>A uniform float in [0, 1) from the seed, the particle and a channel.</summary>
    internal static float Hash(int seed, int i, int k)
    {
        // Products wrap around, so negative seeds work too. Each random trait of a particle reads
        // its own channel k; reusing one would tie two traits together.
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u ^ (uint)k * 0xC2B2AE3Du;
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        // 24 bits fit a float exactly, so the largest result stays just below 1.
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>
    /// Scales every channel by the opacity, as the renderer blends premultiplied: a full 255 at
    /// alpha 0.5 becomes 127, in colour and alpha alike.
    /// </summary>
    static RColor Colour(ParticleEffect pe, int i, float alpha)
    {
        var cs = pe.colors;
        RColor c;
        // A single white entry counts as no choice of colours, just like null or an empty array.
        bool plain = cs == null || cs.Length == 0 || (cs.Length == 1 && cs[0] == Ludo.Host.Color.white);
        if (plain) c = ConfettiColours[i % ConfettiColours.Length];
        else
        {
            var hc = cs![i % cs.Length];
            c = new RColor((byte)(hc.r * 255), (byte)(hc.g * 255), (byte)(hc.b * 255), (byte)(hc.a * 255));
        }
        float a = c.A / 255f * Math.Clamp(alpha, 0, 1);
        return new RColor((byte)(c.R * a), (byte)(c.G * a), (byte)(c.B * a), (byte)(255 * a));
    }

    public static void Draw(Renderer r, ParticleEffect pe)
    {
        if (!pe.isPlaying) return;
        float e = pe.Elapsed;
        var t = pe.transform;
        var m = t.localToWorld;
        // Pixels per local unit. The absolute value keeps sizes positive under a mirrored
        // transform; a scale of zero paints nothing.
        float unit = r.PaintBox.Scale * MathF.Abs(t.lossyScale.X);
        if (unit <= 0) return;
        int n = Math.Clamp(pe.count, 0, 2000);
        switch (pe.kind)
        {
            case "sparkles": Sparkles(r, pe, e, m, unit, n); break;
            case "coins": Coins(r, pe, e, m, unit, n); break;
            // An unknown kind falls to confetti, and Bounds likewise returns null for it; keep the
            // two switches in step.
            default: Confetti(r, pe, e, m, unit, n); break;
        }
    }

    /// <summary>Where on the screen an effect can paint this frame (a little generous), or null when it may paint anywhere.</summary>
    public static Rectangle? Bounds(Renderer r, ParticleEffect pe)
    {
        var m = pe.transform.localToWorld;
        float unit = r.PaintBox.Scale * MathF.Abs(pe.transform.lossyScale.X);
        Vector2 lo, hi;
        float pad;
        switch (pe.kind)
        {
            case "sparkles":
                lo = -pe.area / 2; hi = pe.area / 2;
                // The largest star reaches 32 units from its centre (10 + 22), so 34 covers it.
                pad = 34 * unit;
                break;
            case "coins":
            {
                // The bowed path stays within a third of its length of the straight line.
                float bow = pe.area.Length() * 0.3f + 16;
                // The bend peaks at 0.25 * 0.5 + 0.15 = 0.275 of the length and the scatter at 15
                // units, within the 0.3 and 16 allowed.
                lo = Vector2.Min(Vector2.Zero, pe.area) - new Vector2(bow);
                hi = Vector2.Max(Vector2.Zero, pe.area) + new Vector2(bow);
                pad = 22 * unit;
                break;
            }
            default: return null; // confetti falls across the whole screen
        }
        // All four corners are mapped, since under a rotation any of them can be the outermost.
        var a = Screen(r, m, lo); var b = Screen(r, m, hi);
        var c = Screen(r, m, new Vector2(lo.X, hi.Y)); var d = Screen(r, m, new Vector2(hi.X, lo.Y));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) - new Vector2(pad + 2);
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) + new Vector2(pad + 2);
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    static Vector2 Screen(Renderer r, Matrix3x2 m, Vector2 local) => r.PaintBox.ToScreen(Vector2.Transform(local, m));

    static void Confetti(Renderer r, ParticleEffect pe, float e, Matrix3x2 m, float unit, int n)
    {
        float dur = Math.Max(0.1f, pe.duration);
        for (int i = 0; i < n; i++)
        {
            float delay = Hash(pe.seed, i, 0) * dur * 0.3f;
            float age = e - delay;
            // Adding dur before the second remainder lifts negative ages: -0.2 with dur 2 gives
            // 1.8. The piece then hides for its delay, so its cycle still lasts dur.
            if (pe.loop) age = ((age % dur) + dur) % dur;
            float life = dur - delay;
            if (age < 0 || age > life) continue;
            float x0 = (Hash(pe.seed, i, 1) - 0.5f) * pe.area.X;
            float y0 = pe.area.Y * 0.5f + Hash(pe.seed, i, 2) * 60;
            float vx = (Hash(pe.seed, i, 3) - 0.5f) * 500;
            float vy = 300 + Hash(pe.seed, i, 4) * 500;
            // A burst upwards, air drag, then gravity and a sideways sway.
            float drag = 1 - MathF.Exp(-2.2f * age);
            // Integrated drag: sideways drift levels off at vx / 2.2, at most about 114 units,
            // before the sway.
            float x = x0 + vx / 2.2f * drag + MathF.Sin(age * 3 + Hash(pe.seed, i, 5) * 6.28f) * 40;
            float y = y0 + vy / 2.2f * drag - 260 * age * age;
            var p = Screen(r, m, new Vector2(x, y));
            float flutter = MathF.Abs(MathF.Cos(age * (4 + Hash(pe.seed, i, 6) * 8)));
            float w = (14 + Hash(pe.seed, i, 7) * 10) * unit, h = (8 + Hash(pe.seed, i, 8) * 6) * unit * (0.25f + 0.75f * flutter);
            float rot = Hash(pe.seed, i, 9) * 360 + age * (Hash(pe.seed, i, 10) - 0.5f) * 720;
            // Fades over the last quarter of the piece's life; the small term keeps the divisor
            // above zero.
            float alpha = Math.Min(1, (life - age) / (life * 0.25f + 0.001f));
            Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, w, h), new Vector2(w / 2, h / 2), rot, Colour(pe, i, alpha));
        }
    }

    static void Sparkles(Renderer r, ParticleEffect pe, float e, Matrix3x2 m, float unit, int n)
    {
        float dur = Math.Max(0.1f, pe.duration);
        for (int i = 0; i < n; i++)
        {
            float life = 0.6f + Hash(pe.seed, i, 0) * 0.8f;
            // Leaves room for the whole life before dur ends; when dur is shorter than the life,
            // stars start almost at once.
            float start = Hash(pe.seed, i, 1) * Math.Max(0.01f, dur - life);
            float age = e - start;
            // A looping star repeats with its own life as the period, offset by its hash, so the
            // stars do not twinkle in unison.
            if (pe.loop) age = ((e + Hash(pe.seed, i, 1) * dur) % life);
            if (age < 0 || age > life) continue;
            float k = age / life;
            float alpha = MathF.Sin(k * MathF.PI);
            var p = Screen(r, m, new Vector2((Hash(pe.seed, i, 2) - 0.5f) * pe.area.X, (Hash(pe.seed, i, 3) - 0.5f) * pe.area.Y));
            float size = (10 + Hash(pe.seed, i, 4) * 22) * unit * (0.5f + 0.5f * alpha);
            var c = Colour(pe, i, alpha);
            // Colour would give confetti colours for a lone white, so a warm white, premultiplied
            // by alpha, replaces them.
            if (pe.colors is { Length: 1 } && pe.colors[0] == Ludo.Host.Color.white)
                c = new RColor((byte)(255 * alpha), (byte)(240 * alpha), (byte)(180 * alpha), (byte)(255 * alpha));
            Star(p, size, size * 0.18f, age * 90, c);
        }
    }

    static void Star(Vector2 p, float outer, float inner, float rotDeg, RColor c)
    {
        // Four long points around a small square core.
        float a0 = rotDeg * MathF.PI / 180f;
        // Each point's base runs through the centre, inner to either side; together the bases span
        // the core.
        for (int k = 0; k < 4; k++)
        {
            float a = a0 + k * MathF.PI / 2;
            var tip = p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            var l = p + new Vector2(MathF.Cos(a + MathF.PI / 2), MathF.Sin(a + MathF.PI / 2)) * inner;
            var rr = p + new Vector2(MathF.Cos(a - MathF.PI / 2), MathF.Sin(a - MathF.PI / 2)) * inner;
            Raylib.DrawTriangle(tip, l, rr, c);
            Raylib.DrawTriangle(tip, rr, l, c);
        }
    }

    static void Coins(Renderer r, ParticleEffect pe, float e, Matrix3x2 m, float unit, int n)
    {
        float dur = Math.Max(0.1f, pe.duration);
        n = Math.Min(n, 40);
        float flight = dur * 0.55f;
        for (int i = 0; i < n; i++)
        {
            // Departures share the time left after one flight, so the last coin lands at dur: with
            // dur 2 and 10 coins, one leaves every 0.1 s and the last at 0.9. A single coin avoids
            // the division by zero.
            float start = n <= 1 ? 0 : i * (dur - flight) / (n - 1);
            float age = e - start;
            if (pe.loop) age = ((e - start) % dur + dur) % dur;
            if (age < 0 || age > flight) continue;
            float k = age / flight;
            // Slows towards the target: halfway through the flight, 0.75 of the way is done.
            float ease = 1 - (1 - k) * (1 - k);
            // A bowed path from the effect to the far corner of its area.
            var to = pe.area;
            // Perpendicular to the path, with a factor from 0.025 to 0.275: never negative, so the
            // coins all bow to the same side.
            var bend = new Vector2(-to.Y, to.X) * (0.25f * (Hash(pe.seed, i, 0) - 0.5f) + 0.15f);
            // Bend and scatter both vanish at ease 1, so the coins converge on the exact target.
            var local = to * ease + bend * (4 * ease * (1 - ease)) + new Vector2(Hash(pe.seed, i, 1) - 0.5f, Hash(pe.seed, i, 2) - 0.5f) * 30 * (1 - ease);
            var p = Screen(r, m, local);
            float rad = 20 * unit * (1 - 0.35f * ease);
            float spin = MathF.Abs(MathF.Cos(age * 9 + i));
            float alpha = k > 0.85f ? (1 - k) / 0.15f : 1;
            byte A = (byte)(255 * alpha);
            RColor Pm(byte R, byte G, byte B) => new((byte)(R * alpha), (byte)(G * alpha), (byte)(B * alpha), A);
            // Rim, face and highlight, painted back to front; spin narrows the width to 30% at
            // least, so the coin seems to turn.
            Raylib.DrawEllipse((int)p.X, (int)p.Y, rad * (0.3f + 0.7f * spin), rad, Pm(0xC7, 0x8A, 0x00));
            Raylib.DrawEllipse((int)p.X, (int)p.Y, rad * (0.3f + 0.7f * spin) * 0.8f, rad * 0.8f, Pm(0xFF, 0xC9, 0x3C));
            Raylib.DrawEllipse((int)(p.X - rad * 0.2f * spin), (int)(p.Y - rad * 0.25f), rad * 0.2f * spin + 1, rad * 0.22f, Pm(0xFF, 0xF1, 0xB8));
        }
    }
}
