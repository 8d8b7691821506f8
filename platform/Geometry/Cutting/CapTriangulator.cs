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
    private Comparison<int>? rightmostFirst;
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

    /// <summary>
    /// Writes triangles (three point ids each) to <paramref name="triangles"/>. False when the loops could
    /// not be filled cleanly (they touch or cross themselves within the tolerance): a triangle left
    /// facing the wrong way, a corner that could not be clipped, or triangles whose area does not match
    /// the loops'.
    /// </summary>
    public bool Triangulate(List<int> triangles)
    {
        failed = false;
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
            // A point just beside the hole's first edge, on the solid side (a hole turns clockwise, so
            // that is its left): its own corners may lie on the boundary round it.
            var ring = Loop(h);
            var e0 = coords[ring[0]];
            var e1 = coords[ring[1 % ring.Length]];
            var along = e1 - e0;
            var side = along.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.Zero;
            var probe = ((e0 + e1) * 0.5f) + (side * MathF.Min(10f * MathF.Sqrt(areaEpsilon), along.Length() * 0.25f));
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

            scratch.Sort(rightmostFirst ??= (x, y) => MaxX(y).CompareTo(MaxX(x)));
            var expected = (double)loopArea[o];
            foreach (var h in scratch)
            {
                expected += loopArea[h];
                Bridge(h);
            }

            var first = triangles.Count;
            Clip(triangles);
            var filled = 0.0;
            for (var t = first; t < triangles.Count; t += 3)
            {
                var area = Cross(coords[triangles[t]], coords[triangles[t + 1]], coords[triangles[t + 2]]);
                failed |= area <= 0;
                filled += area * 0.5;
            }

            failed |= Math.Abs(filled - expected) > (Math.Abs(expected) * 1e-4) + areaEpsilon;
        }

        return !failed;
    }

    private bool failed;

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

    /// <summary>
    /// Joins a hole into the polygon: at a corner they share (a hole touching its boundary), else through
    /// the nearest boundary point it can see.
    /// </summary>
    private void Bridge(int hole)
    {
        var h = Loop(hole);
        for (var j = 0; j < h.Length; j++)
        {
            var at = polygon.IndexOf(h[j]);
            if (at < 0)
            {
                continue;
            }

            // ... P, round the hole from P back to P, on ...
            scratch2.Clear();
            for (var k = 1; k <= h.Length; k++)
            {
                scratch2.Add(h[(j + k) % h.Length]);
            }

            polygon.InsertRange(at + 1, scratch2);
            return;
        }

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
            failed = true;
            return;
        }

        // A boundary point already bridged to appears more than once: join at the copy whose corner
        // opens towards the hole, or the bridges would cross.
        var joint = polygon[best];
        for (var i = 0; i < polygon.Count && !OpensTowards(best, mp); i++)
        {
            if (polygon[i] == joint && i != best && OpensTowards(i, mp))
            {
                best = i;
            }
        }

        // ... V, M, round the hole back to M, V ...
        scratch2.Clear();
        for (var k = 0; k <= h.Length; k++)
        {
            scratch2.Add(h[(m + k) % h.Length]);
        }

        scratch2.Add(polygon[best]);
        polygon.InsertRange(best + 1, scratch2);
    }

    private readonly List<int> scratch2 = new();

    /// <summary>Whether the polygon's inside at corner <paramref name="i"/> holds the direction towards <paramref name="target"/>.</summary>
    private bool OpensTowards(int i, Vector2 target)
    {
        var n = polygon.Count;
        var at = coords[polygon[i]];
        var toNext = coords[polygon[(i + 1) % n]] - at;
        var toPrevious = coords[polygon[(i + n - 1) % n]] - at;
        var toTarget = target - at;
        static float Cross2(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

        // The inside sweeps counter-clockwise from the next corner's direction to the previous one's.
        return Cross2(toNext, toPrevious) >= 0
            ? Cross2(toNext, toTarget) > 0 && Cross2(toTarget, toPrevious) > 0
            : !(Cross2(toPrevious, toTarget) >= 0 && Cross2(toTarget, toNext) >= 0);
    }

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
        if (straight.Count == 0)
        {
            return;
        }

        edgeOwner.Clear();
        for (var t = first; t < triangles.Count; t += 3)
        {
            Own(triangles, t);
        }

        for (var k = straight.Count - 1; k >= 0; k--)
        {
            var (b, a, c) = straight[k];
            if (!edgeOwner.TryGetValue(EdgeKey(a, c), out var t))
            {
                failed = true;
                continue;
            }

            var x = Apex(triangles, t, a, c);
            Disown(triangles, t);
            Set(triangles, t, a, b, x);
            var u = triangles.Count;
            triangles.Add(b);
            triangles.Add(c);
            triangles.Add(x);
            Own(triangles, t);
            Own(triangles, u);

            // Put on the edge of a long thin triangle, the new point can make one with next to no
            // height: flip such ones away.
            flips.Clear();
            flips.Add(t);
            flips.Add(u);
            var guard = 64;
            while (flips.Count > 0 && guard-- > 0)
            {
                var tri = flips[^1];
                flips.RemoveAt(flips.Count - 1);
                FlipAway(triangles, tri, b);
            }
        }
    }

    private readonly List<(int Point, int Previous, int Next)> straight = new();
    private readonly Dictionary<long, int> edgeOwner = new();
    private readonly List<int> flips = new();
    private int[] next = Array.Empty<int>();
    private int[] previous = Array.Empty<int>();
    private bool[] reflex = Array.Empty<bool>();
    private readonly List<int> reflexSlots = new();

    /// <summary>
    /// In triangle <paramref name="t"/> (which has <paramref name="b"/> as a corner), flips the edge facing
    /// b when the triangle has next to no height and the neighbour's far corner lies in its circle.
    /// </summary>
    private void FlipAway(List<int> triangles, int t, int b)
    {
        int e;
        for (e = 0; e < 3 && triangles[t + e] != b; e++)
        {
        }

        if (e == 3)
        {
            return;
        }

        var p = triangles[t + ((e + 1) % 3)];
        var q = triangles[t + ((e + 2) % 3)];
        if (Sound(coords[b], coords[p], coords[q]) || !edgeOwner.TryGetValue(EdgeKey(q, p), out var u))
        {
            return;
        }

        var sApex = Apex(triangles, u, q, p);
        if (sApex < 0 || !InCircle(coords[b], coords[p], coords[q], coords[sApex]))
        {
            return;
        }

        // Only a convex quad can take the other diagonal.
        if (!Solid(coords[b], coords[p], coords[sApex]) || !Solid(coords[b], coords[sApex], coords[q]))
        {
            return;
        }

        Disown(triangles, t);
        Disown(triangles, u);
        Set(triangles, t, b, p, sApex);
        Set(triangles, u, b, sApex, q);
        Own(triangles, t);
        Own(triangles, u);
        flips.Add(t);
        flips.Add(u);
    }

    private static void Set(List<int> triangles, int t, int a, int b, int c)
    {
        triangles[t] = a;
        triangles[t + 1] = b;
        triangles[t + 2] = c;
    }

    private static int Apex(List<int> triangles, int t, int a, int b)
    {
        for (var k = 0; k < 3; k++)
        {
            if (triangles[t + k] == a && triangles[t + ((k + 1) % 3)] == b)
            {
                return triangles[t + ((k + 2) % 3)];
            }
        }

        return -1;
    }

    private void Own(List<int> triangles, int t)
    {
        for (var e = 0; e < 3; e++)
        {
            edgeOwner[EdgeKey(triangles[t + e], triangles[t + ((e + 1) % 3)])] = t;
        }
    }

    private void Disown(List<int> triangles, int t)
    {
        for (var e = 0; e < 3; e++)
        {
            edgeOwner.Remove(EdgeKey(triangles[t + e], triangles[t + ((e + 1) % 3)]));
        }
    }

    private static long EdgeKey(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>Whether <paramref name="d"/> lies inside the circle through the counter-clockwise a, b, c.</summary>
    private static bool InCircle(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        double ax = a.X - d.X, ay = a.Y - d.Y;
        double bx = b.X - d.X, by = b.Y - d.Y;
        double cx = c.X - d.X, cy = c.Y - d.Y;
        double a2 = (ax * ax) + (ay * ay), b2 = (bx * bx) + (by * by), c2 = (cx * cx) + (cy * cy);
        var det = (a2 * ((bx * cy) - (cx * by))) - (b2 * ((ax * cy) - (cx * ay))) + (c2 * ((ax * by) - (bx * ay)));

        // Points on one circle (the rim of a round section) must not flip back and forth on rounding.
        var scale = (a2 * (Math.Abs(bx * cy) + Math.Abs(cx * by))) + (b2 * (Math.Abs(ax * cy) + Math.Abs(cx * ay))) + (c2 * (Math.Abs(ax * by) + Math.Abs(bx * ay)));
        return det > scale * 1e-6;
    }

    /// <summary>B lies on the segment from A to C, within the tolerance.</summary>
    private bool Straight(Vector2 a, Vector2 b, Vector2 c)
    {
        var cross = Cross(a, b, c);
        return cross * cross <= toleranceSquared * Vector2.DistanceSquared(a, c)
            && Vector2.Dot(b - a, c - a) > 0 && Vector2.Dot(b - c, a - c) > 0;
    }

    /// <summary>
    /// Ear clipping over a ring of slots. Only corners that do not turn left can lie inside an ear of a
    /// simple polygon, so only those are tested; a convex face is clipped in linear time.
    /// </summary>
    private void ClipRemaining(List<int> triangles)
    {
        var n = polygon.Count;
        if (n < 3)
        {
            return;
        }

        if (next.Length < n)
        {
            next = new int[n * 2];
            previous = new int[n * 2];
            reflex = new bool[n * 2];
        }

        for (var i = 0; i < n; i++)
        {
            next[i] = (i + 1) % n;
            previous[i] = (i + n - 1) % n;
        }

        reflexSlots.Clear();
        for (var i = 0; i < n; i++)
        {
            reflex[i] = !TurnsLeft(i);
            if (reflex[i])
            {
                reflexSlots.Add(i);
            }
        }

        var left = n;
        var ear = 0;
        var stop = ear;
        while (left > 3)
        {
            var p = previous[ear];
            var q = next[ear];
            if (IsEar(p, ear, q))
            {
                Emit(triangles, polygon[p], polygon[ear], polygon[q]);
                Unlink(ear);
                left--;
                Refresh(p);
                Refresh(q);

                // Moving on two corners makes fewer slivers than clipping round one corner.
                ear = next[q];
                stop = ear;
                continue;
            }

            ear = q;
            if (ear != stop)
            {
                continue;
            }

            // Rounding can leave no clean ear (a self-touching polygon): cut the most convex corner.
            var best = -1;
            var bestArea = areaEpsilon;
            var slot = ear;
            for (var k = 0; k < left; k++, slot = next[slot])
            {
                var a = coords[polygon[previous[slot]]];
                var b = coords[polygon[slot]];
                var c = coords[polygon[next[slot]]];
                var area = Cross(a, b, c);
                if (area > bestArea && Solid(a, b, c))
                {
                    best = slot;
                    bestArea = area;
                }
            }

            if (best < 0)
            {
                failed = true;
                return;
            }

            p = previous[best];
            q = next[best];
            Emit(triangles, polygon[p], polygon[best], polygon[q]);
            Unlink(best);
            left--;
            Refresh(p);
            Refresh(q);
            ear = q;
            stop = ear;
        }

        Emit(triangles, polygon[previous[ear]], polygon[ear], polygon[next[ear]]);
    }

    private bool TurnsLeft(int slot) => Solid(coords[polygon[previous[slot]]], coords[polygon[slot]], coords[polygon[next[slot]]]);

    private void Unlink(int slot)
    {
        next[previous[slot]] = next[slot];
        previous[next[slot]] = previous[slot];
        if (reflex[slot])
        {
            reflex[slot] = false;
            reflexSlots.Remove(slot);
        }

        next[slot] = -1;
    }

    /// <summary>A corner whose neighbour was clipped may have become convex (never the other way round).</summary>
    private void Refresh(int slot)
    {
        if (reflex[slot] && TurnsLeft(slot))
        {
            reflex[slot] = false;
            reflexSlots.Remove(slot);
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

    /// <summary>Turns left, and every corner stands clear of the opposite side by more than the tolerance.</summary>
    private bool Sound(Vector2 a, Vector2 b, Vector2 c)
    {
        var cross = Cross(a, b, c);
        var longest = MathF.Max(Vector2.DistanceSquared(a, b), MathF.Max(Vector2.DistanceSquared(b, c), Vector2.DistanceSquared(c, a)));
        return cross > 0 && cross * cross > toleranceSquared * longest;
    }

    /// <summary>Turns left, and its middle corner stands clear of the line through the others by more than the tolerance.</summary>
    private bool Solid(Vector2 a, Vector2 b, Vector2 c)
    {
        var cross = Cross(a, b, c);
        return cross > 0 && cross * cross > toleranceSquared * Vector2.DistanceSquared(a, c);
    }

    private bool IsEar(int ip, int i, int inx)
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

        // A corner within the tolerance outside the ear counts as inside: a diagonal that grazes a corner
        // would leave a polygon that touches itself.
        var slack = MathF.Sqrt(toleranceSquared);
        var ab = -slack * Vector2.Distance(a, b);
        var bc = -slack * Vector2.Distance(b, c);
        var ca = -slack * Vector2.Distance(c, a);
        foreach (var slot in reflexSlots)
        {
            var id = polygon[slot];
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
            if (Cross(a, b, p) >= ab && Cross(b, c, p) >= bc && Cross(c, a, p) >= ca)
            {
                return false;
            }
        }

        return true;
    }
}
