using System.Numerics;
using System.Runtime.InteropServices;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>
/// Cuts triangle meshes by planes. One instance keeps its work buffers between cuts, so cutting again
/// allocates only the new meshes; an instance is for one thread at a time.
/// <para>
/// Triangles that cross the plane are split, with positions, normals, texture coordinates and colours
/// interpolated at the new points. The cut edges of each side are gathered into loops (several for a
/// concave shape, loops inside loops for holes), which are filled with caps in a sub-mesh of their own,
/// facing out along the plane and mapped by <see cref="CutFaceMapping"/>. Vertices closer to the plane
/// than the tolerance are moved onto it, so no sliver thinner than that is made; a plane that leaves
/// everything on one side (or only touches the mesh) cuts nothing. A surface whose cut edges do not close
/// into loops (an open mesh) is cut without caps.
/// </para>
/// </summary>
public sealed class MeshCutter
{
    /// <summary>Snapping and welding distance, as a fraction of the mesh's bounding box diagonal.</summary>
    public const float DefaultRelativeTolerance = 1e-5f;

    private const int Negative = 0;
    private const int Positive = 1;

    private readonly Side[] sides = { new(), new() };
    private readonly PointWelder welder = new();
    private readonly CapTriangulator triangulator = new();
    private readonly Dictionary<long, int> edgeCuts = new();
    private readonly List<CutPoint> cutPoints = new();
    private readonly List<int> loopBuffer = new();
    private readonly List<int> capTriangles = new();
    private float[] distances = Array.Empty<float>();
    private sbyte[] signs = Array.Empty<sbyte>();
    private int[] vertexPlaneIds = Array.Empty<int>();

    // The mesh being cut.
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private bool hasNormals;
    private bool hasUv;
    private bool hasColors;
    private Vector3 planeNormal;
    private float planeD;
    private float tolerance;

    /// <summary>Texture coordinates of cut faces (planar, one repeat per unit, unless set).</summary>
    public ICutFaceMapping CutFaceMapping { get; set; } = PlanarCutFaceMapping.Default;

    /// <summary>Snapping and welding distance as a fraction of the mesh's size.</summary>
    public float RelativeTolerance { get; set; } = DefaultRelativeTolerance;

    /// <summary>
    /// Cuts <paramref name="mesh"/> by <paramref name="plane"/> (in the mesh's own space; points p with
    /// dot(normal, p) + D &gt; 0 are on the positive side). The caps go to sub-mesh
    /// <paramref name="capSubMesh"/>: an existing sub-mesh (a part cut before keeps its caps together) or,
    /// by default, a new one after the mesh's own.
    /// </summary>
    /// <exception cref="ArgumentException">The plane's normal is zero or not finite, or the cap sub-mesh is out of range.</exception>
    public CutResult Cut(Mesh mesh, Plane plane, int capSubMesh = -1)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var length = plane.Normal.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(plane.D))
        {
            throw new ArgumentException($"The cutting plane has no direction (normal {plane.Normal}, D {plane.D}).", nameof(plane));
        }

        var subMeshes = mesh.SubMeshCount;
        if (capSubMesh < 0)
        {
            capSubMesh = subMeshes;
        }

        if (capSubMesh > subMeshes)
        {
            throw new ArgumentException($"Cap sub-mesh {capSubMesh} is past the mesh's {subMeshes} sub-meshes.", nameof(capSubMesh));
        }

        var normal = plane.Normal / length;
        var offset = plane.D / length;
        positions = mesh.Vertices;
        var count = positions.Length;
        if (count == 0)
        {
            return new CutResult(PlaneSide.None);
        }

        normals = mesh.Normals;
        uvs = mesh.UV;
        colors = mesh.Colors;
        hasNormals = normals.Length == count;
        hasUv = uvs.Length == count;
        hasColors = colors.Length == count;
        tolerance = MathF.Max(mesh.Bounds.Size.Length() * RelativeTolerance, 1e-7f);

        // A plane that meets the mesh's own edges and corners just so can leave rim loops that touch
        // themselves within the tolerance; then the cut is made again by a plane turned and moved by a few
        // tolerances, which nobody sees and which no longer meets them just so.
        CutResult result = default;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            planeNormal = attempt == 0 ? normal : Vector3.Normalize(normal + (Nudge(normal, attempt) * (1e-5f * attempt)));
            planeD = offset + (attempt * 2.3f * tolerance);
            if (TryCut(mesh, count, subMeshes, capSubMesh, attempt == 2, out result))
            {
                break;
            }
        }

        return result;
    }

    /// <summary>A direction across the plane's normal, a different one for each retry.</summary>
    private static Vector3 Nudge(Vector3 n, int attempt)
    {
        var across = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        across = Vector3.Normalize(across);
        return attempt == 1 ? across : Vector3.Cross(n, across);
    }

    /// <summary>One go at the cut; false when a cap could not be filled cleanly (on the last go such a cap is kept as it is).</summary>
    private bool TryCut(Mesh mesh, int count, int subMeshes, int capSubMesh, bool last, out CutResult cut)
    {
        if (!Classify(count))
        {
            cut = new CutResult(AnyPositive(count) ? PlaneSide.Positive : PlaneSide.Negative);
            return true;
        }

        var outputSubMeshes = Math.Max(subMeshes, capSubMesh + 1);
        foreach (var s in sides)
        {
            s.Begin(count, outputSubMeshes);
        }

        edgeCuts.Clear();
        cutPoints.Clear();
        welder.Reset(tolerance);
        Array.Fill(vertexPlaneIds, -1, 0, count);

        for (var sub = 0; sub < subMeshes; sub++)
        {
            var tris = mesh.GetTriangles(sub);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                SplitTriangle(sub, tris[i], tris[i + 1], tris[i + 2]);
            }
        }

        if (sides[Negative].TriangleCount == 0 || sides[Positive].TriangleCount == 0)
        {
            cut = new CutResult(sides[Positive].TriangleCount > 0 ? PlaneSide.Positive : PlaneSide.Negative);
            return true;
        }

        var positiveCap = BuildCap(sides[Positive], -planeNormal, capSubMesh);
        var negativeCap = BuildCap(sides[Negative], planeNormal, capSubMesh);
        var capped = positiveCap != CapOutcome.Open && negativeCap != CapOutcome.Open
            && (last || (positiveCap == CapOutcome.Filled && negativeCap == CapOutcome.Filled));
        if (!capped)
        {
            sides[Positive].DropCap(capSubMesh);
            sides[Negative].DropCap(capSubMesh);
        }

        var clean = positiveCap != CapOutcome.Failed && negativeCap != CapOutcome.Failed;
        if (!clean && !last)
        {
            // Another go follows; its meshes are the ones kept.
            cut = default;
            return false;
        }

        var positive = sides[Positive].ToMesh(mesh.Name, hasNormals, hasColors);
        var negative = sides[Negative].ToMesh(mesh.Name, hasNormals, hasColors);
        cut = new CutResult(positive, negative, MeshMeasure.Measure(positive), MeshMeasure.Measure(negative), capped, capSubMesh);
        return clean;
    }

    private enum CapOutcome
    {
        Filled,

        /// <summary>The rim does not close: an open surface, cut without caps.</summary>
        Open,

        /// <summary>The rim closes but its loops touch themselves; worth another go with a nudged plane.</summary>
        Failed,
    }

    /// <summary>Signed distances and sides; false when nothing lies strictly on both sides.</summary>
    private bool Classify(int count)
    {
        if (distances.Length < count)
        {
            var size = Math.Max(count, distances.Length * 2);
            distances = new float[size];
            signs = new sbyte[size];
            vertexPlaneIds = new int[size];
        }

        var n = planeNormal;
        var d = planeD;
        var t = tolerance;
        var anyPositive = false;
        var anyNegative = false;
        for (var i = 0; i < count; i++)
        {
            var dist = Vector3.Dot(n, positions[i]) + d;
            distances[i] = dist;
            sbyte s = dist > t ? (sbyte)1 : dist < -t ? (sbyte)-1 : (sbyte)0;
            signs[i] = s;
            anyPositive |= s > 0;
            anyNegative |= s < 0;
        }

        return anyPositive && anyNegative;
    }

    private bool AnyPositive(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (signs[i] > 0)
            {
                return true;
            }
        }

        return false;
    }

    // A vertex reference: an original vertex (>= 0) or a point cut on an edge (-1 - index).
    private void SplitTriangle(int sub, int a, int b, int c)
    {
        var sa = signs[a];
        var sb = signs[b];
        var sc = signs[c];
        var hasPositive = sa > 0 || sb > 0 || sc > 0;
        var hasNegative = sa < 0 || sb < 0 || sc < 0;
        if (!hasNegative || !hasPositive)
        {
            int side;
            if (hasPositive)
            {
                side = Positive;
            }
            else if (hasNegative)
            {
                side = Negative;
            }
            else
            {
                // A face lying in the plane belongs to the solid behind it: facing the positive side, it
                // is the top of the negative part.
                var pa = positions[a];
                var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
                side = Vector3.Dot(face, planeNormal) > 0 ? Negative : Positive;
            }

            Emit(side, sub, a, b, c);
            return;
        }

        // Turn the triangle (keeping its winding) so that the odd vertex comes first.
        if (sa == 0 || sb == 0 || sc == 0)
        {
            // One vertex on the plane, the other two on opposite sides.
            while (signs[a] != 0)
            {
                (a, b, c) = (b, c, a);
            }

            var m = CutEdge(b, c);
            Emit(signs[b] > 0 ? Positive : Negative, sub, a, b, m);
            Emit(signs[c] > 0 ? Positive : Negative, sub, a, m, c);
            return;
        }

        // No vertex on the plane: one alone on its side.
        while (signs[a] == signs[b] || signs[a] == signs[c])
        {
            (a, b, c) = (b, c, a);
        }

        var mab = CutEdge(a, b);
        var mca = CutEdge(c, a);
        var lone = signs[a] > 0 ? Positive : Negative;
        Emit(lone, sub, a, mab, mca);

        // The quad left over is split along its shorter diagonal.
        var other = 1 - lone;
        var pab = cutPoints[-1 - mab].Position;
        var pca = cutPoints[-1 - mca].Position;
        if (Vector3.DistanceSquared(pab, positions[c]) <= Vector3.DistanceSquared(positions[b], pca))
        {
            Emit(other, sub, mab, b, c);
            Emit(other, sub, mab, c, mca);
        }
        else
        {
            Emit(other, sub, mab, b, mca);
            Emit(other, sub, b, c, mca);
        }
    }

    /// <summary>The point where the plane crosses the edge between two vertices on opposite sides.</summary>
    private int CutEdge(int i, int j)
    {
        var key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
        if (edgeCuts.TryGetValue(key, out var found))
        {
            return -1 - found;
        }

        // Always measured from the positive end, so that the same edge met from either face gives the same point.
        if (signs[i] < 0)
        {
            (i, j) = (j, i);
        }

        var di = distances[i];
        var dj = distances[j];
        var t = di / (di - dj);
        var p = Vector3.Lerp(positions[i], positions[j], t);
        var id = welder.Weld(p);
        var point = new CutPoint
        {
            // Points welded together take one place, so that the faces on both sides of the rim meet exactly.
            Position = welder[id],
            Normal = hasNormals ? SafeNormalize(Vector3.Lerp(normals[i], normals[j], t)) : Vector3.Zero,
            Uv = hasUv ? Vector2.Lerp(uvs[i], uvs[j], t) : Vector2.Zero,
            Color = hasColors ? Color.Lerp(colors[i], colors[j], t) : Color.White,
            PlaneId = id,
            NegativeIndex = -1,
            PositiveIndex = -1,
        };
        var index = cutPoints.Count;
        cutPoints.Add(point);
        edgeCuts[key] = index;
        return -1 - index;
    }

    private int PlaneId(int r)
    {
        if (r < 0)
        {
            return cutPoints[-1 - r].PlaneId;
        }

        if (signs[r] != 0)
        {
            return -1;
        }

        var id = vertexPlaneIds[r];
        if (id < 0)
        {
            id = welder.Weld(OnPlane(r));
            vertexPlaneIds[r] = id;
        }

        return id;
    }

    private Vector3 OnPlane(int vertex) => positions[vertex] - (planeNormal * distances[vertex]);

    private void Emit(int side, int sub, int r0, int r1, int r2)
    {
        var p0 = PlaneId(r0);
        var p1 = PlaneId(r1);
        var p2 = PlaneId(r2);

        // Two corners welded into one point: a sliver with no area, whose other two edges cancel out.
        if ((p0 >= 0 && (p0 == p1 || p0 == p2)) || (p1 >= 0 && p1 == p2))
        {
            return;
        }

        var s = sides[side];
        var tris = s.Triangles[sub];
        tris.Add(OutputIndex(s, side, r0));
        tris.Add(OutputIndex(s, side, r1));
        tris.Add(OutputIndex(s, side, r2));
        s.TriangleCount++;
        if (p0 >= 0 && p1 >= 0)
        {
            s.PlaneEdges.Add((p0, p1));
        }

        if (p1 >= 0 && p2 >= 0)
        {
            s.PlaneEdges.Add((p1, p2));
        }

        if (p2 >= 0 && p0 >= 0)
        {
            s.PlaneEdges.Add((p2, p0));
        }
    }

    private int OutputIndex(Side s, int side, int r)
    {
        if (r >= 0)
        {
            var index = s.VertexMap[r];
            if (index < 0)
            {
                index = s.AddVertex(
                    signs[r] == 0 ? welder[PlaneId(r)] : positions[r],
                    hasNormals ? normals[r] : Vector3.Zero,
                    hasUv ? uvs[r] : Vector2.Zero,
                    hasColors ? colors[r] : Color.White);
                s.VertexMap[r] = index;
            }

            return index;
        }

        ref var point = ref CollectionsMarshal.AsSpan(cutPoints)[-1 - r];
        ref var slot = ref side == Positive ? ref point.PositiveIndex : ref point.NegativeIndex;
        if (slot < 0)
        {
            slot = s.AddVertex(point.Position, point.Normal, point.Uv, point.Color);
        }

        return slot;
    }

    /// <summary>
    /// Closes one side: its plane edges that no other face of the side matches are the rim of the cut;
    /// they are chained into loops (the cap runs against the side's own faces) and filled.
    /// </summary>
    private CapOutcome BuildCap(Side s, Vector3 capNormal, int capSubMesh)
    {
        if (!s.FindRim())
        {
            return CapOutcome.Open;
        }

        // The face's axes, with Cross(u, v) = capNormal so that outer loops turn counter-clockwise.
        var u = MathF.Abs(capNormal.Y) < 0.99f ? Vector3.Cross(Vector3.UnitY, capNormal) : Vector3.Cross(Vector3.UnitX, capNormal);
        u = Vector3.Normalize(u);
        var v = Vector3.Cross(capNormal, u);

        // Local ids 0..k-1 for the rim's points, their 2D places and the face's box.
        triangulator.Begin(tolerance);
        var coords = triangulator.Coords;
        s.CapIds.Clear();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (a, b) in s.Rim)
        {
            foreach (var id in stackalloc[] { a, b })
            {
                if (s.CapLocal(id) >= 0)
                {
                    continue;
                }

                var p = welder[id];
                var q = new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v));
                s.SetCapLocal(id, coords.Count);
                s.CapIds.Add(id);
                coords.Add(q);
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
        }

        if (!s.ChainLoops(loopBuffer, coords, triangulator))
        {
            return CapOutcome.Open;
        }

        capTriangles.Clear();
        var clean = triangulator.Triangulate(capTriangles);

        var face = new CutFace(capNormal, u, v, min, max);
        var first = s.VertexCount;
        s.CapVertexStart = first;
        foreach (var id in s.CapIds)
        {
            var p = welder[id];
            var local = s.CapLocal(id);
            s.AddVertex(p, capNormal, CutFaceMapping.Map(face, p, coords[local]), Color.White);
        }

        var tris = s.Triangles[capSubMesh];
        s.CapStart = tris.Count;
        foreach (var local in capTriangles)
        {
            tris.Add(first + local);
        }

        return clean ? CapOutcome.Filled : CapOutcome.Failed;
    }

    private static Vector3 SafeNormalize(Vector3 n)
    {
        var l = n.Length();
        return l > 1e-20f ? n / l : Vector3.UnitY;
    }

    private struct CutPoint
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 Uv;
        public Color Color;
        public int PlaneId;
        public int NegativeIndex;
        public int PositiveIndex;
    }

    /// <summary>One side being built: its vertices, triangles per sub-mesh and the edges it has in the plane.</summary>
    private sealed class Side
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Color> Colors = new();
        public readonly List<(int A, int B)> PlaneEdges = new();
        public readonly List<(int A, int B)> Rim = new();
        public readonly List<int> CapIds = new();
        public List<int>[] Triangles = Array.Empty<List<int>>();
        public int[] VertexMap = Array.Empty<int>();
        public int TriangleCount;
        public int CapStart = -1;
        public int CapVertexStart = -1;
        private readonly Dictionary<long, int> edgeCount = new();
        private readonly Dictionary<int, int> capLocal = new();
        private readonly Dictionary<int, int> firstOut = new();
        private readonly List<int> nextOut = new();
        private readonly List<bool> used = new();
        private int subMeshCount;

        public int VertexCount => Positions.Count;

        public void Begin(int vertexCount, int subMeshes)
        {
            Positions.Clear();
            Normals.Clear();
            Uvs.Clear();
            Colors.Clear();
            PlaneEdges.Clear();
            Rim.Clear();
            TriangleCount = 0;
            CapStart = -1;
            CapVertexStart = -1;
            if (VertexMap.Length < vertexCount)
            {
                VertexMap = new int[Math.Max(vertexCount, VertexMap.Length * 2)];
            }

            Array.Fill(VertexMap, -1, 0, vertexCount);
            if (Triangles.Length < subMeshes)
            {
                var grown = new List<int>[subMeshes];
                Array.Copy(Triangles, grown, Triangles.Length);
                for (var i = Triangles.Length; i < subMeshes; i++)
                {
                    grown[i] = new List<int>();
                }

                Triangles = grown;
            }

            subMeshCount = subMeshes;
            for (var i = 0; i < subMeshes; i++)
            {
                Triangles[i].Clear();
            }
        }

        public int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(uv);
            Colors.Add(c);
            return Positions.Count - 1;
        }

        public int CapLocal(int planeId) => capLocal.TryGetValue(planeId, out var l) ? l : -1;

        public void SetCapLocal(int planeId, int local) => capLocal[planeId] = local;

        /// <summary>Keeps the plane edges that no face of this side runs back along; reversed, they are the cap's rim.</summary>
        public bool FindRim()
        {
            edgeCount.Clear();
            foreach (var (a, b) in PlaneEdges)
            {
                var back = Key(b, a);
                if (edgeCount.TryGetValue(back, out var n) && n > 0)
                {
                    edgeCount[back] = n - 1;
                }
                else
                {
                    var key = Key(a, b);
                    edgeCount[key] = edgeCount.TryGetValue(key, out var m) ? m + 1 : 1;
                }
            }

            Rim.Clear();
            foreach (var (key, n) in edgeCount)
            {
                for (var k = 0; k < n; k++)
                {
                    // The cap runs the other way round.
                    Rim.Add(((int)(key & 0xFFFFFFFF), (int)(key >> 32)));
                }
            }

            // Hash order is not stable: sort so that the same cut always gives the same mesh.
            Rim.Sort();
            capLocal.Clear();
            return Rim.Count >= 3;
        }

        /// <summary>Chains the rim into closed loops; false when a chain does not close (an open surface).</summary>
        public bool ChainLoops(List<int> loop, List<Vector2> coords, CapTriangulator triangulator)
        {
            firstOut.Clear();
            nextOut.Clear();
            used.Clear();
            for (var e = 0; e < Rim.Count; e++)
            {
                var a = Rim[e].A;
                nextOut.Add(firstOut.TryGetValue(a, out var head) ? head : -1);
                firstOut[a] = e;
                used.Add(false);
            }

            for (var start = 0; start < Rim.Count; start++)
            {
                if (used[start])
                {
                    continue;
                }

                loop.Clear();
                var e = start;
                var origin = Rim[start].A;
                while (true)
                {
                    used[e] = true;
                    var (a, b) = Rim[e];
                    loop.Add(CapLocal(a));
                    if (b == origin)
                    {
                        break;
                    }

                    e = NextEdge(e, b, coords);
                    if (e < 0)
                    {
                        return false;
                    }
                }

                if (loop.Count >= 3)
                {
                    triangulator.AddLoop(CollectionsMarshal.AsSpan(loop));
                }
            }

            return true;
        }

        /// <summary>The unused rim edge leaving <paramref name="at"/>; where loops touch, the sharpest left turn.</summary>
        private int NextEdge(int incoming, int at, List<Vector2> coords)
        {
            var best = -1;
            var bestTurn = float.NegativeInfinity;
            var din = coords[CapLocal(at)] - coords[CapLocal(Rim[incoming].A)];
            for (var e = firstOut.TryGetValue(at, out var h) ? h : -1; e >= 0; e = nextOut[e])
            {
                if (used[e])
                {
                    continue;
                }

                var dout = coords[CapLocal(Rim[e].B)] - coords[CapLocal(at)];
                var turn = MathF.Atan2((din.X * dout.Y) - (din.Y * dout.X), Vector2.Dot(din, dout));
                if (best < 0 || turn > bestTurn)
                {
                    best = e;
                    bestTurn = turn;
                }
            }

            return best;
        }

        public void DropCap(int capSubMesh)
        {
            if (CapStart >= 0)
            {
                var tris = Triangles[capSubMesh];
                tris.RemoveRange(CapStart, tris.Count - CapStart);
                CapStart = -1;
            }

            if (CapVertexStart >= 0)
            {
                var n = Positions.Count - CapVertexStart;
                Positions.RemoveRange(CapVertexStart, n);
                Normals.RemoveRange(CapVertexStart, n);
                Uvs.RemoveRange(CapVertexStart, n);
                Colors.RemoveRange(CapVertexStart, n);
                CapVertexStart = -1;
            }
        }

        public Mesh ToMesh(string name, bool keepNormals, bool keepColors)
        {
            var lists = new int[subMeshCount][];
            for (var i = 0; i < subMeshCount; i++)
            {
                lists[i] = Triangles[i].ToArray();
            }

            var mesh = new Mesh
            {
                Name = name,
                Vertices = Positions.ToArray(),
                UV = Uvs.ToArray(),
            };
            if (keepColors)
            {
                mesh.Colors = Colors.ToArray();
            }

            mesh.SetSubMeshes(lists);
            if (keepNormals)
            {
                mesh.Normals = Normals.ToArray();
            }
            else
            {
                mesh.RecalculateNormals();
            }

            return mesh;
        }

        private static long Key(int a, int b) => ((long)a << 32) | (uint)b;
    }
}
