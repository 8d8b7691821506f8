using System.Numerics;
using System.Runtime.InteropServices;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>
/// Fills the loops of a cut face with triangles. Loops come as point ids in the face's own winding:
/// outer boundaries turn counter-clockwise in the face's 2D axes (positive area), holes clockwise. Each
/// hole is joined to the boundary around it by a two-way bridge, then the polygon is ear-clipped; ears
/// without area are never cut, so points in a straight line along a boundary stay and no triangle is
/// degenerate. Work lists are kept between calls.
/// </summary>
internal sealed class CapTriangulator
{
    private readonly List<Vector2> coords = new();
    private readonly List<int> loopStart = new();
    private readonly List<int> loopPoints = new();
    private readonly List<float> loopArea = new();
    private readonly List<int> outers = new();
    private readonly List<int> holes = new();
    private readonly List<int> owner = new();
    private readonly List<int> polygon = new();
    private readonly List<int> scratch = new();
    private float areaEpsilon;
    private float toleranceSquared;

    /// <summary>Starts a face; the caller then fills <see cref="Coords"/> with the 2D place of every point id and adds the loops.</summary>
    public void Begin(float tolerance)
    {
        coords.Clear();
        loopStart.Clear();
        loopPoints.Clear();
        loopArea.Clear();
        areaEpsilon = tolerance * tolerance;

        // Straightness is judged finer than the welding: a point a little off a line is a corner to clip.
        toleranceSquared = tolerance * tolerance * 0.01f;
    }

    public List<Vector2> Coords => coords;

    public void AddLoop(ReadOnlySpan<int> ids)
    {
        loopStart.Add(loopPoints.Count);
        foreach (var id in ids)
        {
            loopPoints.Add(id);
        }
    }

    /// <summary>Writes triangles (three point ids each) to <paramref name="triangles"/>.</summary>
    public void Triangulate(List<int> triangles)
    {
        var loops = loopStart.Count;
        outers.Clear();
        holes.Clear();
        for (var l = 0; l < loops; l++)
        {
            var a = SignedArea(Loop(l));
            loopArea.Add(a);
            if (a > areaEpsilon)
            {
                outers.Add(l);
            }
            else if (a < -areaEpsilon)
            {
                holes.Add(l);
            }
        }

        // Each hole belongs to the smallest boundary around it (a boundary inside a hole inside a boundary is
        // a face of its own).
        owner.Clear();
        foreach (var h in holes)
        {
            var probe = coords[Loop(h)[0]];
            var best = -1;
            foreach (var o in outers)
            {
                if (Contains(Loop(o), probe) && (best < 0 || loopArea[o] < loopArea[best]))
                {
                    best = o;
                }
            }

            owner.Add(best);
        }

        foreach (var o in outers)
        {
            polygon.Clear();
            foreach (var id in Loop(o))
            {
                polygon.Add(id);
            }

            // Rightmost holes first, so that a later bridge never has to cross an earlier one's hole.
            scratch.Clear();
            for (var i = 0; i < holes.Count; i++)
            {
                if (owner[i] == o)
                {
                    scratch.Add(holes[i]);
                }
            }

            scratch.Sort((x, y) => MaxX(y).CompareTo(MaxX(x)));
            foreach (var h in scratch)
            {
                Bridge(h);
            }

            Clip(triangles);
        }
    }

    private ReadOnlySpan<int> Loop(int l)
    {
        var start = loopStart[l];
        var end = l + 1 < loopStart.Count ? loopStart[l + 1] : loopPoints.Count;
        return CollectionsMarshal.AsSpan(loopPoints).Slice(start, end - start);
    }

    private float MaxX(int l)
    {
        var m = float.MinValue;
        foreach (var id in Loop(l))
        {
            m = MathF.Max(m, coords[id].X);
        }

        return m;
    }

    private float SignedArea(ReadOnlySpan<int> loop)
    {
        var sum = 0.0;
        for (int i = 0, j = loop.Length - 1; i < loop.Length; j = i++)
        {
            var a = coords[loop[j]];
            var b = coords[loop[i]];
            sum += ((double)a.X * b.Y) - ((double)b.X * a.Y);
        }

        return (float)(sum * 0.5);
    }

    private bool Contains(ReadOnlySpan<int> loop, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = loop.Length - 1; i < loop.Length; j = i++)
        {
            var a = coords[loop[i]];
            var b = coords[loop[j]];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Joins a hole into the polygon through the nearest boundary point it can see.</summary>
    private void Bridge(int hole)
    {
        var h = Loop(hole);
        var m = 0;
        for (var i = 1; i < h.Length; i++)
        {
            if (coords[h[i]].X > coords[h[m]].X)
            {
                m = i;
            }
        }

        var mp = coords[h[m]];
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var pass = 0; pass < 2 && best < 0; pass++)
        {
            for (var i = 0; i < polygon.Count; i++)
            {
                var v = coords[polygon[i]];
                if (pass == 0 && v.X < mp.X)
                {
                    continue;
                }

                var d = Vector2.DistanceSquared(v, mp);
                if (d < bestDistance && Visible(mp, v, h))
                {
                    best = i;
                    bestDistance = d;
                }
            }
        }

        if (best < 0)
        {
            return;
        }

        // ... V, M, hole onwards back to M, M, V ...
        scratch2.Clear();
        scratch2.Add(polygon[best]);
        for (var k = 0; k <= h.Length; k++)
        {
            scratch2.Add(h[(m + k) % h.Length]);
        }

        polygon.InsertRange(best + 1, scratch2);
    }

    private readonly List<int> scratch2 = new();

    private bool Visible(Vector2 from, Vector2 to, ReadOnlySpan<int> hole)
    {
        if (CrossesAny(from, to, CollectionsMarshal.AsSpan(polygon)))
        {
            return false;
        }

        return !CrossesAny(from, to, hole);
    }

    private bool CrossesAny(Vector2 p, Vector2 q, ReadOnlySpan<int> ring)
    {
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            var a = coords[ring[j]];
            var b = coords[ring[i]];
            if (a == p || a == q || b == p || b == q)
            {
                continue;
            }

            if (SegmentsCross(p, q, a, b))
            {
                return true;
            }
        }

        return false;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    private static bool SegmentsCross(Vector2 p, Vector2 q, Vector2 a, Vector2 b)
    {
        var d1 = Cross(p, q, a);
        var d2 = Cross(p, q, b);
        var d3 = Cross(a, b, p);
        var d4 = Cross(a, b, q);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    private void Clip(List<int> triangles)
    {
        // Points on a straight run of the rim (where a flat face of the mesh was split) can be no ear's
        // tip; they are taken out, the rest is clipped, and each is put back by splitting the triangle
        // whose edge it lies on, so the cap meets every point of the rim.
        straight.Clear();
        for (var i = 0; i < polygon.Count && polygon.Count > 3; i++)
        {
            var n0 = polygon.Count;
            var ip = (i + n0 - 1) % n0;
            var inx = (i + 1) % n0;
            if (Straight(coords[polygon[ip]], coords[polygon[i]], coords[polygon[inx]]))
            {
                straight.Add((polygon[i], polygon[ip], polygon[inx]));
                polygon.RemoveAt(i);
                i = Math.Max(i - 2, -1);
            }
        }

        var first = triangles.Count;
        ClipRemaining(triangles);
        for (var k = straight.Count - 1; k >= 0; k--)
        {
            var (b, a, c) = straight[k];
            for (var t = first; t < triangles.Count; t += 3)
            {
                for (var e = 0; e < 3; e++)
                {
                    if (triangles[t + e] == a && triangles[t + ((e + 1) % 3)] == c)
                    {
                        var x = triangles[t + ((e + 2) % 3)];
                        triangles[t] = a;
                        triangles[t + 1] = b;
                        triangles[t + 2] = x;
                        triangles.Add(b);
                        triangles.Add(c);
                        triangles.Add(x);
                        goto next;
                    }
                }
            }

        next:;
        }

        Improve(triangles, first);
    }

    private readonly Dictionary<long, int> edgeOwner = new();

    /// <summary>
    /// Flips inner edges until every pair of neighbouring triangles passes the empty-circle test: ear
    /// clipping leaves long thin triangles, and a thin one split again at a point of the rim would have no
    /// area worth the name. Rim edges have no neighbour and never move.
    /// </summary>
    private void Improve(List<int> triangles, int first)
    {
        edgeOwner.Clear();
        for (var t = first; t < triangles.Count; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                edgeOwner[EdgeKey(triangles[t + e], triangles[t + ((e + 1) % 3)])] = t;
            }
        }

        var limit = 4 * (triangles.Count - first) + 16;
        var changed = true;
        while (changed && limit > 0)
        {
            changed = false;
            for (var t = first; t < triangles.Count && limit > 0; t += 3)
            {
                for (var e = 0; e < 3; e++)
                {
                    var p = triangles[t + e];
                    var q = triangles[t + ((e + 1) % 3)];
                    var r = triangles[t + ((e + 2) % 3)];
                    if (!edgeOwner.TryGetValue(EdgeKey(q, p), out var u))
                    {
                        continue;
                    }

                    var s = -1;
                    for (var k = 0; k < 3; k++)
                    {
                        if (triangles[u + k] == q && triangles[u + ((k + 1) % 3)] == p)
                        {
                            s = triangles[u + ((k + 2) % 3)];
                        }
                    }

                    if (s < 0 || s == r || !InCircle(coords[p], coords[q], coords[r], coords[s]))
                    {
                        continue;
                    }

                    // Only a convex quad can take the other diagonal.
                    if (!Solid(coords[p], coords[s], coords[r]) || !Solid(coords[s], coords[q], coords[r]))
                    {
                        continue;
                    }

                    edgeOwner.Remove(EdgeKey(p, q));
                    edgeOwner.Remove(EdgeKey(q, p));
                    triangles[t] = p;
                    triangles[t + 1] = s;
                    triangles[t + 2] = r;
                    triangles[u] = s;
                    triangles[u + 1] = q;
                    triangles[u + 2] = r;
                    edgeOwner[EdgeKey(p, s)] = t;
                    edgeOwner[EdgeKey(s, r)] = t;
                    edgeOwner[EdgeKey(r, p)] = t;
                    edgeOwner[EdgeKey(s, q)] = u;
                    edgeOwner[EdgeKey(q, r)] = u;
                    edgeOwner[EdgeKey(r, s)] = u;
                    changed = true;
                    limit--;
                    break;
                }
            }
        }
    }

    private static long EdgeKey(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>Whether <paramref name="d"/> lies inside the circle through the counter-clockwise a, b, c.</summary>
    private static bool InCircle(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        double ax = a.X - d.X, ay = a.Y - d.Y;
        double bx = b.X - d.X, by = b.Y - d.Y;
        double cx = c.X - d.X, cy = c.Y - d.Y;
        var det = (((ax * ax) + (ay * ay)) * ((bx * cy) - (cx * by)))
                - (((bx * bx) + (by * by)) * ((ax * cy) - (cx * ay)))
                + (((cx * cx) + (cy * cy)) * ((ax * by) - (bx * ay)));
        return det > 1e-18;
    }

    private readonly List<(int Point, int Previous, int Next)> straight = new();

    /// <summary>B lies on the segment from A to C, within the tolerance.</summary>
    private bool Straight(Vector2 a, Vector2 b, Vector2 c)
    {
        var cross = Cross(a, b, c);
        return cross * cross <= toleranceSquared * Vector2.DistanceSquared(a, c)
            && Vector2.Dot(b - a, c - a) > 0 && Vector2.Dot(b - c, a - c) > 0;
    }

    private void ClipRemaining(List<int> triangles)
    {
        var n = polygon.Count;
        var guard = 0;
        while (n > 3 && guard++ < 4 * polygon.Count * polygon.Count + 16)
        {
            var clipped = false;
            for (var i = 0; i < n && n > 3; i++)
            {
                var ip = (i + n - 1) % n;
                var inx = (i + 1) % n;
                if (IsEar(ip, i, inx, n))
                {
                    Emit(triangles, polygon[ip], polygon[i], polygon[inx]);
                    polygon.RemoveAt(i);
                    n--;
                    clipped = true;
                    i--;
                }
            }

            if (!clipped)
            {
                // Rounding can leave no clean ear (a self-touching polygon): cut the most convex corner.
                var best = -1;
                var bestArea = areaEpsilon;
                for (var i = 0; i < n; i++)
                {
                    var pa = coords[polygon[(i + n - 1) % n]];
                    var pb = coords[polygon[i]];
                    var pc = coords[polygon[(i + 1) % n]];
                    var a = Cross(pa, pb, pc);
                    if (a > bestArea && Solid(pa, pb, pc))
                    {
                        best = i;
                        bestArea = a;
                    }
                }

                if (best < 0)
                {
                    return;
                }

                Emit(triangles, polygon[(best + n - 1) % n], polygon[best], polygon[(best + 1) % n]);
                polygon.RemoveAt(best);
                n--;
            }
        }

        if (n == 3)
        {
            Emit(triangles, polygon[0], polygon[1], polygon[2]);
        }
    }

    private void Emit(List<int> triangles, int a, int b, int c)
    {
        if (a == b || b == c || a == c || !Solid(coords[a], coords[b], coords[c]))
        {
            return;
        }

        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Turns left, and its middle corner stands clear of the line through the others by more than the tolerance.</summary>
    private bool Solid(Vector2 a, Vector2 b, Vector2 c)
    {
        var cross = Cross(a, b, c);
        return cross > 0 && cross * cross > toleranceSquared * Vector2.DistanceSquared(a, c);
    }

    private bool IsEar(int ip, int i, int inx, int n)
    {
        var pa = polygon[ip];
        var pb = polygon[i];
        var pc = polygon[inx];
        var a = coords[pa];
        var b = coords[pb];
        var c = coords[pc];
        if (!Solid(a, b, c))
        {
            return false;
        }

        for (var k = 0; k < n; k++)
        {
            var id = polygon[k];
            if (id == pa || id == pb || id == pc)
            {
                continue;
            }

            var p = coords[id];
            if (p == a || p == b || p == c)
            {
                continue;
            }

            // Inside or on the edge: a point on the edge would be left hanging (a T-junction).
            if (Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0)
            {
                return false;
            }
        }

        return true;
    }
}
